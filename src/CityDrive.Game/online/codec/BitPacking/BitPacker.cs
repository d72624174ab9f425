using System.Globalization;
using System.Text;
using CityDrive.Game.online.codec.Utils;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online.codec.BitPacking;

/// <summary>
/// The bit stream that car state travels in between players. Values go back to back with no alignment,
/// least significant bit first, and a packet ends with a stop bit from which the receiver recovers the
/// exact number of data bits. The bit order is a wire format: two builds meet only if they pack alike.
/// <para>
/// A packet comes from another player's machine, so reading never trusts it: a read past the data gives
/// the bits that are there and zeros above them, stops at the end and raises <see cref="HasOverrun"/>; a
/// count that the data cannot hold is refused before anything is made for it. Nothing read throws.
/// </para>
/// One packer serves one exchange at a time, from <see cref="Clear"/> or <see cref="Unpack"/> to the
/// last read or the pack, on the main thread.
/// </summary>
public class BitPacker
{
    public const int DEFAULT_CAPACITY = 8;
    public const int STRING_CAPACITY = 1024;
    public const int GROW_MULTIPLIER = 2;
    public const int GROW_ADDITION = 1;

    private static readonly char ZERO_CHAR = '0';
    private static readonly string SPACE_STRING = " ";

    // Bit positions must fit an int; a longer packet is refused rather than wrapped.
    private const int MaxPacketBytes = int.MaxValue >> 3;

    private int m_ReadPos;
    private int m_WritePos;
    private int m_OriginalBytes;
    private readonly int m_StringCapacity;
    private readonly int m_GrowMultiplier;
    private readonly int m_GrowAddition;
    private uint[] m_Chunks;
    private UTF8Encoding? m_EncodingUTF8;
    private ASCIIEncoding? m_EncodingASCII;
    private StringBuilder? m_BuilderString;
    private char[] m_BuilderChars = [];
    private byte[] m_BuilderBytes = [];
    private readonly byte[] m_BuilderFloat = new byte[4];
    private readonly byte[] m_BuilderDouble = new byte[8];
    private bool m_Overrun;

    public BitPacker(int capacity = DEFAULT_CAPACITY, int stringCapacity = STRING_CAPACITY,
        int growMultiplier = GROW_MULTIPLIER, int growAddition = GROW_ADDITION)
    {
        m_Chunks = new uint[capacity];
        m_StringCapacity = stringCapacity;
        m_GrowMultiplier = growMultiplier;
        m_GrowAddition = growAddition;
    }

    /// <summary>The number of bits in the stream.</summary>
    public int PackedBits => m_WritePos;

    /// <summary>The stream's size in whole bytes; 0 for an empty stream.</summary>
    public int PackedBytes => ((m_WritePos - 1) >> 3) + 1;

    /// <summary>What the values written would have taken uncompressed (statistics only).</summary>
    public int OriginalBytes => m_OriginalBytes;

    public int OriginalBits => m_OriginalBytes * 8;

    public int SavedBytes => Math.Max(0, OriginalBytes - PackedBytes);

    public float SavedPercentage => OriginalBytes <= 0 ? 0f : SavedBytes * 100f / OriginalBytes;

    public bool IsFinished => m_ReadPos == m_WritePos;

    /// <summary>
    /// Whether a read since the last <see cref="Clear"/> or <see cref="Unpack"/> found the data short or
    /// malformed: it ran past the end, met a count the data cannot hold, or a text over the capacity. The
    /// values read then are zeros or empty, never anything from beyond the packet.
    /// </summary>
    public bool HasOverrun => m_Overrun;

    internal int ChunkCount => m_Chunks.Length;

    // ---- writing --------------------------------------------------------------------------------

    /// <summary>Starts a new stream; the chunks keep their contents, which later writes overwrite.</summary>
    public void Clear()
    {
        m_ReadPos = 0;
        m_WritePos = 0;
        m_OriginalBytes = 0;
        m_Overrun = false;
    }

