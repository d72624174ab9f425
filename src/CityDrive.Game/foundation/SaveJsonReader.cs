/*
 * Turns JSON text back into game data along two separate paths. TryReadDocument walks the root
 * members by name and builds the record lists through ReadList, while TryReadValue hands the root
 * to ReadValue, which recurses through arrays, lists and record fields guided by the declared .NET
 * type. Helpers signal a wrong shape by throwing, and the two entry points turn the listed
 * exceptions into false, so a bad element deep inside rejects the whole text. ReadValue shares its
 * type check and field order with SaveJsonWriter and SaveJsonFields, so a change to what is
 * written must be matched here.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace CityDrive.Game.foundation;

/// <summary>
/// Reads the save document and composite values. Any valid JSON is accepted (every escape, any member
/// order, members the game does not know); a document that lacks a list reads it as empty and a
/// missing time as 0. Anything of the wrong shape fails the whole read, quietly: the callers decide.
/// </summary>
internal static class SaveJsonReader
{
    /// <summary>
    /// The parser's default limit is 64 levels, but the writer can emit 65 when an empty container
    /// sits at its deepest allowed depth, so the limit is raised. Deeper text throws JsonException
    /// and reads as false.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 256 };

    /// <summary>Parses a save document; false (and no snapshot) when it is not one.</summary>
    public static bool TryReadDocument(string? json, out GameData data)
    {
        // Callers get a fresh snapshot on failure too. Parsing fills a separate result, so a
        // document that breaks halfway leaks none of its records.
        data = new GameData(null);
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            var result = new GameData(null);
            foreach (var member in root.EnumerateObject())
            {
                // Unknown names fall through untouched. A repeated name replaces what the earlier
                // one gave, so the last list or time wins.
                switch (member.Name)
                {
                    case "integers":
                        // Undefined means the record had no value member, which reads as 0. An
                        // explicit null, or a number such as 1.5, makes GetInt32 throw and fails
                        // the document.
                        result.integers = ReadList(member.Value, static (key, value) => new GameData.IntValue(key, value.ValueKind == JsonValueKind.Undefined ? 0 : value.GetInt32()));
                        break;
                    case "floats":
                        result.floats = ReadList(member.Value, static (key, value) => new GameData.FloatValue(key, value.ValueKind == JsonValueKind.Undefined ? 0f : ReadFloat(value)));
                        break;
                    case "strings":
                        result.strings = ReadList(member.Value, static (key, value) => new GameData.StringValue(key, ReadText(value)));
                        break;
                    case "longs":
                        result.longs = ReadList(member.Value, static (key, value) => new GameData.LongValue(key, value.ValueKind == JsonValueKind.Undefined ? 0L : value.GetInt64()));
                        break;
                    case "lastSave":
                        result.lastSave = member.Value.GetInt64();
                        break;
                    case "firstLaunch":
                        result.firstLaunch = member.Value.GetInt64();
                        break;
                }
            }
            // Published only once the last member has been read without an exception.
            data = result;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>Reads a composite value of <paramref name="type"/>; false when the text is no such value.</summary>
    public static bool TryReadValue(string json, Type type, out object? value)
    {
        value = null;
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            // JSON null for a reference or nullable type succeeds with a null value, so callers
            // must test the returned flag, not the value.
            value = ReadValue(document.RootElement, type);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException
                                      or ArgumentException or UnwritableValueException or TargetInvocationException
                                      or MemberAccessException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself, not classes derived from it. The writer uses the same test, so
    /// both sides agree on what becomes a JSON array.
    /// </summary>
    internal static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static List<TRecord> ReadList<TRecord>(JsonElement list, Func<string?, JsonElement, TRecord> make)
    {
        var result = new List<TRecord>();
        if (list.ValueKind == JsonValueKind.Null) return result;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("a value list is not an array");
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a value record is not an object");
            string? key = null;
            // A default element has the kind Undefined, which lets the factories tell an absent
            // value from a JSON null.
            var value = default(JsonElement);
            foreach (var member in item.EnumerateObject())
            {
                if (member.Name == "key") key = ReadText(member.Value);
                else if (member.Name == "value") value = member.Value;
            }
            result.Add(make(key, value));
        }
        return result;
    }

    private static string? ReadText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => null,
        JsonValueKind.String => value.GetString(),
        _ => throw new FormatException("a text value is not a string"),
    };

    private static float ReadFloat(JsonElement value)
    {
        var number = value.GetSingle();
        // GetSingle can return infinity for an oversized number such as 1e39 instead of throwing,
        // so the range is checked here.
        if (!float.IsFinite(number)) throw new FormatException("a float is out of range");
        return number;
    }

    private static object? ReadValue(JsonElement element, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (element.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) throw new FormatException("null for a " + type.Name);
            return null;
        }
        if (underlying != null) type = underlying;
        // Runs at each level of the recursion, for non-null elements, so nested fields and list
        // items meet the same type rules as the root.
        SaveJsonWriter.CheckWritable(type);

        if (type == typeof(string)) return ReadText(element);
        if (type == typeof(char))
        {
            var text = ReadText(element);
            // Length counts UTF-16 units, so an emoji stored as a surrogate pair has length 2 and
            // is refused.
            if (text is not { Length: 1 }) throw new FormatException("a char is not one character");
            return text[0];
        }
        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("a bool is not true or false"),
            };
        }
        if (type.IsEnum)
        {
            // Enums are stored as numbers. The underlying type sets the range, so 300 fails for a
            // byte enum, but a number with no named member is accepted.
            return Enum.ToObject(type, ReadNumber(element, Enum.GetUnderlyingType(type)));
        }
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(element, type);

        if (type.IsArray || IsList(type))
        {
            if (element.ValueKind != JsonValueKind.Array) throw new FormatException("a " + type.Name + " is not an array");
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var count = element.GetArrayLength();
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, count);
                var i = 0;
                foreach (var item in element.EnumerateArray()) array.SetValue(ReadValue(item, elementType), i++);
                return array;
            }
            // The count picks the list's capacity constructor; the list still starts empty and is
            // filled by Add.
            var list = (IList)Activator.CreateInstance(type, count)!;
            foreach (var item in element.EnumerateArray()) list.Add(ReadValue(item, elementType));
            return list;
        }

        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("a " + type.Name + " is not an object");
        // Held as object, so a struct stays in one box and SetValue below changes that box rather
        // than a copy.
        var record = CreateRecord(type);
        var fields = SaveJsonFields.Of(type);
        // A field name repeated down the class chain (a private field hidden by a derived one) is written
        // once per field; the n-th member of that name fills the n-th field of that name.
        Dictionary<string, int>? seen = null;
        foreach (var member in element.EnumerateObject())
        {
            // With a base and a derived field both named id, the first id member has occurrence 0
            // and fills the base field, the second has occurrence 1 and fills the derived one. A
            // third finds no target and is skipped.
            var occurrence = 0;
            if (seen != null && seen.TryGetValue(member.Name, out var before)) occurrence = before;
            var match = 0;
            FieldInfo? target = null;
            foreach (var field in fields)
            {
                if (field.Name != member.Name) continue;
                if (match++ == occurrence) { target = field; break; }
            }
            if (target == null) continue;
            (seen ??= new Dictionary<string, int>(StringComparer.Ordinal))[member.Name] = occurrence + 1;
            target.SetValue(record, ReadValue(member.Value, target.FieldType));
        }
        return record;
    }

    private static object ReadNumber(JsonElement element, Type type)
    {
        // Quoted numbers such as "5" are refused. The getters below throw FormatException on
        // overflow, so values are not wrapped or clamped.
        if (element.ValueKind != JsonValueKind.Number) throw new FormatException("a " + type.Name + " is not a number");
        if (type == typeof(int)) return element.GetInt32();
        if (type == typeof(long)) return element.GetInt64();
        if (type == typeof(float)) return ReadFloat(element);
        if (type == typeof(double))
        {
            var number = element.GetDouble();
            if (!double.IsFinite(number)) throw new FormatException("a double is out of range");
            return number;
        }
        if (type == typeof(short)) return element.GetInt16();
        if (type == typeof(ushort)) return element.GetUInt16();
        if (type == typeof(byte)) return element.GetByte();
        if (type == typeof(sbyte)) return element.GetSByte();
        if (type == typeof(uint)) return element.GetUInt32();
        if (type == typeof(ulong)) return element.GetUInt64();
        if (type == typeof(decimal)) return element.GetDecimal();
        throw new FormatException("a " + type.Name + " has no JSON form");
    }

    private static object CreateRecord(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        // Non-public constructors count too. Fields absent from the JSON keep what the constructor
        // set, and an exception inside it arrives as TargetInvocationException, which TryReadValue
        // catches.
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A record without a parameterless constructor starts from all-zero fields, as a reader would.
        return constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
