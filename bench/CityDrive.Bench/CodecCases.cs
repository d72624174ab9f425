using System.Globalization;
using CityDrive.Game.content.scenes;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Core;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the bit codec with the shipped compressor 0, per 1,000 packets: writing and packing a car's
/// body packet (three raw floats, seven compressed) and wheel packet (eighteen compressed), and unpacking
/// and reading them back, through the one shared packer. After warm-up, packing into a kept buffer,
/// unpacking and reading should make nothing; packing into a new array makes exactly that array.
/// </summary>
internal static class CodecCases
{
    private const int Packets = 1000;

    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("codec: write + PackNonAlloc a body packet", "1,000 packets", () => Writing(body: true, keptBuffer: true), 1000, 300);
        yield return new BenchCase("codec: write + PackNonAlloc a wheel packet", "1,000 packets", () => Writing(body: false, keptBuffer: true), 1000, 300);
        yield return new BenchCase("codec: write + Pack a body packet (new array)", "1,000 packets", () => Writing(body: true, keptBuffer: false), 1000, 300);
        yield return new BenchCase("codec: Unpack + read a body packet", "1,000 packets", () => Reading(body: true), 1000, 300);
        yield return new BenchCase("codec: Unpack + read a wheel packet", "1,000 packets", () => Reading(body: false), 1000, 300);
    }

    /// <summary>The codec cases, then the packet sizes they work on.</summary>
    internal static int Run()
    {
        Program.PrintTable(All().ToList());
        var (packer, compressor) = Shared();
        var body = Packed(packer, compressor, true).Length;
        var wheels = Packed(packer, compressor, false).Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compressor 0: {compressor.GetRequiredBits()} bits a value; a body packet {body} bytes, a wheel packet {wheels} bytes"));
        return 0;
    }

    private static Action Writing(bool body, bool keptBuffer)
    {
        var (packer, compressor) = Shared();
        var buffer = new byte[64];
        return () =>
        {
            for (var i = 0; i < Packets; i++)
            {
                Write(packer, compressor, body);
                if (keptBuffer) packer.PackNonAlloc(buffer);
                else packer.Pack();
            }
        };
    }

    private static Action Reading(bool body)
    {
        var (packer, compressor) = Shared();
        var packet = Packed(packer, compressor, body);
        var sink = 0f;
        return () =>
        {
            for (var i = 0; i < Packets; i++)
            {
                packer.Unpack(packet, packet.Length);
                if (body)
                {
                    for (var k = 0; k < 3; k++) sink += packer.ReadFloat();
                    for (var k = 0; k < 7; k++) sink += packer.ReadFloat(compressor);
                }
                else
                {
                    for (var k = 0; k < 18; k++) sink += packer.ReadFloat(compressor);
                }
            }
            GC.KeepAlive(sink);
        };
    }

    // The launch scene's own optimizer, so the figures are those of the shipped compressor 0.
    private static (BitPacker Packer, CompressorFloat Compressor) Shared()
    {
        Engine.Reset();
        BandwidthOptimizer.Instance = null;
        var optimizer = LaunchScene.CreateBandwidthOptimizer();
        return (optimizer.BitPacker, optimizer.GetFloatCompressor(0)!);
    }

    private static byte[] Packed(BitPacker packer, CompressorFloat compressor, bool body)
    {
        Write(packer, compressor, body);
        return packer.Pack();
    }

    // A car at 108 km/h on a slope, rolled a little; wheels turning with the front ones steered.
    private static void Write(BitPacker packer, CompressorFloat compressor, bool body)
    {
        packer.Clear();
        if (body)
        {
            packer.WriteFloat(1234.56f);
            packer.WriteFloat(12.25f);
            packer.WriteFloat(-876.125f);
            packer.WriteFloat(0.0436f, compressor);
            packer.WriteFloat(0.7064f, compressor);
            packer.WriteFloat(-0.0218f, compressor);
            packer.WriteFloat(0.7061f, compressor);
            packer.WriteFloat(21.2f, compressor);
            packer.WriteFloat(-1.3f, compressor);
            packer.WriteFloat(21.2f, compressor);
            return;
        }
        for (var wheel = 0; wheel < 4; wheel++)
        {
            packer.WriteFloat(0.38f + wheel * 0.01f, compressor);
            packer.WriteFloat(wheel < 2 ? 0.12f : 0f, compressor);
            packer.WriteFloat(-0.05f, compressor);
            packer.WriteFloat(0.92f, compressor);
            if (wheel == 0) packer.WriteFloat(-0.31f, compressor);
            if (wheel == 2) packer.WriteFloat(-0.29f, compressor);
        }
    }
}