    /// <summary>Appends the low <paramref name="numBits"/> (0 to 32) bits of <paramref name="value"/>.</summary>
    public void Write(int numBits, uint value)
    {
        if ((uint)numBits > 32)
        {
            Error("Number of bits should be between 0 and 32 in a Write operation.");
            return;
        }
        var i = m_WritePos >> 5;
        var a = m_WritePos & 31;
        if (i + 1 >= m_Chunks.Length) Grow(i + 2);
        // Rewriting both chunks above the start means stale bits (after Clear or a rolled-back element)
        // never survive below the write position, and the stop bit clears whatever lies above it.
        var w = (ulong)(value & Mask(numBits)) << a;
        m_Chunks[i] = (uint)w | (m_Chunks[i] & Mask(a));
        m_Chunks[i + 1] = (uint)(w >> 32);
        m_WritePos += numBits;
    }

    /// <summary>
    /// ORs the low <paramref name="numBits"/> bits of <paramref name="value"/> into the stream at
    /// <paramref name="position"/>, to fill a field written earlier as zeros. Neither position moves and
    /// the array does not grow: bits that would fall outside it are dropped.
    /// </summary>
    public void Insert(int position, int numBits, uint value)
    {
        if ((uint)numBits > 32)
        {
            Error("Number of bits should be between 0 and 32 in an Insert operation.");
            return;
        }
        if (position < 0) return;
        value &= Mask(numBits);
        var i = position >> 5;
        var a = position & 31;
        if (i < m_Chunks.Length) m_Chunks[i] |= value << a;
        if (a != 0 && i + 1 < m_Chunks.Length) m_Chunks[i + 1] |= value >> (32 - a);
    }

    public void WriteBool(bool value)
    {
        Write(1, value ? 1u : 0u);
        m_OriginalBytes += 1;
    }

    public void WriteByte(byte value)
    {
        Write(8, value);
        m_OriginalBytes += 1;
    }

    public void WriteUInt(uint value)
    {
        WriteGroups(value);
        m_OriginalBytes += 4;
    }

    public void WriteInt(int value)
    {
        WriteGroups((uint)((value << 1) ^ (value >> 31)));
        m_OriginalBytes += 4;
    }

    public void WriteULong(ulong value)
    {
        WriteGroups(value);
        m_OriginalBytes += 8;
    }

    public void WriteLong(long value)
    {
        WriteGroups((ulong)((value << 1) ^ (value >> 63)));
        m_OriginalBytes += 8;
    }

    public void WriteFloat(float value)
    {
        BitConvertHelper.FloatToBytes(value, m_BuilderFloat);
        for (var i = 0; i < 4; i++) Write(8, m_BuilderFloat[i]);
        m_OriginalBytes += 4;
    }

    public void WriteDouble(double value)
    {
        BitConvertHelper.DoubleToBytes(value, m_BuilderDouble);
        for (var i = 0; i < 8; i++) Write(8, m_BuilderDouble[i]);
        m_OriginalBytes += 8;
    }

    /// <summary>
    /// Writes up to <paramref name="numBytes"/> bytes from <paramref name="offset"/> on, as many as the
    /// array holds. The statistics count the bytes asked for.
    /// </summary>
    public void WriteBytes(byte[] value, int offset, int numBytes)
    {
        m_OriginalBytes += numBytes;
        var count = Math.Min(numBytes, value.Length - offset);
        if (count <= 0 || offset < 0) return;
        for (var k = 0; k < count; k++) Write(8, value[offset + k]);
    }

    public void WriteBytes(byte[] value, int offset) => WriteBytes(value, offset, value.Length - offset);

    /// <summary>The byte count as a uint, then the text in ASCII ("?" for what it lacks) or UTF-8.</summary>
    public void WriteString(string value, bool isASCII)
    {
        if (value == null)
        {
            Error("Value cannot be null");
            return;
        }
        var encoding = EncodingFor(isASCII);
        var n = encoding.GetByteCount(value);
        WriteUInt((uint)n);
        if (m_BuilderBytes.Length < n) Array.Resize(ref m_BuilderBytes, n);
        encoding.GetBytes(value, 0, value.Length, m_BuilderBytes, 0);
        WriteBytes(m_BuilderBytes, 0, n);
    }

    public void WriteStringASCII(string value) => WriteString(value, true);

    public void WriteStringUTF8(string value) => WriteString(value, false);

    /// <summary>A counted collection: the flag bit 0, the count as a uint, then each element's bits.</summary>
    public void WriteAll<T>(IReadOnlyList<T> collection, int offset) where T : IBitSerializable
        => WriteAll(collection, offset, collection.Count - offset);

