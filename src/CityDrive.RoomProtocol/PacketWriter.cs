using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace CityDrive.RoomProtocol;

/// <summary>
/// Builds one message in a buffer that is kept and reused, so writing a steady stream of messages
/// allocates nothing once the buffer has grown to the largest message.
/// </summary>
public sealed class PacketWriter
{
    private byte[] buffer;

    public PacketWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written since the last <see cref="Reset"/>.</summary>
    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public byte[] Buffer => buffer;

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    /// <summary>Starts a message of <paramref name="kind"/> afresh.</summary>
    public PacketWriter Begin(MessageKind kind)
    {
        Length = 0;
        return Byte((byte)kind);
    }

    public byte[] ToArray() => Written.ToArray();

    public PacketWriter Byte(byte value)
    {
        Span(1)[0] = value;
        return this;
    }

    public PacketWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public PacketWriter Short(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Span(2), value);
        return this;
    }

    public PacketWriter UShort(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Span(2), value);
        return this;
    }

    public PacketWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Span(4), value);
        return this;
    }

    public PacketWriter UInt(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Span(4), value);
        return this;
    }

    public PacketWriter Long(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Span(8), value);
        return this;
    }

    public PacketWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Span(4), value);
        return this;
    }

    public PacketWriter Double(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Span(8), value);
        return this;
    }

    public PacketWriter Vector3(Vector3 value) => Float(value.X).Float(value.Y).Float(value.Z);

    public PacketWriter Quaternion(Quaternion value) => Float(value.X).Float(value.Y).Float(value.Z).Float(value.W);

    /// <summary>UTF-8 with a two-byte length; null is written as empty.</summary>
    public PacketWriter String(string? value)
    {
        value ??= "";
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new ArgumentException("text too long for one message", nameof(value));
        UShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Span(count));
        return this;
    }

    public PacketWriter Bytes(ReadOnlySpan<byte> value)
    {
        if (value.Length > ushort.MaxValue) throw new ArgumentException("bytes too long for one message", nameof(value));
        UShort((ushort)value.Length);
        value.CopyTo(Span(value.Length));
        return this;
    }

    /// <summary>Copies raw bytes with no length.</summary>
    public PacketWriter Raw(ReadOnlySpan<byte> value)
    {
        value.CopyTo(Span(value.Length));
        return this;
    }

    /// <summary>Overwrites a byte already written (a count known only at the end).</summary>
    public void PatchByte(int at, byte value) => buffer[at] = value;

    private Span<byte> Span(int count)
    {
        if (Length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
