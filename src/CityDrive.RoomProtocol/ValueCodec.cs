using System.Numerics;

namespace CityDrive.RoomProtocol;

/// <summary>
/// Typed values (property values, call arguments, stream items) on the wire: a tag byte, then the
/// value. The tag keeps the type, so an int sent arrives an int and a float a float.
/// </summary>
public static class ValueCodec
{
    /// <summary>Whether <paramref name="value"/> has a wire form.</summary>
    public static bool IsSupported(object? value) => value is null or bool or byte or short or int or long
        or float or double or string or byte[] or Vector2 or Vector3 or Quaternion;

    /// <summary>Writes one value; false (and nothing written) for a type the wire has no form for.</summary>
    public static bool Write(PacketWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.Byte((byte)ValueTag.Null); return true;
            case bool b: writer.Byte((byte)(b ? ValueTag.True : ValueTag.False)); return true;
            case byte v: writer.Byte((byte)ValueTag.Byte).Byte(v); return true;
            case short v: writer.Byte((byte)ValueTag.Short).Short(v); return true;
            case int v: writer.Byte((byte)ValueTag.Int).Int(v); return true;
            case long v: writer.Byte((byte)ValueTag.Long).Long(v); return true;
            case float v: writer.Byte((byte)ValueTag.Float).Float(v); return true;
            case double v: writer.Byte((byte)ValueTag.Double).Double(v); return true;
            case string v: writer.Byte((byte)ValueTag.String).String(v); return true;
            case byte[] v: writer.Byte((byte)ValueTag.Bytes).Bytes(v); return true;
            case Vector2 v: writer.Byte((byte)ValueTag.Vector2).Float(v.X).Float(v.Y); return true;
            case Vector3 v: writer.Byte((byte)ValueTag.Vector3).Vector3(v); return true;
            case Quaternion v: writer.Byte((byte)ValueTag.Quaternion).Quaternion(v); return true;
            default: return false;
        }
    }

    /// <summary>Reads one value; an unknown tag fails the reader.</summary>
    public static object? Read(ref PacketReader reader, int maxBytes = ushort.MaxValue)
    {
        var tag = (ValueTag)reader.Byte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.False: return False;
            case ValueTag.True: return True;
            case ValueTag.Byte: return reader.Byte();
            case ValueTag.Short: return reader.Short();
            case ValueTag.Int: return reader.Int();
            case ValueTag.Long: return reader.Long();
            case ValueTag.Float: return reader.Float();
            case ValueTag.Double: return reader.Double();
            case ValueTag.String: return reader.String(maxBytes);
            case ValueTag.Bytes: return reader.Bytes(maxBytes).ToArray();
            case ValueTag.Vector2: return new Vector2(reader.Float(), reader.Float());
            case ValueTag.Vector3: return reader.Vector3();
            case ValueTag.Quaternion: return reader.Quaternion();
            default: reader.Fail(); return null;
        }
    }

    /// <summary>Steps over one value without making it (the front end checks shapes it only forwards).</summary>
    public static void Skip(ref PacketReader reader, int maxBytes)
    {
        var tag = (ValueTag)reader.Byte();
        switch (tag)
        {
            case ValueTag.Null: case ValueTag.False: case ValueTag.True: return;
            case ValueTag.Byte: reader.Byte(); return;
            case ValueTag.Short: reader.Short(); return;
            case ValueTag.Int: case ValueTag.Float: reader.Int(); return;
            case ValueTag.Long: case ValueTag.Double: reader.Long(); return;
            case ValueTag.String: case ValueTag.Bytes: reader.Bytes(maxBytes); return;
            case ValueTag.Vector2: reader.Long(); return;
            case ValueTag.Vector3: reader.Long(); reader.Int(); return;
            case ValueTag.Quaternion: reader.Long(); reader.Long(); return;
            default: reader.Fail(); return;
        }
    }

    /// <summary>A table: a key count, then key and value pairs in order.</summary>
    public static bool WriteTable(PacketWriter writer, IEnumerable<KeyValuePair<string, object?>>? table)
    {
        int at = writer.Length;
        writer.Byte(0);
        int count = 0;
        if (table != null)
            foreach (var (key, value) in table)
            {
                if (count == byte.MaxValue) return false;
                writer.String(key);
                if (!Write(writer, value)) return false;
                count++;
            }
        writer.PatchByte(at, (byte)count);
        return true;
    }

    /// <summary>
    /// Reads a table within <paramref name="limits"/>; a table beyond them fails the reader whole
    /// (a set beyond the limits is refused, never cut).
    /// </summary>
    public static OrderedDictionary<string, object?> ReadTable(ref PacketReader reader, PropertyLimits limits)
    {
        var table = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        int count = reader.Byte();
        if (count > limits.MaxKeys) { reader.Fail(); return table; }
        int start = reader.Remaining;
        for (int i = 0; i < count && !reader.Failed; i++)
        {
            string key = reader.String(limits.MaxKeyBytes);
            int before = reader.Remaining;
            object? value = Read(ref reader, limits.MaxValueBytes);
            if (before - reader.Remaining > limits.MaxValueBytes + 3 || key.Length == 0) reader.Fail();
            table[key] = value;
        }
        if (start - reader.Remaining > limits.MaxTableBytes) reader.Fail();
        return table;
    }

    private static readonly object False = false;
    private static readonly object True = true;
}
