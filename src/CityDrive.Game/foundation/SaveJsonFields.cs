using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityDrive.Game.foundation;

/// <summary>
/// The fields a saved record is made of: every public and private instance field, base class first, each
/// class in declaration order. Properties are not part of a record, and neither are the compiler's
/// backing fields of auto-properties or fields marked <see cref="NonSerializedAttribute"/>.
/// </summary>
internal static class SaveJsonFields
{
    private const BindingFlags DeclaredInstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(DeclaredInstanceFields);
            // Metadata order is declaration order; reflection does not promise it, so sort.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                result.Add(field);
            }
        }
        return result.ToArray();
    }
}
