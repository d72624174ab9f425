using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.foundation;

/// <summary>
/// Writes the save document and composite values as compact JSON. Strings keep every character that
/// JSON allows raw (only quotes, backslashes and control characters are escaped), floats use the
/// shortest text that reads back to the same value, and numbers never depend on the machine's culture.
/// </summary>
internal static class SaveJsonWriter
{
    private const int MaxDepth = 64;

    /// <summary>The save document of a snapshot: exactly its six members, in order.</summary>
    public static string WriteDocument(GameData data)
    {
        var text = new StringBuilder(256);
        var dropped = 0;

        text.Append("{\"integers\":[");
        var first = true;
        if (data.integers != null)
        {
            foreach (var record in data.integers)
            {
                if (record?.key == null) { dropped++; continue; }
                AppendNumberRecord(text, record.key, record.value, ref first);
            }
        }

        text.Append("],\"floats\":[");
        first = true;
        if (data.floats != null)
        {
            foreach (var record in data.floats)
            {
                if (record?.key == null || !float.IsFinite(record.value)) { dropped++; continue; }
                AppendFloatRecord(text, record.key, record.value, ref first);
            }
        }

        text.Append("],\"strings\":[");
        first = true;
        if (data.strings != null)
        {
            foreach (var record in data.strings)
            {
                if (record?.key == null) { dropped++; continue; }
                AppendStringRecord(text, record.key, record.value, ref first);
            }
        }

        text.Append("],\"longs\":[");
        first = true;
        if (data.longs != null)
        {
            foreach (var record in data.longs)
            {
                if (record?.key == null) { dropped++; continue; }
                AppendNumberRecord(text, record.key, record.value, ref first);
            }
        }

        AppendTimes(text, data.lastSave, data.firstLaunch);

        if (dropped > 0) Log.Warning("Save document: {0} record(s) without a key or with a non-finite number were left out", dropped);
        return text.ToString();
    }

    /// <summary>
    /// The save document of the live maps appended to <paramref name="text"/>, the same text
    /// <see cref="WriteDocument"/> gives for their snapshot, without a snapshot or a string: the maps
    /// hold no record that a snapshot could drop.
    /// </summary>
    public static void WriteLiveDocument(StringBuilder text, Dictionary<string, int> integers, Dictionary<string, float> floats,
        Dictionary<string, string> strings, Dictionary<string, long> longs, long lastSave, long firstLaunch)
    {
        text.Append("{\"integers\":[");
        var first = true;
        foreach (var pair in integers) AppendNumberRecord(text, pair.Key, pair.Value, ref first);
        text.Append("],\"floats\":[");
        first = true;
        foreach (var pair in floats) AppendFloatRecord(text, pair.Key, pair.Value, ref first);
        text.Append("],\"strings\":[");
        first = true;
        foreach (var pair in strings) AppendStringRecord(text, pair.Key, pair.Value, ref first);
        text.Append("],\"longs\":[");
        first = true;
        foreach (var pair in longs) AppendNumberRecord(text, pair.Key, pair.Value, ref first);
        AppendTimes(text, lastSave, firstLaunch);
    }

    private static void AppendNumberRecord(StringBuilder text, string key, long value, ref bool first)
    {
        BeginRecord(text, key, ref first);
        JsonText.AppendNumber(text, value);
        text.Append('}');
    }

    private static void AppendFloatRecord(StringBuilder text, string key, float value, ref bool first)
    {
        BeginRecord(text, key, ref first);
        JsonText.AppendFloat(text, value);
        text.Append('}');
    }

    private static void AppendStringRecord(StringBuilder text, string key, string? value, ref bool first)
    {
        BeginRecord(text, key, ref first);
        JsonText.AppendString(text, value);
        text.Append('}');
    }

    private static void AppendTimes(StringBuilder text, long lastSave, long firstLaunch)
    {
        text.Append("],\"lastSave\":");
        JsonText.AppendNumber(text, lastSave);
        text.Append(",\"firstLaunch\":");
        JsonText.AppendNumber(text, firstLaunch);
        text.Append('}');
    }

