using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace CityDrive.RoomProtocol;

/// <summary>
/// Reads a message that came from outside. A read past the end, or a length that does not fit, sets
/// <see cref="Failed"/> and yields a default from then on, so a hostile packet is a refusal to count,
/// never an exception.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public readonly int Remaining => data.Length - position;

    /// <summary>Read everything and nothing went wrong.</summary>
    public readonly bool IsCleanEnd => !Failed && position == data.Length;

    public readonly ReadOnlySpan<byte> Rest => Failed ? default : data[position..];

    public void Fail() => Failed = true;

    public byte Byte() => Take(1) is var s && s.IsEmpty ? (byte)0 : s[0];

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public short Short() => Take(2) is var s && s.IsEmpty ? (short)0 : BinaryPrimitives.ReadInt16LittleEndian(s);

    public ushort UShort() => Take(2) is var s && s.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(s);

    public int Int() => Take(4) is var s && s.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s);

    public uint UInt() => Take(4) is var s && s.IsEmpty ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(s);

    public long Long() => Take(8) is var s && s.IsEmpty ? 0L : BinaryPrimitives.ReadInt64LittleEndian(s);

    public float Float() => Take(4) is var s && s.IsEmpty ? 0f : BinaryPrimitives.ReadSingleLittleEndian(s);

    public double Double() => Take(8) is var s && s.IsEmpty ? 0d : BinaryPrimitives.ReadDoubleLittleEndian(s);

    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    /// <summary>A text of at most <paramref name="maxBytes"/> UTF-8 bytes; longer or invalid fails.</summary>
    public string String(int maxBytes = ushort.MaxValue)
    {
        int count = UShort();
        if (count > maxBytes) { Failed = true; return ""; }
        var bytes = Take(count);
        if (Failed) return "";
        if (count == 0) return "";
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Failed = true;
            return "";
        }
    }

    /// <summary>As <see cref="String(int)"/>, a text seen before taken from <paramref name="cache"/> instead of made anew.</summary>
    public string String(int maxBytes, TextCache cache)
    {
        int count = UShort();
        if (count > maxBytes) { Failed = true; return ""; }
        var bytes = Take(count);
        if (Failed) return "";
        var text = cache.Get(bytes);
        if (text == null) Failed = true;
        return text ?? "";
    }

    /// <summary>Passes over a text as <see cref="String(int)"/> would read it, without making it; its length in bytes.</summary>
    public int SkipString(int maxBytes = ushort.MaxValue)
    {
        int count = UShort();
        if (count > maxBytes) { Failed = true; return 0; }
        var bytes = Take(count);
        if (Failed) return 0;
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) { Failed = true; return 0; }
        return count;
    }

    /// <summary>A length-prefixed run of bytes, as a view into the message.</summary>
    public ReadOnlySpan<byte> Bytes(int maxBytes = ushort.MaxValue)
    {
        int count = UShort();
        if (count > maxBytes) { Failed = true; return default; }
        return Take(count);
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count > data.Length - position)
        {
            Failed = true;
            return default;
        }
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    private static readonly UTF8Encoding Strict = new(false, true);
}
