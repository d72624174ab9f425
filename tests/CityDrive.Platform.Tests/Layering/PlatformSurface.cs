using System.Reflection;

namespace CityDrive.Platform.Tests.Layering;

/// <summary>What code outside the platform can see of it: its public and protected types and members.</summary>
internal static class PlatformSurface
{
    public static readonly Assembly Assembly = typeof(CityDrive.Platform.Core.SceneObject).Assembly;

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type another assembly can name or derive from, nested ones included.</summary>
    public static IEnumerable<Type> Types()
    {
        var pending = new Stack<Type>(Assembly.GetExportedTypes());
        var seen = new HashSet<Type>();
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (!seen.Add(type)) continue;
            yield return type;
            foreach (var nested in type.GetNestedTypes(Declared))
                if (nested.IsNestedPublic || nested.IsNestedFamily || nested.IsNestedFamORAssem) pending.Push(nested);
        }
    }

    /// <summary>The members of <paramref name="type"/> that another assembly can use or override (accessors left out).</summary>
    public static IEnumerable<MemberInfo> Members(Type type)
    {
        foreach (var member in type.GetMembers(Declared))
        {
            if (member is Type) continue;
            if (member is MethodBase { IsSpecialName: true } and not ConstructorInfo) continue;
            if (IsVisible(member)) yield return member;
        }
    }

    private static bool IsVisible(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily || add.IsFamilyOrAssembly),
        _ => false,
    };
}
