/*
 * Turns a gradient into JSON and back with a forward-only reader and writer. Read collects colour
 * keys, alpha keys and the mode into locals as the members arrive, then builds the gradient once
 * at the end, so member order does not matter and the constructor does the sorting. ReadColorKey
 * and ReadAlphaKey each consume one key object, with colours delegated to ColorJsonConverter.
 * These helpers share the one reader by ref, and each must stop on the last token of what it read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>Reads and writes <see cref="ColorGradient"/> in the form its summary gives.</summary>
public sealed class ColorGradientJsonConverter : JsonConverter<ColorGradient>
{
    public override ColorGradient? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A gradient must be an object");
        var colors = new List<ColorStop>();
        var alphas = new List<AlphaStop>();
        var mode = GradientBlend.Blend;
        var colorConverter = new ColorJsonConverter();
        // Each case below leaves the reader on the final token of its value, so the Read in this
        // condition lands on the next member name or on the gradient's own closing brace. A case
        // that stopped short would have inner tokens taken for members.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The name is compared before the next Read, because that moves the reader on to the
            // value. The match is case-sensitive, and -1 marks a member to skip.
            var member = reader.ValueTextEquals("colorKeys") ? 0 : reader.ValueTextEquals("alphaKeys") ? 1 : reader.ValueTextEquals("mode") ? 2 : -1;
            reader.Read();
            switch (member)
            {
                case 0:
                    ExpectArray(ref reader);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        // These defaults stand for whatever the key leaves out: a key without
                        // "color" is white, and one without "time" sits at 0.
                        var key = new ColorStop(Color.White, 0f);
                        ReadColorKey(ref reader, ref key, colorConverter, options);
                        // Keys are appended, so a repeated "colorKeys" member adds to the list,
                        // whereas a repeated "mode" overwrites the earlier one.
                        colors.Add(key);
                    }
                    break;
                case 1:
                    ExpectArray(ref reader);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        var key = new AlphaStop(1f, 0f);
                        ReadAlphaKey(ref reader, ref key);
                        alphas.Add(key);
                    }
                    break;
                case 2:
                    var text = reader.GetString();
                    if (text is null || !EnumText.TryParse(text, out mode)) throw new JsonException("Not a gradient mode: \"" + text + "\"");
                    break;
                default:
                    // Skip jumps over a whole nested object or array, so unknown members may hold
                    // any value.
                    reader.Skip();
                    break;
            }
        }
        // An empty list becomes a single default key: {"alphaKeys":[{"alpha":0.5}]} gives one
        // alpha key of 0.5 at time 0 and one white colour key, hence white at half alpha for all
        // times.
        return new ColorGradient(colors.ToArray(), alphas.ToArray(), mode);
    }

    private static void ExpectArray(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Gradient keys must be an array");
    }

    private static void ReadColorKey(ref Utf8JsonReader reader, ref ColorStop key, ColorJsonConverter colorConverter, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A gradient key must be an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var isColor = reader.ValueTextEquals("color");
            var isTime = reader.ValueTextEquals("time");
            reader.Read();
            // The colour may be an object or hex text; its own closing brace is consumed here and
            // so does not end this loop.
            if (isColor) key.color = colorConverter.Read(ref reader, typeof(Color), options);
            else if (isTime) key.time = reader.GetSingle();
            else reader.Skip();
        }
    }

    private static void ReadAlphaKey(ref Utf8JsonReader reader, ref AlphaStop key)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A gradient key must be an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var isAlpha = reader.ValueTextEquals("alpha");
            var isTime = reader.ValueTextEquals("time");
            reader.Read();
            if (isAlpha) key.alpha = reader.GetSingle();
            else if (isTime) key.time = reader.GetSingle();
            else reader.Skip();
        }
    }

    public override void Write(Utf8JsonWriter writer, ColorGradient value, JsonSerializerOptions options)
    {
        var colorConverter = new ColorJsonConverter();
        writer.WriteStartObject();
        writer.WriteStartArray("colorKeys");
        foreach (var key in value.ColorStops)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("color");
            colorConverter.Write(writer, key.color, options);
            writer.WriteNumber("time", key.time);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("alphaKeys");
        foreach (var key in value.AlphaStops)
        {
            writer.WriteStartObject();
            writer.WriteNumber("alpha", key.alpha);
            writer.WriteNumber("time", key.time);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        // Written as the enum's name, the text form that Read hands to EnumText.
        writer.WriteString("mode", value.Mode.ToString());
        writer.WriteEndObject();
    }
}