    public void WriteAll<T>(IReadOnlyList<T> collection, int offset, int numElements) where T : IBitSerializable
    {
        WriteBool(false);
        m_OriginalBytes -= 1;
        var n = ElementsFrom(collection, offset, numElements);
        WriteUInt((uint)n);
        for (var k = 0; k < n; k++) collection[offset + k].Serialize(this);
    }

    /// <summary>
    /// A size-limited collection: the flag bit 1 and an 8-bit count, then as many elements (at most 255)
    /// as keep the stream within <paramref name="maxTotalBytes"/> less the stop bit's byte. An element
    /// larger than <paramref name="maxIndividualBytes"/> is left out. Returns the count written.
    /// </summary>
    public byte WriteAllToSize<T>(int maxTotalBytes, int maxIndividualBytes, IReadOnlyList<T> collection, int offset)
        where T : IBitSerializable
        => WriteAllToSize(maxTotalBytes, maxIndividualBytes, collection, offset, collection.Count - offset);

    public byte WriteAllToSize<T>(int maxTotalBytes, int maxIndividualBytes, IReadOnlyList<T> collection, int offset, int numElements)
        where T : IBitSerializable
    {
        WriteBool(true);
        var countField = m_WritePos;
        Write(8, 0);
        var n = ElementsFrom(collection, offset, numElements);
        byte count = 0;
        for (var k = 0; k < n && count < byte.MaxValue; k++)
        {
            var element = collection[offset + k];
            var start = m_WritePos;
            var before = PackedBytes;
            element.Serialize(this);
            var size = PackedBytes - before;
            if (size > maxIndividualBytes)
            {
                m_WritePos = start;
                if (AppInfo.IsDevelopmentBuild)
                    Log.Warning("Skipping " + element + " (" + size.ToString(CultureInfo.InvariantCulture) + "B)");
                continue;
            }
            if (PackedBytes > maxTotalBytes - 1)
            {
                m_WritePos = start;
                break;
            }
            count++;
        }
        Insert(countField, 8, count);
        return count;
    }

    /// <summary>Appends the stop bit and returns a new array of <see cref="PackedBytes"/> bytes.</summary>
    public byte[] Pack()
    {
        Write(1, 1);
        var bytes = new byte[PackedBytes];
        CopyChunks(bytes, bytes.Length);
        return bytes;
    }

    /// <summary>
    /// Appends the stop bit and copies whole chunks into <paramref name="buffer"/>; returns
    /// <see cref="PackedBytes"/>, or −1 when the buffer cannot take the whole chunks. The stop bit stays
    /// in the stream either way, so clear the packer before writing again.
    /// </summary>
    public int PackNonAlloc(byte[] buffer)
    {
        Write(1, 1);
        var required = 4 * ((m_WritePos >> 5) + 1);
        if (buffer == null || buffer.Length < required)
        {
            if (AppInfo.IsDevelopmentBuild)
                Log.Error("The provided byte array is too small to be able to store all the data. Required size: "
                    + required.ToString(CultureInfo.InvariantCulture) + " bytes.");
            return -1;
        }
        CopyChunks(buffer, required);
        return PackedBytes;
    }

    public void IncreaseOriginalSize(int bytes) => m_OriginalBytes += bytes;

    // ---- reading --------------------------------------------------------------------------------

    /// <summary>
    /// Loads the first <paramref name="length"/> bytes of a packet for reading. A packet that cannot be
    /// one (no bytes, more bytes than the buffer has, no stop bit in its last byte) is refused: false, an
    /// empty stream and <see cref="HasOverrun"/> set.
    /// </summary>
    public bool Unpack(byte[] buffer, int length)
    {
        m_ReadPos = 0;
        m_WritePos = 0;
        m_Overrun = false;
        if (buffer == null || length < 1 || length > buffer.Length || length > MaxPacketBytes || buffer[length - 1] == 0)
        {
            m_Overrun = true;
            return false;
        }
        var words = length / 4;
        if (words >= m_Chunks.Length) m_Chunks = new uint[words + 1];
        for (var i = 0; i <= words; i++)
        {
            uint chunk = 0;
            for (var j = 0; j < 4; j++)
            {
                var at = 4 * i + j;
                if (at < length) chunk |= (uint)buffer[at] << (8 * j);
            }
            m_Chunks[i] = chunk;
        }
        m_WritePos = 8 * (length - 1) + BitUtils.FindHighestBitPosition(buffer[length - 1]) - 1;
        return true;
    }

