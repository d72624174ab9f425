/*
 * Uses reflection to check that the platform's visible types and members do not mention types from
 * the libraries it is built on. PlatformSurface supplies the types and members, TypesOf lists the
 * types a member's signature uses, and IsOf decides whether a type belongs to the named library. A
 * second test looks for the library among the platform's references, since the first would pass
 * trivially if it were gone.
 */
using System.Reflection;

namespace CityDrive.Platform.Tests.Layering;

/// <summary>The libraries under the platform (physics, the room transport, the service's stack) stay behind its own types.</summary>
public sealed class LibrarySurfaceTests
{
    [Theory]
    [InlineData("Jitter2")]
    [InlineData("LiteNetLib")]
    [InlineData("Orleans")]
    public void no_public_or_protected_member_of_the_platform_exposes_a_library_type(string library)
    {
        bool IsLibrary(Type type) => IsOf(type, library);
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
        // Findings are collected and asserted once, so a failure lists the leaks together instead
        // of stopping at the first.
        Assert.True(found.Count == 0, $"{library} types on the platform's surface:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("Jitter2")]
    [InlineData("LiteNetLib")]
    public void the_platform_does_run_on_the_library(string library)
    {
        // The check above means something only while the library is really underneath.
        Assert.Contains(PlatformSurface.Assembly.GetReferencedAssemblies(), a => a.Name == library);
    }

    private static bool IsOf(Type type, string library)
    {
        // Arrays, by-ref and pointer types are peeled first. An array of List<T> is not itself
        // generic, so its type arguments would otherwise go unseen.
        if (type.HasElementType) return IsOf(type.GetElementType()!, library);
        if (type.IsGenericType && type.GetGenericArguments().Any(t => IsOf(t, library))) return true;
        // A prefix match lets one name cover a family of assemblies: "Orleans" also matches
        // "Orleans.Core".
        return type.Assembly.GetName().Name!.StartsWith(library, StringComparison.Ordinal);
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
