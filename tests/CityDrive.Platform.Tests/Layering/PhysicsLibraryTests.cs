/*
 * Checks by reflection that types of the Jitter2 physics library stay out of the platform's
 * visible base types, interfaces and member signatures, and that the platform still references
 * that library. The first test feeds what PlatformSurface yields through TypesOf and IsLibrary,
 * and gathers the offenders into one message.
 */
using System.Reflection;

namespace CityDrive.Platform.Tests.Layering;

/// <summary>The physics library stays behind the platform's own physics types.</summary>
public sealed class PhysicsLibraryTests
{
    [Fact]
    public void no_public_or_protected_member_of_the_platform_exposes_a_physics_library_type()
    {
        var found = new List<string>();
        foreach (var type in PlatformSurface.Types())
        {
            if (type.BaseType is { } baseType && IsLibrary(baseType)) found.Add($"{type.FullName} derives from {baseType}");
            foreach (var face in type.GetInterfaces())
                if (IsLibrary(face)) found.Add($"{type.FullName} implements {face}");
            foreach (var member in PlatformSurface.Members(type))
                foreach (var used in TypesOf(member))
                    if (IsLibrary(used)) found.Add($"{type.FullName}.{member.Name} uses {used}");
        }
        Assert.True(found.Count == 0, "Physics library types on the platform's surface:\n" + string.Join("\n", found));
    }

    [Fact]
    public void the_platform_does_run_on_the_physics_library()
    {
        // The check above means something only while the library is really underneath.
        Assert.Contains(PlatformSurface.Assembly.GetReferencedAssemblies(), a => a.Name == "Jitter2");
    }

    private static bool IsLibrary(Type type)
    {
        // Recursion reaches nested uses: for a by-ref array such as T[]&, the reference goes
        // first, then the array, and T is judged.
        if (type.HasElementType) return IsLibrary(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericArguments().Any(IsLibrary)) return true;
        // The simple assembly name is compared whole, so a version change does not affect the
        // match.
        return type.Assembly.GetName().Name == "Jitter2";
    }

    private static IEnumerable<Type> TypesOf(MemberInfo member)
    {
        switch (member)
        {
            case FieldInfo f:
                yield return f.FieldType;
                break;
            case PropertyInfo p:
                yield return p.PropertyType;
                foreach (var index in p.GetIndexParameters()) yield return index.ParameterType;
                break;
            // PlatformSurface.Members leaves accessors out, so an event's delegate type is seen
            // here or not at all; the same holds for property types above.
            case EventInfo e when e.EventHandlerType != null:
                yield return e.EventHandlerType;
                break;
            case MethodBase m:
                if (m is MethodInfo mi) yield return mi.ReturnType;
                foreach (var parameter in m.GetParameters()) yield return parameter.ParameterType;
                break;
        }
    }
}