    /// <summary>
    /// The JSON text of a composite value, or false with the reason when it has no JSON form (a
    /// non-finite number, a reference cycle, a field of a type that cannot be read back).
    /// </summary>
    public static bool TryWriteValue(object? value, Type type, out string json, out string error)
    {
        var text = new StringBuilder(64);
        try
        {
            WriteValue(text, value, type, new HashSet<object>(ReferenceEqualityComparer.Instance), 0);
            json = text.ToString();
            error = string.Empty;
            return true;
        }
        catch (UnwritableValueException e)
        {
            json = string.Empty;
            error = e.Message;
            return false;
        }
    }

    private static void BeginRecord(StringBuilder text, string key, ref bool first)
    {
        if (!first) text.Append(',');
        first = false;
        text.Append("{\"key\":");
        JsonText.AppendString(text, key);
        text.Append(",\"value\":");
    }

    private static void WriteValue(StringBuilder text, object? value, Type type, HashSet<object> path, int depth)
    {
        if (depth > MaxDepth) throw new UnwritableValueException("it nests deeper than " + MaxDepth + " levels");
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) type = underlying;
        CheckWritable(type);
        if (value == null)
        {
            text.Append("null");
            return;
        }

        switch (value)
        {
            case string s: JsonText.AppendString(text, s); return;
            case char c: JsonText.AppendString(text, c.ToString()); return;
            case bool b: text.Append(b ? "true" : "false"); return;
            case float f:
                if (!float.IsFinite(f)) throw new UnwritableValueException("it holds the number " + f.ToString(CultureInfo.InvariantCulture));
                text.Append(JsonText.FormatFloat(f));
                return;
            case double d:
                if (!double.IsFinite(d)) throw new UnwritableValueException("it holds the number " + d.ToString(CultureInfo.InvariantCulture));
                text.Append(JsonText.FormatDouble(d));
                return;
            case Enum e:
                text.Append(e.ToString("D"));
                return;
            case sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
        }

        if (type.IsArray || SaveJsonReader.IsList(type))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            Enter(path, value);
            text.Append('[');
            var first = true;
            foreach (var item in (IEnumerable)value)
            {
                if (!first) text.Append(',');
                first = false;
                WriteValue(text, item, elementType, path, depth + 1);
            }
            text.Append(']');
            path.Remove(value);
            return;
        }

        // A field typed as a base class holding a derived object is written as the declared type, so
        // that it reads back as what the field can hold.
        Enter(path, value);
        text.Append('{');
        var firstField = true;
        foreach (var field in SaveJsonFields.Of(type))
        {
            if (!firstField) text.Append(',');
            firstField = false;
            JsonText.AppendString(text, field.Name);
            text.Append(':');
            WriteValue(text, field.GetValue(value), field.FieldType, path, depth + 1);
        }
        text.Append('}');
        path.Remove(value);
    }

    private static void Enter(HashSet<object> path, object value)
    {
        if (value.GetType().IsValueType) return;
        if (!path.Add(value)) throw new UnwritableValueException("it refers to itself");
    }

    /// <summary>Refuses the types whose JSON could not be read back into the same value.</summary>
    internal static void CheckWritable(Type type)
    {
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef
            || type == typeof(IntPtr) || type == typeof(UIntPtr) || typeof(Delegate).IsAssignableFrom(type)
            || typeof(MemberInfo).IsAssignableFrom(type) || type.ContainsGenericParameters)
        {
            throw new UnwritableValueException("a field of type " + type.Name + " has no JSON form");
        }
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw new UnwritableValueException("multi-dimensional arrays have no JSON form");
            return;
        }
        if (type != typeof(string) && !SaveJsonReader.IsList(type) && typeof(IEnumerable).IsAssignableFrom(type))
        {
            throw new UnwritableValueException("the collection type " + type.Name + " has no JSON form (use an array or a list)");
        }
    }
}
