using System.Numerics;
using CityDrive.RoomProtocol;

namespace CityDrive.Platform.Network;

/// <summary>
/// One tick's typed items of a network view, or the arguments of a call as it arrived. Items are kept
/// unboxed and reused tick after tick. A read of the wrong type or past the end is a failed read (false,
/// and <see cref="Failed"/> set), never a throw.
/// </summary>
public sealed class ViewStream
{
    private Item[] items = new Item[16];
    private int count;
    private int readAt;

    /// <summary>True on the owner, writing; false on a receiver, reading.</summary>
    public bool IsWriting { get; private set; } = true;

    public int Count => count;

    public bool Failed { get; private set; }

    /// <summary>Empties the stream for writing.</summary>
    public void BeginWrite()
    {
        IsWriting = true;
        count = 0;
        readAt = 0;
        Failed = false;
    }

    public void Write(bool value) => Add(new Item { Tag = value ? ValueTag.True : ValueTag.False });

    public void Write(int value) => Add(new Item { Tag = ValueTag.Int, Long = value });

    public void Write(float value) => Add(new Item { Tag = ValueTag.Float, X = value });

    public void Write(double value) => Add(new Item { Tag = ValueTag.Double, Double = value });

    public void Write(Vector3 value) => Add(new Item { Tag = ValueTag.Vector3, X = value.X, Y = value.Y, Z = value.Z });

    public void Write(Quaternion value) => Add(new Item { Tag = ValueTag.Quaternion, X = value.X, Y = value.Y, Z = value.Z, W = value.W });

    /// <summary>Bytes are copied when the stream is encoded; the caller may reuse its array after the tick.</summary>
    public void Write(byte[] value) => Add(new Item { Tag = ValueTag.Bytes, Bytes = value, Long = value.Length });

