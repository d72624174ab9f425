using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>
/// 100,000 packets, random and mutated from real ones (fixed seed), each unpacked and read as a body
/// packet, a wheel packet or a mix of every kind. Nothing throws; the only thing made is the text the
/// reads give back; and once the reads reach the end of the data, every value is zero bits.
/// </summary>
public sealed class FuzzTests
{
    private static readonly CompressorFloat Car = new(-128f, 128f, 0.01f);
    private static readonly CompressorInt Small = new(-256, 255);

    private readonly BitPacker packer = new();
    private readonly UIntElement[] elements = [new(), new(), new(), new()];
    private readonly byte[] bytes = new byte[8];
    private readonly float zeroCode = Car.Decompress(0);
    private int nonZeroAtEnd;
    private bool lastAtEnd;
    private long textBytes;

    [Fact]
    public void a_hundred_thousand_random_and_mutated_packets_never_throw_allocate_only_their_text_and_read_zeros_past_the_end()
    {
        var random = new Random(2026);
        var real = RealPackets(random);
        WarmUp();
        var overBudget = 0;
        var refused = 0;
        var overruns = 0;
        for (var n = 0; n < 100_000; n++)
        {
            var packet = n % 2 == 0 ? RandomPacket(random) : Mutated(real[random.Next(real.Count)], random);
            var length = random.Next(50) switch
            {
                0 => 0,
                1 => packet.Length + 1,
                2 => -random.Next(1, 5),
                _ => packet.Length,
            };

            textBytes = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (!packer.Unpack(packet, length)) refused++;
            lastAtEnd = packer.IsFinished;
            switch (n % 3)
            {
                case 0: ReadBody(); break;
                case 1: ReadWheels(); break;
                default: ReadMixed(); break;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > textBytes) overBudget++;
            if (packer.HasOverrun) overruns++;
        }
        Assert.Equal(0, nonZeroAtEnd);
        Assert.Equal(0, overBudget);
        // The run met what it is for, in numbers: refused packets, and reads that ran past the data.
        Assert.True(refused > 5_000 && overruns > 30_000, refused + " refused, " + overruns + " overruns");
    }

    // Grows the chunks and scratch arrays to the largest packet of the run, as a game's first packets would.
    private void WarmUp()
    {
        var big = new BitPacker();
        big.WriteStringUTF8(new string('é', 100));
        big.WriteStringASCII(new string('a', 200));
        var packet = big.Pack();
        packer.Unpack(packet, packet.Length);
        packer.PeekStringUTF8();
        packer.ReadStringUTF8();
        packer.ReadStringASCII();
        var longest = new byte[300];
        longest[^1] = 1;
        packer.Unpack(longest, longest.Length);
    }

    private void ReadBody()
    {
        for (var i = 0; i < 3; i++) RawFloat();
        for (var i = 0; i < 7; i++) CarFloat();
    }

    private void ReadWheels()
    {
        for (var i = 0; i < 18; i++) CarFloat();
    }

    private void ReadMixed()
    {
        Check(packer.ReadBool() == false);
        Check(packer.ReadByte() == 0);
        Check(packer.PeekUInt() == 0);
        Check(packer.ReadUInt() == 0);
        Check(packer.ReadInt() == 0);
        Check(packer.ReadULong() == 0);
        Check(packer.ReadLong() == 0);
        Text(packer.PeekStringUTF8());
        Text(packer.ReadStringUTF8());
        Check(packer.Read(13) == 0);
        Check(packer.Peek(32) == 0);
        Check(packer.Peek(8, 16) == 0);
        Check(BitConverter.DoubleToUInt64Bits(packer.ReadDouble()) == 0);
        Check(packer.ReadAllNonAlloc(elements, 0) == 0);
        RawFloat();
        CarFloat();
        Check(packer.ReadInt(Small) == Small.Decompress(0));
        Text(packer.ReadStringASCII());
        var atEnd = packer.IsFinished;
        packer.ReadBytes(bytes, 0, bytes.Length);
        if (atEnd && bytes.AsSpan().IndexOfAnyExcept((byte)0) >= 0) nonZeroAtEnd++;
        lastAtEnd = packer.IsFinished;
        Check(packer.ReadAllNonAlloc(elements, 2) == 0);
    }

    private void RawFloat() => Check(BitConverter.SingleToUInt32Bits(packer.ReadFloat()) == 0);

    private void CarFloat() => Check(packer.ReadFloat(Car) == zeroCode);

    // Called after each read with whether it gave zero bits: a read that started at the end (as the
    // previous read or the unpack left the stream) must have.
    private void Check(bool isZero)
    {
        if (lastAtEnd && !isZero) nonZeroAtEnd++;
        lastAtEnd = packer.IsFinished;
    }

    private void Text(string text)
    {
        // A text costs its characters, two bytes each, and the string's own header: nothing else may be made.
        if (text.Length > 0) textBytes += 2 * text.Length + 32;
        Check(text.Length == 0);
    }

    private static List<byte[]> RealPackets(Random random)
    {
        var packer = new BitPacker();
        var packets = new List<byte[]>();
        for (var i = 0; i < 60; i++)
        {
            packer.Clear();
            switch (i % 3)
            {
                case 0:
                    for (var k = 0; k < 3; k++) packer.WriteFloat((float)(random.NextDouble() * 2000 - 1000));
                    for (var k = 0; k < 7; k++) packer.WriteFloat((float)(random.NextDouble() * 200 - 100), Car);
                    break;
                case 1:
                    for (var k = 0; k < 18; k++) packer.WriteFloat((float)(random.NextDouble() * 2 - 1), Car);
                    break;
                default:
                    packer.WriteBool(true);
                    packer.WriteUInt((uint)random.Next());
                    packer.WriteStringUTF8("car " + i + " é");
                    packer.WriteAll(new[] { new UIntElement(1), new UIntElement(300) }, 0);
                    packer.WriteDouble(random.NextDouble());
                    packer.WriteStringASCII("plate " + i);
                    break;
            }
            packets.Add(packer.Pack());
        }
        return packets;
    }

    private static byte[] RandomPacket(Random random)
    {
        var packet = new byte[random.Next(1, 80)];
        random.NextBytes(packet);
        return packet;
    }

    private static byte[] Mutated(byte[] real, Random random)
    {
        var packet = random.Next(4) == 0 ? real.AsSpan(0, random.Next(1, real.Length + 1)).ToArray() : (byte[])real.Clone();
        var flips = random.Next(1, 9);
        for (var i = 0; i < flips; i++) packet[random.Next(packet.Length)] ^= (byte)(1 << random.Next(8));
        if (random.Next(8) == 0) packet[^1] = (byte)random.Next(256);
        return packet;
    }
}
