/*
 * Writes random sequences of codec items, packs them with Pack and PackNonAlloc, then unpacks and
 * compares each value with what was written. One packer and one buffer serve all 640 sequences, so
 * state left by one would disturb the next. RandomItem picks a kind and draws its value, and the
 * resulting CodecItem writes, peeks, reads and matches itself. The seed is fixed, so a failure
 * comes back at the alignment and sequence its message names.
 */
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using static CityDrive.Game.Tests.online.codec.CodecItem;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>
/// Seeded mixed sequences of every element kind, started at every bit alignment, through one reused
/// packer: both ways of packing give the same bytes, and every value reads back, peeked and read alike.
/// </summary>
public sealed class RoundTripTests
{
    private static readonly CompressorFloat Car = new(-128f, 128f, 0.01f);
    /// <summary>
    /// Ints is built from this array index by index, so RandomItem can draw a value from the range
    /// its compressor covers. (0, 0) is a range of one value, and the second entry spans the whole
    /// of int.
    /// </summary>
    private static readonly (int Min, int Max)[] IntRanges = [(-256, 255), (int.MinValue, int.MaxValue), (0, 0), (5, 1000)];
    private static readonly CompressorInt[] Ints = Array.ConvertAll(IntRanges, r => new CompressorInt(r.Min, r.Max));
    /// <summary>
    /// Includes both sides of the points where a uint needs another 7-bit group: 127 fits one, 128
    /// needs two, 16383 fits two, 16384 needs three.
    /// </summary>
    private static readonly uint[] EdgeUInts = [0, 1, 127, 128, 16383, 16384, int.MaxValue, uint.MaxValue];
    private static readonly string[] Texts = ["", "a", "hé", "€uro", "日本語", "😀 ok", "tab\tand\nnewline"];

    [Fact]
    public void mixed_sequences_at_every_alignment_read_back_equal_through_pack_and_pack_non_alloc()
    {
        var random = new Random(2604);
        var packer = new BitPacker();
        var buffer = new byte[4096];
        for (var alignment = 0; alignment < 32; alignment++)
        {
            for (var sequence = 0; sequence < 20; sequence++)
            {
                // Zero to 31 leading bits shift all that follows, which covers each position
                // within a 32-bit chunk.
                var items = new List<CodecItem> { Bits(alignment, RandomUInt(random)) };
                var count = random.Next(1, 30);
                for (var i = 0; i < count; i++) items.Add(RandomItem(random));
                var where = "alignment " + alignment + ", sequence " + sequence + ": ";

                packer.Clear();
                foreach (var item in items) item.Write(packer);
                var packed = packer.Pack();

                packer.Clear();
                foreach (var item in items) item.Write(packer);
                // Refilled before each pack, so a byte that PackNonAlloc merges into or leaves
                // unwritten shows up as a difference.
                Array.Fill(buffer, (byte)0xA5);
                var length = packer.PackNonAlloc(buffer);
                Assert.True(length == packed.Length, where + "PackNonAlloc gave " + length + " bytes for " + packed.Length);
                Assert.True(packed.AsSpan().SequenceEqual(buffer.AsSpan(0, length)), where + "the two packs differ");

                // The bytes past the packet are garbage here; reading must not see them.
                Assert.True(packer.Unpack(buffer, length));
                foreach (var item in items)
                {
                    // Peek comes first: if it moved the position, the Read after it would return
                    // the wrong value.
                    var peeked = item.Peek(packer);
                    var read = item.Read(packer);
                    Assert.True(item.Matches(read), where + item + " read back as " + Describe(read));
                    if (peeked != null) Assert.True(Describe(peeked) == Describe(read), where + item + " peeked as " + Describe(peeked));
                }
                Assert.True(packer.IsFinished, where + "data left over");
                Assert.False(packer.HasOverrun, where + "overrun");
            }
        }
    }

    /// <summary>
    /// One draw in four is an edge value. The rest are 32 random bits shifted right by 0 to 31, so
    /// short values turn up often; a shift of 25 leaves 7 bits, which is one group.
    /// </summary>
    private static uint RandomUInt(Random random) =>
        random.Next(4) == 0 ? EdgeUInts[random.Next(EdgeUInts.Length)] : (uint)(random.NextInt64(0, 1L << 32) >> random.Next(32));

    private static CodecItem RandomItem(Random random)
    {
        // The cast needs CodecKind to run from 0 without gaps. A kind with no case of its own
        // lands in default and is drawn as SizeLimited.
        var kind = (CodecKind)random.Next(Enum.GetValues<CodecKind>().Length);
        switch (kind)
        {
            case CodecKind.Bits: return Bits(random.Next(33), RandomUInt(random));
            case CodecKind.Bool: return Bool(random.Next(2) == 1);
            case CodecKind.Byte: return Byte((byte)random.Next(256));
            case CodecKind.UInt: return UInt(RandomUInt(random));
            case CodecKind.Int: return Int((int)RandomUInt(random));
            case CodecKind.ULong: return ULong(((ulong)RandomUInt(random) << 32 | RandomUInt(random)) >> random.Next(64));
            case CodecKind.Long: return Long((long)((ulong)RandomUInt(random) << 32 | RandomUInt(random)));
            case CodecKind.Float:
                var f = BitConverter.UInt32BitsToSingle(RandomUInt(random));
                return Float(float.IsNaN(f) ? float.NaN : f);
            case CodecKind.Double:
                var d = BitConverter.UInt64BitsToDouble((ulong)RandomUInt(random) << 32 | RandomUInt(random));
                return Double(double.IsNaN(d) ? double.NaN : d);
            case CodecKind.Bytes:
                var bytes = new byte[random.Next(6)];
                random.NextBytes(bytes);
                return Bytes(bytes);
            case CodecKind.Ascii:
                var chars = new char[random.Next(12)];
                for (var i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(0, 128);
                return Ascii(new string(chars));
            case CodecKind.Utf8: return Utf8(Texts[random.Next(Texts.Length)]);
            case CodecKind.CompressedInt:
                var which = random.Next(Ints.Length);
                // The upper bound of NextInt64 is exclusive, and 1L makes the sum a long, so
                // int.MaxValue + 1 does not overflow.
                var value = (int)random.NextInt64(IntRanges[which].Min, IntRanges[which].Max + 1L);
                return Compressed(value, Ints[which], value);
            case CodecKind.CompressedFloat:
                var v = (float)(random.NextDouble() * 256 - 128);
                // Rounding to a step of 0.01 can be off by half a step, 0.005; the extra 1e-4
                // allows for float rounding.
                return Compressed(v, Car, v, 0.005f + 1e-4f);
            case CodecKind.Counted: return Counted(RandomUInts(random, 6));
            default: return SizeLimited(RandomUInts(random, 6));
        }
    }

    /// <summary>
    /// The length runs from 0 to most - 1, so a most of 6 gives at most five values.
    /// </summary>
    private static uint[] RandomUInts(Random random, int most)
    {
        var values = new uint[random.Next(most)];
        for (var i = 0; i < values.Length; i++) values[i] = RandomUInt(random);
        return values;
    }
}
