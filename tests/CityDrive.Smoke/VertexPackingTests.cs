using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Desktop;
using Color = CityDrive.Platform.Core.Color;

namespace CityDrive.Smoke;

/// <summary>Vertex colours and normals packed for the driver, without a window.</summary>
public class VertexPackingTests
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

    [Fact]
    public void packed_normals_keep_their_direction_and_sign_in_ten_bits_x_first()
    {
        // A long one, a negative one, a zero one, and one the mesh does not have (the list is short).
        var normals = new[] { new Vector3(0f, 3f, 0f), new Vector3(-0.6f, 0f, 0.8f), Vector3.Zero };
        var scratch = new UploadScratch();
        scratch.Normals(8).AsSpan().Fill(0xFFFFFFFF);
        var packed = GpuMesh.PackNormals(normals, 4, scratch);

        Vector3 Read(uint bits) => new(Signed(bits), Signed(bits >> 10), Signed(bits >> 20));
        static float Signed(uint bits) => ((int)(bits << 22) >> 22) / 511f;
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), Read(packed[0])) < 0.002f);
        Assert.True(Vector3.Distance(new Vector3(-0.6f, 0f, 0.8f), Read(packed[1])) < 0.002f);
        Assert.Equal(0u, packed[2]);
        Assert.Equal(0u, packed[3]);
    }

    // Floats are left out only when exactly white; bytes when they are what would go up anyway.
    public static TheoryData<Color, bool, bool> Whites => new()
    {
        { Color.White, true, true },
        { new Color(1f, 1f, 0.999f, 1f), false, true },   // rounds to 255: the bytes uploaded would read white too
        { new Color(1f, 1f, 0.99f, 1f), false, false },
        { new Color(1f, 1f, 1f, 0.5f), false, false },    // a see-through white (alpha lifts lit panes)
        { new Color(1.5f, 1.5f, 1.5f, 1f), false, false },
    };

    [Theory]
    [MemberData(nameof(Whites))]
    public void only_colours_that_read_as_opaque_white_go_without_a_buffer(Color second, bool floatsWhite, bool bytesWhite)
    {
        var colors = new[] { Color.White, second };
        Assert.Equal(floatsWhite, GpuMesh.AllWhite(colors));
        if (!GpuMesh.FitsBytes(colors)) return;
        Assert.Equal(bytesWhite, GpuMesh.AllWhite(GpuMesh.PackColors(colors, new UploadScratch())[..2]));
    }

    public static TheoryData<float, bool> Coordinates => new()
    {
        { 0f, true },
        { -0f, true },     // reads as zero in every sum the shader makes
        { 1e-7f, false },
        { float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Coordinates))]
    public void only_coordinates_all_at_zero_go_without_a_buffer(float v, bool zero)
    {
        Assert.Equal(zero, GpuMesh.AllZero(new[] { Vector2.Zero, new Vector2(0f, v) }));
    }
}
