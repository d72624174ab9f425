/*
 * Pins the bytes BitPacker produces for chosen values. A table row holds the items to write and
 * the packet in hex; the theory writes the items, compares the packed bytes, unpacks them and
 * reads the items back in the order they were written, since the packet carries no marks for type
 * or position. A separate fact covers the packet with nothing in it.
 */
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using static CityDrive.Game.Tests.online.codec.CodecItem;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>
/// The bit format between players, byte for byte: what is written, the packet it makes, and what reading
/// that packet gives back. A build that packs any row differently cannot share a room with this one.
/// </summary>
public sealed class WireFormatTests
{
    private static readonly CompressorFloat Unit = new(-1f, 1f, 0.001f);
    /// <summary>
    /// Its codes are 0, 1 and 2 on 2 bits. 0.26 / 0.5 is 0.52, which rounds to 1, and the stop bit
    /// above binary 01 gives 101, the 05 of its row.
    /// </summary>
    private static readonly CompressorFloat Halves = new(0f, 1f, 0.5f);
    /// <summary>
    /// 256 / 0.01 makes 25600 steps, which need 15 bits; 0 lies 128 above the minimum and so codes
    /// as 12800.
    /// </summary>
    private static readonly CompressorFloat Car = new(-128f, 128f, 0.01f);
    private static readonly CompressorInt Signed9 = new(-256, 255);

    /// <summary>
    /// Bits fill a byte from the lowest up. For true and 300: 300 splits into the groups AC and 02,
    /// the high bit of AC saying that another follows. After the bool they sit one bit higher,
    /// giving 59 and 05. That uses 17 bits, so the stop bit is bit 1 of the third byte, 02.
    /// </summary>
    private static readonly Dictionary<string, (CodecItem[] Items, string Packet)> Table = new()
    {
        ["an empty stream is the stop byte alone"] = ([], "01"),
        ["a bool and the uint 300"] = ([Bool(true), UInt(300)], "59 05 02"),
        ["only the low bits of a value reach the stream"] = ([Bits(3, 0xFF), Bits(5, 0)], "07 01"),
        ["7 data bits share their byte with the stop bit"] = ([Bits(7, 0x7F)], "FF"),
        ["8 data bits put the stop bit in a byte of its own"] = ([Bits(8, 0xA5)], "A5 01"),
        ["32 bits fill a chunk and leave the next one empty"] = ([Bits(32, 0xDEADBEEF)], "EF BE AD DE 01"),
        ["a byte after 28 bits straddles two chunks"] = ([Bits(28, 0x0ABCDEF1), Bits(8, 0x5A)], "F1 DE BC AA 15"),
        ["uint groups straddle a chunk"] = ([Bits(30, 0), UInt(300)], "00 00 00 00 AB 40"),
        ["127 is one group"] = ([UInt(127)], "7F 01"),
        ["128 is two groups"] = ([UInt(128)], "80 01 01"),
        ["the largest uint is five groups ending 0x0F"] = ([UInt(uint.MaxValue)], "FF FF FF FF 0F 01"),
        ["ints go zigzag: -1 as 1 and 1 as 2"] = ([Int(-1), Int(1)], "01 02 01"),
        ["the largest ulong is ten groups"] = ([ULong(ulong.MaxValue)], "FF FF FF FF FF FF FF FF FF 01 01"),
        ["longs go zigzag: -2 as 3"] = ([Long(-2)], "03 01"),
        ["floats and doubles are their bits, low byte first"] = ([Float(1f), Double(-2.5)], "00 00 80 3F 00 00 00 00 00 00 04 C0 01"),
        ["raw bytes carry no length and need no alignment"] = ([Bool(true), Bytes(1, 2, 0xFF)], "03 04 FE 03"),
        ["an ASCII text writes ? for what ASCII lacks"] = ([Ascii("hé", "h?")], "02 68 3F 01"),
        ["a UTF-8 text counts bytes, not characters"] = ([Utf8("hé")], "03 68 C3 A9 01"),
        ["the unit compressor codes 0.5 as 1500 and -0.25 as 750 on 11 bits"] =
            ([Compressed(0.5f, Unit, 0.5f, 1e-6f), Compressed(-0.25f, Unit, -0.25f, 1e-6f)], "DC 75 57"),
        ["an int compressor of -256 to 255 codes 200 as 456 on 9 bits"] = ([Compressed(200, Signed9, 200)], "C8 03"),
        ["a half step compressor codes 0.26 as 1 and reads back 0.5"] = ([Compressed(0.26f, Halves, 0.5f, 0f)], "05"),
        ["the car compressor: 0, 1.5, its ends, 15 bits each"] =
        ([
            Compressed(0f, Car, 0f, 1e-4f), Compressed(1.5f, Car, 1.5f, 1e-4f),
            Compressed(-128f, Car, -128f, 0f), Compressed(128f, Car, 128f, 0f),
        ], "00 32 4B 19 00 00 80 1C"),
    };

    public static TheoryData<string> Rows => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void a_row_packs_to_its_bytes_and_reads_back_to_the_end(string row)
    {
        var (items, packet) = Table[row];
        var packer = new BitPacker();
        foreach (var item in items) item.Write(packer);
        var bytes = packer.Pack();
        Assert.Equal(packet, string.Join(" ", bytes.Select(b => b.ToString("X2"))));

        Assert.True(packer.Unpack(bytes, bytes.Length));
        foreach (var item in items)
        {
            var read = item.Read(packer);
            Assert.True(item.Matches(read), item + " read back as " + Describe(read));
        }
        // The two checks differ: one fails if the reads stop short of the data's end, the other if
        // they go beyond it.
        Assert.True(packer.IsFinished);
        Assert.False(packer.HasOverrun);
    }

    [Fact]
    public void the_empty_packet_holds_no_bits()
    {
        var packer = new BitPacker();
        Assert.Equal(0, packer.PackedBytes);
        Assert.True(packer.Unpack([0x01], 1));
        // The lone set bit is the stop bit, which leaves no data bits.
        Assert.Equal(0, packer.PackedBits);
        Assert.True(packer.IsFinished);
    }
}