    /// <summary>The next <paramref name="numBits"/> (0 to 32) bits, first bit least significant, without moving.</summary>
    public uint Peek(int numBits)
    {
        if ((uint)numBits > 32)
        {
            Error("Number of bits should be between 0 and 32 in a Peek operation.");
            return 0;
        }
        return PeekAt(m_ReadPos, numBits);
    }

    /// <summary>The bits <paramref name="offsetBits"/> past the read position, which must lie in the data.</summary>
    public uint Peek(int numBits, int offsetBits)
    {
        if ((uint)numBits > 32)
        {
            Error("Number of bits should be between 0 and 32 in a Peek operation.");
            return 0;
        }
        var position = (long)m_ReadPos + offsetBits;
        if (position < 0 || position >= m_WritePos)
        {
            Error("Offset is too big. You cannot exceed the buffer size.");
            m_Overrun = true;
            return 0;
        }
        return PeekAt(position, numBits);
    }

    /// <summary>The next bits, moving on by <paramref name="numBits"/> but never past the data.</summary>
    public uint Read(int numBits)
    {
        var value = Peek(numBits);
        if (numBits <= 0) return value;
        var next = (long)m_ReadPos + numBits;
        if (next > m_WritePos)
        {
            m_ReadPos = m_WritePos;
            m_Overrun = true;
        }
        else
        {
            m_ReadPos = (int)next;
        }
        return value;
    }

    public bool ReadBool() => Read(1) != 0;

    public bool PeekBool() => Peek(1) != 0;

    public byte ReadByte() => (byte)Read(8);

    public byte PeekByte() => (byte)Peek(8);

    /// <summary>7-bit groups until one without 0x80; a sixth group wraps its shift.</summary>
    public uint ReadUInt()
    {
        uint result = 0;
        var shift = 0;
        uint group;
        do
        {
            group = Read(8);
            result |= (group & 0x7F) << (shift & 31);
            shift += 7;
        }
        while ((group & 0x80) != 0);
        return result;
    }

    public uint PeekUInt()
    {
        var position = m_ReadPos;
        var value = ReadUInt();
        m_ReadPos = position;
        return value;
    }

    public int ReadInt() => Unzigzag(ReadUInt());

    public int PeekInt() => Unzigzag(PeekUInt());

    /// <summary>7-bit groups over 64 bits; an eleventh group wraps its shift.</summary>
    public ulong ReadULong()
    {
        ulong result = 0;
        var shift = 0;
        uint group;
        do
        {
            group = Read(8);
            result |= (ulong)(group & 0x7F) << (shift & 63);
            shift += 7;
        }
        while ((group & 0x80) != 0);
        return result;
    }

    public ulong PeekULong()
    {
        var position = m_ReadPos;
        var value = ReadULong();
        m_ReadPos = position;
        return value;
    }

    public long ReadLong() => Unzigzag(ReadULong());

    public long PeekLong() => Unzigzag(PeekULong());

    public float ReadFloat()
    {
        for (var i = 0; i < 4; i++) m_BuilderFloat[i] = (byte)Read(8);
        return BitConvertHelper.FloatFromBytes(m_BuilderFloat);
    }

    public float PeekFloat()
    {
        for (var i = 0; i < 4; i++) m_BuilderFloat[i] = (byte)Peek(8, 8 * i);
        return BitConvertHelper.FloatFromBytes(m_BuilderFloat);
    }

    public double ReadDouble()
    {
        for (var i = 0; i < 8; i++) m_BuilderDouble[i] = (byte)Read(8);
        return BitConvertHelper.DoubleFromBytes(m_BuilderDouble);
    }

    public double PeekDouble()
    {
        for (var i = 0; i < 8; i++) m_BuilderDouble[i] = (byte)Peek(8, 8 * i);
        return BitConvertHelper.DoubleFromBytes(m_BuilderDouble);
    }

