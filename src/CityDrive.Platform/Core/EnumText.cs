using System.Collections.Concurrent;

namespace CityDrive.Platform.Core;

/// <summary>
/// Strict enum names: only a declared member name, spelled with its exact case, parses. Numbers ("5"),
/// combinations ("A, B"), padding and other cases are refused, unlike <see cref="Enum.TryParse{TEnum}(string, out TEnum)"/>.
/// </summary>
public static class EnumText
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> Names = new();

    public static bool TryParse<T>(string? text, out T value) where T : struct, Enum
    {
        if (TryParse(typeof(T), text, out var boxed))
        {
            value = (T)boxed;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The non-generic form, for readers that only know the type at run time.</summary>
    public static bool TryParse(Type enumType, string? text, out object value)
    {
        value = null!;
        if (text is null) return false;
        var names = Names.GetOrAdd(enumType, Collect);
        if (!names.TryGetValue(text, out var found)) return false;
        value = found;
        return true;
    }

    private static Dictionary<string, object> Collect(Type enumType)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames(enumType)) map[name] = Enum.Parse(enumType, name);
        return map;
    }
}
