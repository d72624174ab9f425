using System.Buffers;
using System.Text;
using System.Text.Json;
using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>
/// The record of one car's tuning: paint, material, rim, ride height, camber, glass, doors, plate, body
/// kit and the ten upgrade levels. It is stored per car and published to the other players of a room,
/// so what it reads is treated as outside input: every float comes out finite, colour channels in 0..1,
/// the plate plain text of at most <see cref="MaxPlateLength"/> characters.
/// </summary>
[Serializable]
public class TuningState
{
    /// <summary>The longest plate text a record keeps (the workshop's field takes no more).</summary>
    public const int MaxPlateLength = 12;

    /// <summary>A text longer than this is no record of ours: nobody types 4 KB of tuning.</summary>
    public const int MaxJsonLength = 4096;

    public Color chasisColor;
    public int chasisMaterial;
    public int wheel;
    public Color wheelColor;
    public float frontClirrens;
    public float rearClirrens;
    public float frontCamber;
    public float rearCamber;
    public Color glassColor;
    public int door;
    public string? carNumber;
    public int improvement;
    public int pistonsTear;
    public int cylindersTear;
    public int clutchTear;
    public int gearBoxTear;
    public int exhaustTear;
    public int fuelSystemTear;
    public int airSystemTear;
    public int turboTear;
    public int brakesTear;
    public int weightReduction;

    /// <summary>The mean upgrade level.</summary>
    public float AverageTear =>
        (pistonsTear + cylindersTear + clutchTear + gearBoxTear + exhaustTear + fuelSystemTear
         + airSystemTear + turboTear + brakesTear + weightReduction) / 10f;

    /// <summary>The record's JSON text, members in the record's field order. Never throws.</summary>
    public string Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(768);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            WriteColor(w, "chasisColor", chasisColor);
            w.WriteNumber("chasisMaterial", chasisMaterial);
            w.WriteNumber("wheel", wheel);
            WriteColor(w, "wheelColor", wheelColor);
            WriteFloat(w, "frontClirrens", frontClirrens);
            WriteFloat(w, "rearClirrens", rearClirrens);
            WriteFloat(w, "frontCamber", frontCamber);
            WriteFloat(w, "rearCamber", rearCamber);
            WriteColor(w, "glassColor", glassColor);
            w.WriteNumber("door", door);
            if (carNumber == null) w.WriteNull("carNumber");
            else w.WriteString("carNumber", carNumber);
            w.WriteNumber("improvement", improvement);
            w.WriteNumber("pistonsTear", pistonsTear);
            w.WriteNumber("cylindersTear", cylindersTear);
            w.WriteNumber("clutchTear", clutchTear);
            w.WriteNumber("gearBoxTear", gearBoxTear);
            w.WriteNumber("exhaustTear", exhaustTear);
            w.WriteNumber("fuelSystemTear", fuelSystemTear);
            w.WriteNumber("airSystemTear", airSystemTear);
            w.WriteNumber("turboTear", turboTear);
            w.WriteNumber("brakesTear", brakesTear);
            w.WriteNumber("weightReduction", weightReduction);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A record read from JSON text; none when the text is absent, too long or not a JSON object.</summary>
    public static TuningState? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json) || json.Length > MaxJsonLength) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var s = new TuningState();
            foreach (var m in doc.RootElement.EnumerateObject())
                s.Read(m.Name, m.Value);
            return s;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>An independent copy, made through the JSON text as every copy of a record is.</summary>
    public TuningState Clone() => FromJson(Serialize()) ?? new TuningState();

    /// <summary>The JSON text without braces, for one-line log entries.</summary>
    public override string ToString() => Serialize().Replace("{", "").Replace("}", "");

    /// <summary>A float as a record may hold it: NaN and the infinities become 0.</summary>
    public static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary>A colour as a record may hold it: every channel finite and in 0..1.</summary>
    public static Color Channels(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>Plate text as a record may hold it: no control characters, at most twelve characters.</summary>
    public static string? Plate(string? text)
    {
        if (text == null) return null;
        var clean = true;
        foreach (var ch in text)
            if (char.IsControl(ch) || char.IsSurrogate(ch)) { clean = false; break; }
        if (clean && text.Length <= MaxPlateLength) return text;
        var sb = new StringBuilder(MaxPlateLength);
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || char.IsSurrogate(ch)) continue;
            sb.Append(ch);
            if (sb.Length == MaxPlateLength) break;
        }
        return sb.ToString();
    }

    private static float Channel(float v) => Math.Clamp(Finite(v), 0f, 1f);

    private void Read(string name, JsonElement v)
    {
        switch (name)
        {
            case "chasisColor": chasisColor = ReadColor(v); break;
            case "chasisMaterial": chasisMaterial = ReadInt(v); break;
            case "wheel": wheel = ReadInt(v); break;
            case "wheelColor": wheelColor = ReadColor(v); break;
            case "frontClirrens": frontClirrens = ReadFloat(v); break;
            case "rearClirrens": rearClirrens = ReadFloat(v); break;
            case "frontCamber": frontCamber = ReadFloat(v); break;
            case "rearCamber": rearCamber = ReadFloat(v); break;
            case "glassColor": glassColor = ReadColor(v); break;
            case "door": door = ReadInt(v); break;
            case "carNumber": carNumber = v.ValueKind == JsonValueKind.String ? Plate(v.GetString()) : null; break;
            case "improvement": improvement = ReadInt(v); break;
            case "pistonsTear": pistonsTear = ReadInt(v); break;
            case "cylindersTear": cylindersTear = ReadInt(v); break;
            case "clutchTear": clutchTear = ReadInt(v); break;
            case "gearBoxTear": gearBoxTear = ReadInt(v); break;
            case "exhaustTear": exhaustTear = ReadInt(v); break;
            case "fuelSystemTear": fuelSystemTear = ReadInt(v); break;
            case "airSystemTear": airSystemTear = ReadInt(v); break;
            case "turboTear": turboTear = ReadInt(v); break;
            case "brakesTear": brakesTear = ReadInt(v); break;
            case "weightReduction": weightReduction = ReadInt(v); break;
        }
    }

    // A member of the wrong kind keeps the new-record value rather than losing the whole record.
    private static int ReadInt(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) return 0;
        if (v.TryGetInt32(out var i)) return i;
        return v.TryGetDouble(out var d) && double.IsFinite(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : 0;
    }

    private static float ReadFloat(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? Finite(f) : 0f;

    private static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return default;
        var c = default(Color);
        foreach (var m in v.EnumerateObject())
        {
            switch (m.Name)
            {
                case "r": c.r = ReadFloat(m.Value); break;
                case "g": c.g = ReadFloat(m.Value); break;
                case "b": c.b = ReadFloat(m.Value); break;
                case "a": c.a = ReadFloat(m.Value); break;
            }
        }
        return Channels(c);
    }

    private static void WriteColor(Utf8JsonWriter w, string name, Color c)
    {
        w.WriteStartObject(name);
        WriteFloat(w, "r", c.r);
        WriteFloat(w, "g", c.g);
        WriteFloat(w, "b", c.b);
        WriteFloat(w, "a", c.a);
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity; such a value goes out as 0, as it would read back.
    private static void WriteFloat(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, Finite(v));
}