    /// <summary>Reads <paramref name="numBytes"/> bytes into <paramref name="value"/> from <paramref name="offset"/> on.</summary>
    public void ReadBytes(byte[] value, int offset, int numBytes)
    {
        for (var k = 0; k < numBytes; k++) value[offset + k] = (byte)Read(8);
    }

    /// <summary>A new array: <paramref name="offset"/> zero bytes, then <paramref name="numBytes"/> bytes read.</summary>
    public byte[] ReadBytes(int offset, int numBytes)
    {
        var bytes = new byte[offset + numBytes];
        ReadBytes(bytes, offset, numBytes);
        return bytes;
    }

    public void PeekBytes(byte[] value, int offset, int numBytes)
    {
        for (var k = 0; k < numBytes; k++) value[offset + k] = (byte)Peek(8, 8 * k);
    }

    public byte[] PeekBytes(int offset, int numBytes)
    {
        var bytes = new byte[offset + numBytes];
        PeekBytes(bytes, offset, numBytes);
        return bytes;
    }

    /// <summary>
    /// A text written by <see cref="WriteString"/>. A byte count that runs past the data, or a text of
    /// more than the string capacity's characters, gives the empty text and sets <see cref="HasOverrun"/>,
    /// with nothing made for that count.
    /// </summary>
    public string ReadString(bool isASCII)
    {
        var n = ReadUInt();
        if ((ulong)n * 8 > (ulong)(m_WritePos - m_ReadPos))
        {
            RefuseRest();
            return string.Empty;
        }
        var count = (int)n;
        if (m_BuilderBytes.Length < count) m_BuilderBytes = new byte[count];
        for (var k = 0; k < count; k++) m_BuilderBytes[k] = (byte)Read(8);
        return Decode(0, count, isASCII);
    }

    public string ReadStringASCII() => ReadString(true);

    public string ReadStringUTF8() => ReadString(false);

    /// <summary>The same text as <see cref="ReadString"/> would give, without moving.</summary>
    public string PeekString(bool isASCII)
    {
        var position = m_ReadPos;
        var n = ReadUInt();
        m_ReadPos = position;
        var total = (long)HeaderBytes(n) + n;
        if (total * 8 > m_WritePos - m_ReadPos)
        {
            m_Overrun = true;
            return string.Empty;
        }
        var count = (int)total;
        if (m_BuilderBytes.Length < count) m_BuilderBytes = new byte[count];
        for (var k = 0; k < count; k++) m_BuilderBytes[k] = (byte)Peek(8, 8 * k);
        return Decode(HeaderBytes(n), (int)n, isASCII);
    }

    public string PeekStringASCII() => PeekString(true);

    public string PeekStringUTF8() => PeekString(false);

    /// <summary>
    /// A counted or size-limited collection into a new array of new elements. A count of more elements
    /// than bits left (each takes at least one) is refused: the empty array, <see cref="HasOverrun"/> set.
    /// </summary>
    public T[] ReadAll<T>() where T : IBitSerializable, new()
    {
        var count = ReadCount();
        if (count > (uint)(m_WritePos - m_ReadPos))
        {
            RefuseRest();
            return [];
        }
        var elements = new T[count];
        for (var i = 0; i < elements.Length; i++)
        {
            var element = new T();
            element.Deserialize(this);
            elements[i] = element;
        }
        return elements;
    }

    /// <summary>
    /// A collection into the existing elements from <paramref name="offset"/> on; returns the count. A
    /// count above the bits left or the array's room is refused: nothing read, 0, <see cref="HasOverrun"/> set.
    /// </summary>
    public uint ReadAllNonAlloc<T>(T[] collection, int offset) where T : IBitSerializable
    {
        var count = ReadCount();
        var room = offset >= 0 && offset <= collection.Length ? collection.Length - offset : 0;
        if (count > (uint)(m_WritePos - m_ReadPos) || count > (uint)room)
        {
            RefuseRest();
            return 0;
        }
        for (var i = 0; i < (int)count; i++) collection[offset + i].Deserialize(this);
        return count;
    }

