using System.Runtime.InteropServices;
using CityDrive.Desktop;
using Color = CityDrive.Platform.Core.Color;

namespace CityDrive.Smoke;

/// <summary>Vertex colours laid out as four bytes for the driver, without a window.</summary>
public class VertexColorPackingTests
{
    [Fact]
    public void packed_colours_read_red_green_blue_alpha_in_memory_order_rounded()
    {
        var colors = new[] { new Color(1f, 0f, 0.5f, 0.25f), new Color(0.2f, 0.4f, 0.6f, 1f) };
        // A larger mesh before leaves its bytes in the scratch: only the first slots count.
        var scratch = new UploadScratch();
        scratch.Words(8).AsSpan().Fill(0xFFFFFFFF);
        var packed = GpuMesh.PackColors(colors, scratch);

        var bytes = MemoryMarshal.AsBytes(packed.AsSpan(0, colors.Length)).ToArray();
        Assert.Equal(new byte[] { 255, 0, 128, 64, 51, 102, 153, 255 }, bytes);
    }

    public static TheoryData<float, bool> Channels => new()
    {
        { 0f, true },
        { 1f, true },
        { 1.5f, false },   // a colour brighter than white keeps its floats
        { -0.1f, false },
        { float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void only_colours_within_zero_to_one_go_up_as_bytes(float channel, bool fits)
    {
        var colors = new[] { Color.White, new Color(0.5f, channel, 0.5f, 1f) };
        Assert.Equal(fits, GpuMesh.FitsBytes(colors));
    }
}