    /// <summary>The first <paramref name="length"/> bytes of a reused buffer, copied when the stream is encoded.</summary>
    public void Write(byte[] value, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, value.Length);
        Add(new Item { Tag = ValueTag.Bytes, Bytes = value, Long = length });
    }

    public bool TryRead(out bool value)
    {
        value = false;
        if (!Next(out var item) || item.Tag is not (ValueTag.True or ValueTag.False)) return Fail();
        value = item.Tag == ValueTag.True;
        return true;
    }

    public bool TryRead(out int value)
    {
        value = 0;
        if (!Next(out var item) || item.Tag != ValueTag.Int) return Fail();
        value = (int)item.Long;
        return true;
    }

    public bool TryRead(out float value)
    {
        value = 0;
        if (!Next(out var item) || item.Tag != ValueTag.Float) return Fail();
        value = item.X;
        return true;
    }

    public bool TryRead(out double value)
    {
        value = 0;
        if (!Next(out var item) || item.Tag != ValueTag.Double) return Fail();
        value = item.Double;
        return true;
    }

    public bool TryRead(out Vector3 value)
    {
        value = default;
        if (!Next(out var item) || item.Tag != ValueTag.Vector3) return Fail();
        value = new Vector3(item.X, item.Y, item.Z);
        return true;
    }

    public bool TryRead(out Quaternion value)
    {
        value = default;
        if (!Next(out var item) || item.Tag != ValueTag.Quaternion) return Fail();
        value = new Quaternion(item.X, item.Y, item.Z, item.W);
        return true;
    }

    public bool TryRead(out long value)
    {
        value = 0;
        if (!Next(out var item) || item.Tag != ValueTag.Long) return Fail();
        value = item.Long;
        return true;
    }

    public bool TryRead(out byte value)
    {
        value = 0;
        if (!Next(out var item) || item.Tag != ValueTag.Byte) return Fail();
        value = (byte)item.Long;
        return true;
    }

    public bool TryRead(out short value)
    {
        value = 0;
        if (!Next(out var item) || item.Tag != ValueTag.Short) return Fail();
        value = (short)item.Long;
        return true;
    }

    public bool TryRead(out Vector2 value)
    {
        value = default;
        if (!Next(out var item) || item.Tag != ValueTag.Vector2) return Fail();
        value = new Vector2(item.X, item.Y);
        return true;
    }

    /// <summary>A text item (call arguments only); null for a null item.</summary>
    public bool TryRead(out string? value)
    {
        value = null;
        if (!Next(out var item) || item.Tag is not (ValueTag.String or ValueTag.Null)) return Fail();
        value = item.Text;
        return true;
    }

    /// <summary>The bytes of a bytes item: a view into the stream's own buffer, valid until the next update.</summary>
    public bool TryRead(out ReadOnlySpan<byte> value)
    {
        value = default;
        if (!Next(out var item) || item.Tag != ValueTag.Bytes) return Fail();
        value = item.Bytes.AsSpan(0, (int)item.Long);
        return true;
    }

    /// <summary>
    /// Item <paramref name="index"/> of a decoded call as the object <see cref="ValueCodec.Read"/> makes of it,
    /// without a new one where an equal one can be shared: bools, bytes, small ints, and texts (the decoder's
    /// cached strings). Other values are boxed anew.
    /// </summary>
    internal object? Shared(int index)
    {
        var item = items[index];
        switch (item.Tag)
        {
            case ValueTag.False: return BoxedFalse;
            case ValueTag.True: return BoxedTrue;
            case ValueTag.Byte: return ByteBoxes[(int)item.Long];
            case ValueTag.Int when item.Long >= SmallIntFrom && item.Long < SmallIntFrom + IntBoxes.Length:
                return IntBoxes[(int)item.Long - SmallIntFrom];
            case ValueTag.Int: return (int)item.Long;
            case ValueTag.Short: return (short)item.Long;
            case ValueTag.Long: return item.Long;
            case ValueTag.Float: return item.X;
            case ValueTag.Double: return item.Double;
            case ValueTag.String: return item.Text;
            case ValueTag.Bytes: return item.Bytes.AsSpan(0, (int)item.Long).ToArray();
            case ValueTag.Vector2: return new Vector2(item.X, item.Y);
            case ValueTag.Vector3: return new Vector3(item.X, item.Y, item.Z);
            case ValueTag.Quaternion: return new Quaternion(item.X, item.Y, item.Z, item.W);
            default: return null;
        }
    }

    // The boxes every call shares: a box is never changed, so one serves every call that carries its value.
    private static readonly object BoxedFalse = false, BoxedTrue = true;
    private static readonly object[] ByteBoxes = Boxes(256, i => (byte)i);
    // Player numbers, counts, indices: what the game's calls carry as ints.
    private const int SmallIntFrom = -128;
    private static readonly object[] IntBoxes = Boxes(1024 + 128, i => i + SmallIntFrom);

    private static object[] Boxes(int count, Func<int, object> box)
    {
        var boxes = new object[count];
        for (int i = 0; i < count; i++) boxes[i] = box(i);
        return boxes;
    }

    /// <summary>Back to the first item, to read the same update again.</summary>
    internal void Rewind()
    {
        readAt = 0;
        Failed = false;
    }

    internal void Encode(PacketWriter writer)
    {
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            writer.Byte((byte)item.Tag);
            switch (item.Tag)
            {
                case ValueTag.Int: writer.Int((int)item.Long); break;
                case ValueTag.Float: writer.Float(item.X); break;
                case ValueTag.Double: writer.Double(item.Double); break;
                case ValueTag.Vector3: writer.Float(item.X).Float(item.Y).Float(item.Z); break;
                case ValueTag.Quaternion: writer.Float(item.X).Float(item.Y).Float(item.Z).Float(item.W); break;
                case ValueTag.Bytes: writer.Bytes(item.Bytes.AsSpan(0, (int)item.Long)); break;
            }
        }
    }

    /// <summary>Fills the stream from <paramref name="itemCount"/> wire items for reading; false when they do not decode.</summary>
    internal bool Decode(ref PacketReader reader, int itemCount) => Decode(ref reader, itemCount, null, RoomWire.MaxStreamDatagram);

    /// <summary>
    /// Fills the stream from a call's <paramref name="itemCount"/> arguments, every type a call carries; texts
    /// come from <paramref name="texts"/> (one seen before makes no new string).
    /// </summary>
    internal bool DecodeCall(ref PacketReader reader, int itemCount, TextCache texts, int maxBytes) => Decode(ref reader, itemCount, texts, maxBytes);

    // Streams carry the view items only (texts null); calls every value type.
    private bool Decode(ref PacketReader reader, int itemCount, TextCache? texts, int maxBytes)
    {
        IsWriting = false;
        count = 0;
        readAt = 0;
        Failed = false;
        for (int i = 0; i < itemCount && !reader.Failed; i++)
        {
            var tag = (ValueTag)reader.Byte();
            var item = new Item { Tag = tag };
            switch (tag)
            {
                case ValueTag.True: case ValueTag.False: break;
                case ValueTag.Int: item.Long = reader.Int(); break;
                case ValueTag.Float: item.X = reader.Float(); break;
                case ValueTag.Double: item.Double = reader.Double(); break;
                case ValueTag.Vector3: item.X = reader.Float(); item.Y = reader.Float(); item.Z = reader.Float(); break;
                case ValueTag.Quaternion: item.X = reader.Float(); item.Y = reader.Float(); item.Z = reader.Float(); item.W = reader.Float(); break;
                case ValueTag.Null when texts != null: break;
                case ValueTag.Byte when texts != null: item.Long = reader.Byte(); break;
                case ValueTag.Short when texts != null: item.Long = reader.Short(); break;
                case ValueTag.Long when texts != null: item.Long = reader.Long(); break;
                case ValueTag.Vector2 when texts != null: item.X = reader.Float(); item.Y = reader.Float(); break;
                case ValueTag.String when texts != null: item.Text = reader.String(maxBytes, texts); break;
                case ValueTag.Bytes:
                {
                    var bytes = reader.Bytes(maxBytes);
                    if (count < items.Length && items[count].Bytes is { } old && old.Length >= bytes.Length) item.Bytes = old;
                    else item.Bytes = new byte[Math.Max(bytes.Length, 32)];
                    bytes.CopyTo(item.Bytes);
                    item.Long = bytes.Length;
                    break;
                }
                default: reader.Fail(); break;
            }
            Add(item);
        }
        return !reader.Failed;
    }

    private void Add(in Item item)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        // Keep a receive buffer for reuse when a bytes slot is overwritten by another kind.
        var keep = items[count].Bytes;
        items[count] = item;
        if (item.Tag != ValueTag.Bytes) items[count].Bytes = keep;
        count++;
    }

    private bool Next(out Item item)
    {
        if (IsWriting || Failed || readAt >= count)
        {
            item = default;
            return false;
        }
        item = items[readAt++];
        return true;
    }

    private bool Fail()
    {
        Failed = true;
        return false;
    }

    private struct Item
    {
        public ValueTag Tag;
        public long Long;
        public double Double;
        public float X, Y, Z, W;
        public byte[] Bytes;
        public string? Text;
    }
}
