/*
 * Stores enum values in JSON as their names, both as plain values and as property names. Both read
 * methods hand the text to EnumText and turn a refusal into a JsonException naming the text and
 * the enum type.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>One enum type's strict name converter; made by <see cref="EnumNameJsonConverterFactory"/>.</summary>
public sealed class EnumNameJsonConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A number token is refused here, before GetString, which only accepts text.
        if (reader.TokenType != JsonTokenType.String) throw new JsonException(typeof(T).Name + " must be given by name");
        var text = reader.GetString();
        if (EnumText.TryParse<T>(text, out var value)) return value;
        throw new JsonException("\"" + text + "\" is not a " + typeof(T).Name);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());

    /// <summary>
    /// Called for dictionary keys, where the token is a property name, so Read's string-token check
    /// would not fit.
    /// </summary>
    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString();
        if (EnumText.TryParse<T>(text, out var value)) return value;
        throw new JsonException("\"" + text + "\" is not a " + typeof(T).Name);
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        => writer.WritePropertyName(value.ToString());
}