    /// <summary>Every chunk of the array, the last first, in base 2 with a blank after each byte.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(m_Chunks.Length * 36);
        for (var i = m_Chunks.Length - 1; i >= 0; i--)
        {
            var chunk = m_Chunks[i];
            for (var bit = 31; bit >= 0; bit--)
            {
                text.Append(((chunk >> bit) & 1) != 0 ? '1' : ZERO_CHAR);
                if ((bit & 7) == 0) text.Append(SPACE_STRING);
            }
        }
        return text.ToString();
    }

    // ---- inside ---------------------------------------------------------------------------------

    // The low n bits set, for n from 0 to 32.
    private static uint Mask(int n) => (uint)((1UL << n) - 1);

    private static int Unzigzag(uint u) => (int)(u >> 1) ^ -(int)(u & 1);

    private static long Unzigzag(ulong u) => (long)(u >> 1) ^ -(long)(u & 1);

    // The length in bytes of a count's own 7-bit groups.
    private static int HeaderBytes(uint n) => n < 1u << 7 ? 1 : n < 1u << 14 ? 2 : n < 1u << 21 ? 3 : n < 1u << 28 ? 4 : 5;

    private static void Error(string message)
    {
        if (AppInfo.IsDevelopmentBuild) Log.Error(message);
    }

    // The bits at p, only those below the write position: a packet's bits end there, and whatever the
    // chunks hold above it (the stop bit, an older packet) must not reach the reader.
    private uint PeekAt(long p, int numBits)
    {
        var left = m_WritePos - p;
        if (numBits > left)
        {
            m_Overrun = true;
            numBits = left <= 0 ? 0 : (int)left;
        }
        if (numBits == 0) return 0;
        var i = (int)(p >> 5);
        ulong window = m_Chunks[i];
        if (i + 1 < m_Chunks.Length) window |= (ulong)m_Chunks[i + 1] << 32;
        return (uint)(window >> (int)(p & 31)) & Mask(numBits);
    }

    // What follows a malformed count cannot be read in step with the writer: the rest reads as past the end.
    private void RefuseRest()
    {
        m_ReadPos = m_WritePos;
        m_Overrun = true;
    }

    private uint ReadCount() => ReadBool() ? Read(8) : ReadUInt();

    private static int ElementsFrom<T>(IReadOnlyList<T> collection, int offset, int numElements)
        => offset < 0 ? 0 : Math.Max(0, Math.Min(numElements, collection.Count - offset));

    private void WriteGroups(ulong value)
    {
        do
        {
            var group = (uint)(value & 0x7F);
            value >>= 7;
            if (value != 0) group |= 0x80;
            Write(8, group);
        }
        while (value != 0);
    }

    private void Grow(int atLeast)
    {
        // Settings that would not lengthen the array still give room for the write at hand.
        var length = (long)m_GrowAddition + (long)m_GrowMultiplier * m_Chunks.Length;
        var grown = new uint[(int)Math.Clamp(length, atLeast, Array.MaxLength)];
        Array.Copy(m_Chunks, grown, m_Chunks.Length);
        m_Chunks = grown;
    }

    private void CopyChunks(byte[] bytes, int count)
    {
        for (var k = 0; k < count; k++) bytes[k] = (byte)(m_Chunks[k >> 2] >> (8 * (k & 3)));
    }

    private Encoding EncodingFor(bool isASCII) => isASCII
        ? m_EncodingASCII ??= new ASCIIEncoding()
        : m_EncodingUTF8 ??= new UTF8Encoding(false);

    private string Decode(int start, int count, bool isASCII)
    {
        var encoding = EncodingFor(isASCII);
        var chars = encoding.GetCharCount(m_BuilderBytes, start, count);
        if (chars > m_StringCapacity)
        {
            m_Overrun = true;
            if (AppInfo.IsDevelopmentBuild)
                Log.Error("A text of " + chars.ToString(CultureInfo.InvariantCulture) + " characters exceeds the string capacity of "
                    + m_StringCapacity.ToString(CultureInfo.InvariantCulture) + ".");
            return string.Empty;
        }
        if (m_BuilderChars.Length < chars) m_BuilderChars = new char[chars];
        encoding.GetChars(m_BuilderBytes, start, count, m_BuilderChars, 0);
        var builder = m_BuilderString ??= new StringBuilder(Math.Max(1, m_StringCapacity), Math.Max(1, m_StringCapacity));
        BitUtils.Clear(builder);
        builder.Append(m_BuilderChars, 0, chars);
        return builder.ToString();
    }
}
