/*
 * Converts a curve to and from JSON. Reading takes a bare array of keys or an object whose "keys"
 * property holds one, and each key may itself be an array of numbers or an object. Read picks the
 * outer form, ReadKeys walks the array and ReadKey parses one key; they share one reader by
 * reference, so each must stop on the last token of what it consumed. Writing uses only the object
 * forms.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>Reads and writes <see cref="Curve"/> in the forms its summary lists.</summary>
public sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        var curve = new Curve();
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            ReadKeys(ref reader, curve);
            return curve;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A curve must be an object or an array of keys");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // Names match by exact case. Other properties are skipped along with their nested
            // content, so an object without "keys" gives a curve to which no key was added.
            var isKeys = reader.ValueTextEquals("keys");
            reader.Read();
            if (isKeys && reader.TokenType == JsonTokenType.StartArray) ReadKeys(ref reader, curve);
            else reader.Skip();
        }
        return curve;
    }

    private static void ReadKeys(ref Utf8JsonReader reader, Curve curve)
    {
        // Each pass starts on a key's first token, and ReadKey stops on its closing token, so the
        // next Read reaches another key or the closing bracket.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            curve.AddKey(ReadKey(ref reader));
        }
    }

    private static CurveKey ReadKey(ref Utf8JsonReader reader)
    {
        var key = new CurveKey();
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            // Position decides the meaning: [0, 1] sets time 0 and value 1 and leaves both slopes
            // at 0, while [0, 1, 2] also sets slopeIn to 2.
            var index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var v = reader.GetSingle();
                switch (index++)
                {
                    case 0: key.time = v; break;
                    case 1: key.value = v; break;
                    case 2: key.slopeIn = v; break;
                    case 3: key.slopeOut = v; break;
                    default: throw new JsonException("A curve key has at most four numbers");
                }
            }
            // The index now equals the count of numbers read, so [0.5] ends at 1 and is refused.
            if (index < 2) throw new JsonException("A curve key needs a time and a value");
            return key;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A curve key must be an object or an array");
        // No field is required in this form: {"value": 2} gives a key at time 0 with zero slopes.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var field = reader.ValueTextEquals("time") ? 0 : reader.ValueTextEquals("value") ? 1
                : reader.ValueTextEquals("inTangent") ? 2 : reader.ValueTextEquals("outTangent") ? 3 : -1;
            reader.Read();
            if (field < 0)
            {
                reader.Skip();
                continue;
            }
            var v = reader.GetSingle();
            switch (field)
            {
                case 0: key.time = v; break;
                case 1: key.value = v; break;
                case 2: key.slopeIn = v; break;
                default: key.slopeOut = v; break;
            }
        }
        return key;
    }

    public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var key in value.Keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.time);
            writer.WriteNumber("value", key.value);
            // ReadKey leaves absent slopes at 0, so a key with two zero slopes can omit them.
            if (key.slopeIn != 0f || key.slopeOut != 0f)
            {
                // Infinite (stepped) tangents have no JSON number; those keys are written flat.
                writer.WriteNumber("inTangent", float.IsFinite(key.slopeIn) ? key.slopeIn : 0f);
                writer.WriteNumber("outTangent", float.IsFinite(key.slopeOut) ? key.slopeOut : 0f);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
