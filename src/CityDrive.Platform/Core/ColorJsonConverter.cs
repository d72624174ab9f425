/*
 * Converts between a colour and JSON, taking either of two input forms but writing only one, so a
 * colour read from hex text is saved as an object. Read decides by the first token, and
 * ColorGradientJsonConverter also calls both methods directly for its colour keys.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>
/// Reads a colour from {"r":…,"g":…,"b":…,"a":…} (members in any order, missing ones 0, others skipped)
/// or from a hex text; writes the object form with the members in r, g, b, a order.
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            // Six digits imply full alpha: "#FF8000" gives r 1, g 128/255 (about 0.502), b 0, a 1.
            // Empty text does not parse and so throws.
            if (Color.TryParseHex(text, out var parsed)) return parsed;
            throw new JsonException("Not a colour: \"" + text + "\"");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A colour must be an object or a hex text");
        // Starting from all zeros makes an object without "a" fully transparent, unlike six-digit
        // hex.
        var color = Color.Clear;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Malformed colour");
            var channel = reader.ValueTextEquals("r") ? 0 : reader.ValueTextEquals("g") ? 1 : reader.ValueTextEquals("b") ? 2 : reader.ValueTextEquals("a") ? 3 : -1;
            reader.Read();
            if (channel < 0)
            {
                reader.Skip();
                continue;
            }
            // The number is stored without clamping, so channels outside 0..1 survive.
            var value = reader.GetSingle();
            switch (channel)
            {
                case 0: color.r = value; break;
                case 1: color.g = value; break;
                case 2: color.b = value; break;
                // Only channel 3 gets here, since unknown names have already continued.
                default: color.a = value; break;
            }
        }
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.r);
        writer.WriteNumber("g", value.g);
        writer.WriteNumber("b", value.b);
        writer.WriteNumber("a", value.a);
        writer.WriteEndObject();
    }
}
