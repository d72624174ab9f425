/*
 * Checks how many bits the int and float compressors need, which code a value gets, and what
 * happens at and beyond the ends of a range. Most tests call Compress and Decompress directly; one
 * sends an empty range through a packer. The constructor turns the static development flag on so
 * that clamping warnings reach the log, and Dispose restores it after each test.
 */
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Game.online.codec.Utils;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>The compressors' sizes, codes and clamping, and the logarithms that size them.</summary>
public sealed class CompressorTests : IDisposable
{
    private readonly LogCapture log = new();

    public CompressorTests() => AppInfo.IsDevelopmentBuild = true;

    public void Dispose()
    {
        AppInfo.Reset();
        log.Dispose();
    }

    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 0)]
    [InlineData(2u, 1)]
    [InlineData(3u, 1)]
    [InlineData(4u, 2)]
    [InlineData(25600u, 14)]
    [InlineData(0x7FFFFFFFu, 30)]
    [InlineData(0x80000000u, 31)]
    [InlineData(0xFFFFFFFFu, 31)]
    public void log2_fast_is_the_floor_of_the_logarithm(uint value, int log2) => Assert.Equal(log2, BitUtils.Log2Fast(value));

    [Fact]
    public void a_byte_has_as_many_significant_bits_as_its_highest_set_bit_says()
    {
        // Positions count from 1, so 0x80 gives 8 and 0 is left to mean that no bit is set.
        Assert.Equal([0, 1, 2, 7, 8, 8], new byte[] { 0, 1, 3, 0x7F, 0x80, 0xFF }.Select(BitUtils.FindHighestBitPosition));
    }

    [Fact]
    public void int_compressors_over_the_full_range_one_value_and_no_value()
    {
        // The span of 2^32 - 1 does not fit into an int, so the offset from the minimum has to be
        // unsigned: -1 becomes code 0x7FFFFFFF and must return as -1.
        var full = new CompressorInt(int.MinValue, int.MaxValue);
        Assert.Equal(32, full.GetRequiredBits());
        Assert.Equal(uint.MaxValue, full.Compress(int.MaxValue));
        Assert.Equal(0u, full.Compress(int.MinValue));
        Assert.Equal(-1, full.Decompress(full.Compress(-1)));

        var one = new CompressorInt(0, 0);
        // A range of a single value still costs one bit.
        Assert.Equal(1, one.GetRequiredBits());
        Assert.Equal(0u, one.Compress(0));
        Assert.Empty(log.Warnings);

        // With the minimum above the maximum no bits are written and reading gives the minimum,
        // while the statistics still count the 4 bytes of an int.
        var none = new CompressorInt(10, -10);
        var packer = new BitPacker();
        packer.WriteInt(3, none);
        Assert.Equal(0, packer.PackedBits);
        Assert.Equal(10, packer.ReadInt(none));
        Assert.Equal(4, packer.OriginalBytes);
    }

    [Fact]
    public void a_value_outside_the_range_is_clamped_with_a_warning_in_a_development_build_only()
    {
        var halves = new CompressorFloat(0f, 1f, 0.5f);
        // The steps 0, 0.5 and 1 have codes 0 to 2, which need 2 bits; code 3 is left without a
        // step.
        Assert.Equal(2, halves.GetRequiredBits());
        Assert.Equal(2u, halves.Compress(2f));
        Assert.Equal(1f, halves.Decompress(2));
        Assert.Equal(0u, halves.Compress(float.NegativeInfinity));
        Assert.Equal(2u, halves.Compress(float.PositiveInfinity));
        Assert.Equal(0u, new CompressorInt(0, 0).Compress(5));
        Assert.Equal(["Clamping value 2 to [0,1]", "Clamping value -Infinity to [0,1]", "Clamping value Infinity to [0,1]", "Clamping value 5 to [0,0]"], log.Warnings);

        AppInfo.IsDevelopmentBuild = false;
        log.Clear();
        // The clamping itself stays in a release build; only the warning goes.
        Assert.Equal(2u, halves.Compress(2f));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void a_code_past_the_last_step_reads_back_the_maximum_and_nan_codes_0()
    {
        var halves = new CompressorFloat(0f, 1f, 0.5f);
        Assert.Equal(1f, halves.Decompress(3));
        Assert.Equal(0u, halves.Compress(float.NaN));

        var unit = new CompressorFloat(-1f, 1f, 0.001f);
        Assert.Equal(11, unit.GetRequiredBits());
        // The range has 2 / 0.001 = 2000 steps, but 11 bits reach 2047. The codes in between must
        // not decode to values above 1.
        Assert.Equal(1f, unit.Decompress(0x7FF));
        // -1 + 1500 * 0.001 = 0.5, with a small tolerance for float rounding.
        Assert.Equal(0.5f, unit.Decompress(1500), 1e-6f);
        // Neither the NaN nor the codes past the last step count as clamping, so no warning is
        // logged.
        Assert.Empty(log.Warnings);
    }
}
