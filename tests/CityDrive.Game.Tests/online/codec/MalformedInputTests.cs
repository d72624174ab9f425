/*
 * Feeds BitPacker packets that are cut short, miscounted or absent, and checks what a read returns
 * and how the packer stands afterwards. Written packs a packet whose read asks for more than it
 * can give, Refused pairs raw bytes with a length that Unpack must turn down, and Table names the
 * resulting rows. The theory looks a row up by name and runs it through a new packer; a separate
 * fact follows the overrun flag across Unpack and Clear.
 */
using CityDrive.Game.online.codec.BitPacking;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>
/// Packets another player's machine could send that the car streams never would: each is refused or
/// read as far as its data goes, with the overrun flag raised, and nothing throws. The packer has read a
/// longer packet before, so a read that reached beyond the data would find its bits.
/// </summary>
public sealed class MalformedInputTests
{
    /// <summary>
    /// Unpacks is the expected result of Unpack, and its opposite is the overrun flag expected
    /// right after it. Gives is the read's result as text. EndsFinished is false where a row only
    /// peeks, which leaves the position where it was.
    /// </summary>
    private sealed record Row(byte[]? Packet, int Length, bool Unpacks, Func<BitPacker, object> Read, string Gives, bool EndsFinished = true);

    private static byte[] Packet(Action<BitPacker> write)
    {
        var packer = new BitPacker();
        write(packer);
        return packer.Pack();
    }

    private static Row Written(Action<BitPacker> write, Func<BitPacker, object> read, string gives, bool endsFinished = true)
    {
        var packet = Packet(write);
        return new Row(packet, packet.Length, true, read, gives, endsFinished);
    }

    /// <summary>
    /// After a refused Unpack the packer must act as empty: ReadUInt gives 0 and the packer counts
    /// as finished.
    /// </summary>
    private static Row Refused(byte[]? packet, int length) => new(packet, length, false, p => p.ReadUInt(), "0");

    /// <summary>
    /// Shared by the rows that read into an array, so the theory zeroes both values before each
    /// run.
    /// </summary>
    private static readonly UIntElement[] Two = [new(), new()];

    /// <summary>
    /// A packet closes with a 1 bit, the stop bit, which must not be read as data. Writing the 4
    /// bits 1011 makes the byte 0x1B, yet Read(8) has to give 11, not 27, with the missing bits as
    /// 0. A collection starts with a bool: false puts a uint count after it, true a byte count.
    /// </summary>
    private static readonly Dictionary<string, Row> Table = new()
    {
        ["a length of 0"] = Refused([0x01], 0),
        ["a negative length"] = Refused([0x01], -1),
        ["a last byte of 0, no stop bit"] = Refused([0x05, 0x00], 2),
        ["a length past the buffer"] = Refused([0x59, 0x05, 0x02], 4),
        ["no buffer"] = Refused(null, 1),
        ["a text count past the data"] = Written(p => { p.WriteUInt(50); p.WriteBytes("abc"u8.ToArray(), 0); }, p => p.ReadStringUTF8(), ""),
        ["a text count of 2^32 - 1"] = Written(p => p.WriteUInt(uint.MaxValue), p => p.ReadStringASCII(), ""),
        ["a text over the string capacity"] = Written(p => p.WriteStringUTF8("hello"), p => p.ReadStringUTF8(), ""),
        ["a peeked text count past the data"] =
            Written(p => { p.WriteUInt(9); p.WriteByte(65); }, p => p.PeekStringUTF8() + "|" + p.PeekByte(), "|9", endsFinished: false),
        ["a peeked text over the string capacity"] =
            Written(p => p.WriteStringUTF8("hello"), p => p.PeekStringUTF8() + "|" + p.PeekByte(), "|5", endsFinished: false),
        ["a counted collection of 2^32 - 1"] = Written(p => { p.WriteBool(false); p.WriteUInt(uint.MaxValue); }, p => p.ReadAll<UIntElement>().Length, "0"),
        ["a size-limited count past the data"] = Written(p => { p.WriteBool(true); p.WriteByte(200); p.WriteByte(1); }, p => p.ReadAll<UIntElement>().Length, "0"),
        ["a collection count of 2^32 - 1 into an array"] =
            Written(p => { p.WriteBool(false); p.WriteUInt(uint.MaxValue); }, p => p.ReadAllNonAlloc(Two, 0), "0"),
        ["a collection count past the array's room"] =
            Written(p => p.WriteAll([new UIntElement(1), new UIntElement(2), new UIntElement(3)], 0),
                p => p.ReadAllNonAlloc(Two, 0) + "|" + Two[0].Value + Two[1].Value, "0|00"),
        ["a read straddling the end, the stop bit reading 0"] = Written(p => p.Write(4, 0b1011), p => p.Read(8), "11"),
        ["reads past the end"] =
            Written(p => p.WriteBool(true),
                p => p.ReadBool() + "|" + p.ReadUInt() + p.ReadLong() + p.ReadFloat() + p.ReadDouble() + p.ReadByte() + Convert.ToHexString(p.ReadBytes(0, 2)) + p.ReadStringUTF8(),
                "True|000000000"),
        ["peeks past the data"] =
            Written(p => p.Write(8, 0xFF), p => p.Peek(8, 8) + "|" + p.Read(8) + "|" + p.PeekFloat() + p.PeekDouble() + p.PeekUInt() + p.Peek(3), "0|255|0000"),
        ["uint groups that never end"] = Written(p => { for (var i = 0; i < 20; i++) p.WriteByte(0x80); }, p => p.ReadUInt() + "|" + p.ReadULong(), "0|0"),
    };

    public static TheoryData<string> Rows => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void a_malformed_packet_is_refused_or_read_to_its_end_with_the_overrun_flag_never_a_throw(string row)
    {
        var (packet, length, unpacks, read, gives, endsFinished) = Table[row];
        var packer = new BitPacker(stringCapacity: 4);
        // All ones, since stale zeros would look the same as the zeros the rows expect.
        var earlier = Enumerable.Repeat((byte)0xFF, 64).ToArray();
        Assert.True(packer.Unpack(earlier, earlier.Length));
        Two[0].Value = Two[1].Value = 0;

        Assert.Equal(unpacks, packer.Unpack(packet!, length));
        Assert.Equal(unpacks, !packer.HasOverrun);
        Assert.Equal(gives, Convert.ToString(read(packer), System.Globalization.CultureInfo.InvariantCulture));
        // Refused rows already carry the flag from Unpack; for the others the read itself must
        // have raised it.
        Assert.True(packer.HasOverrun);
        Assert.Equal(endsFinished, packer.IsFinished);
    }

    [Fact]
    public void the_overrun_flag_lasts_until_the_next_clear_or_unpack()
    {
        var packer = new BitPacker();
        var packet = Packet(p => p.WriteBool(true));
        packer.Unpack(packet, packet.Length);
        packer.ReadUInt();
        packer.ReadBool();
        Assert.True(packer.HasOverrun);
        Assert.True(packer.Unpack(packet, packet.Length));
        Assert.False(packer.HasOverrun);
        // The packet has a single data bit, so asking for nine raises the flag again for Clear to
        // drop.
        packer.Read(9);
        packer.Clear();
        Assert.False(packer.HasOverrun);
    }
}
