/*
 * Checks textures through their pixels, PNG bytes, sprites, render target sizes and pictures
 * painted on demand. Each fact builds its own objects; only the sprite renderer fact resets the
 * engine first, because it attaches a component to a scene object. The PNG fact uses no image
 * decoder: Inflate walks the chunks, checks each one with Crc and returns the unpacked rows, whose
 * bytes are then compared at computed offsets.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>Pixel pictures, their PNG files, sprites and render textures.</summary>
public class TextureTests
{
    [Fact]
    public void Pixels_set_read_back_and_apply_raises_the_version()
    {
        var t = new ImageTexture(4, 2);
        var version = t.Version;
        t.SetPixel(3, 1, new Color(1f, 0.5f, 0f, 1f));
        // A write outside the 4 by 2 picture is dropped, not clamped: clamped to (3, 1), it would
        // replace the colour that is read back below.
        t.SetPixel(9, 9, Color.Red);
        Assert.Equal(version, t.Version);
        t.Apply();
        Assert.True(t.Version > version);
        var p = t.GetPixel(3, 1);
        Assert.Equal(1f, p.r);
        // Channels are kept as bytes: 0.5 * 255 = 127.5 is stored as 128 and reads back as about
        // 0.502.
        Assert.Equal(128f / 255f, p.g, 5);
        // Unlike writes, reads outside the picture clamp to the nearest edge pixel, here (3, 1).
        // Wrapping would give (2, 0), which is still clear.
        Assert.Equal(p, t.GetPixel(50, 50));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));

        // One colour for each of the 4 * 2 pixels. They are compared as rounded bytes because
        // storing them loses precision: 1/8 is 31.875 of 255 and comes back as 32.
        var all = Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0f, 0f)).ToArray();
        t.SetPixels(all);
        Assert.Equal(all.Select(c => MathF.Round(c.r * 255f)), t.GetPixels().Select(c => MathF.Round(c.r * 255f)));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ImageTexture(0, 4));
    }

    [Fact]
    public void A_png_holds_the_size_and_the_pixels_top_row_first()
    {
        var t = new ImageTexture(3, 2);
        t.Fill(Color.Blue);
        // Row 0 is the top: in the file it comes first.
        t.SetPixel(0, 1, Color.Red);
        t.SetPixel(2, 0, Color.Green);
        var png = t.ToPng();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // The signature takes 8 bytes, the first chunk's length and type 4 each, so the width sits
        // at 16 and the height at 20.
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        var rows = Inflate(png);
        // Each row: a filter byte, then RGBA.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        // A row takes 1 + 3 * 4 = 13 bytes. The green pixel (2, 0) of the top row starts at byte
        // 9; the second row starts at 13, so its red pixel (0, 1) starts at 14 and the blue fill
        // beside it at 18.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, rows[(1 + 2 * 4)..(1 + 2 * 4 + 4)]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rows[(13 + 1)..(13 + 5)]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, rows[(13 + 5)..(13 + 9)]);
    }

    /// <summary>
    /// Returns the unpacked rows, filter bytes included. The bodies of the IDAT chunks are joined
    /// before unpacking, since a PNG may split its one zlib stream over several of them.
    /// </summary>
    private static byte[] Inflate(byte[] png)
    {
        using var idat = new MemoryStream();
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // Every chunk's check sum covers its type and body.
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), crc);
            if (type == "IDAT") idat.Write(png, at + 8, length);
            // Length, type and check sum take 4 bytes each around the body. The 13 byte header
            // chunk at 8 thus leads to the next chunk at 8 + 12 + 13 = 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var output = new MemoryStream();
        z.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// CRC-32 as PNG defines it, worked out bit by bit from the lowest bit up, starting from all
    /// ones and inverted at the end. It shares no code with the writer, so a mistake there can't
    /// hide here.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void A_sprite_maps_its_rectangle_to_texture_coordinates_and_world_size()
    {
        var t = new ImageTexture(256, 128);
        var s = new Sprite(t, new RectangleF(64f, 32f, 128f, 64f), new System.Numerics.Vector2(0.5f, 0f), pixelsPerUnit: 64f);
        // Offset and scale are fractions of the texture: 64/256 and 32/128, then 128/256 and
        // 64/128. The size is pixels over pixels per unit: 128/64 by 64/64.
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.25f), s.UvOffset);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.UvScale);
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), s.Size);
    }

    [Fact]
    public void A_sprite_renderer_draws_a_quad_of_the_sprites_size_with_its_pivot_at_the_object()
    {
        Engine.Reset();
        var t = new ImageTexture(100, 100);
        var r = new SceneObject("blob shadow").Attach<SpriteRenderer>();
        r.Sprite = new Sprite(t, new RectangleF(0f, 0f, 100f, 100f), new System.Numerics.Vector2(0.5f, 0.5f), 50f);
        r.Color = new Color(0f, 0f, 0f, 0.5f);
        var mesh = r.DrawnMesh!;
        // 100 pixels at 50 a unit make a quad 2 units wide; the pivot in its middle puts the
        // corners at -1 and 1.
        Assert.Equal(new System.Numerics.Vector3(-1f, -1f, 0f), mesh.Bounds.Min);
        Assert.Equal(new System.Numerics.Vector3(1f, 1f, 0f), mesh.Bounds.Max);
        Assert.Same(t, r.CommonMaterial!.BaseTexture);
        Assert.True(r.CommonMaterial.IsTransparent);
        Assert.Equal(0.5f, r.CommonMaterial.Color.a);
    }

    [Fact]
    public void A_render_texture_resizes_to_at_least_one_pixel_and_changes_its_version_only_when_the_size_changes()
    {
        var rt = new OffscreenTexture(85, 48);
        Assert.True(rt.HasDepthBuffer);
        var v = rt.Version;
        rt.Resize(85, 48);
        Assert.Equal(v, rt.Version);
        rt.Resize(0, -4);
        Assert.Equal((1, 1), (rt.Width, rt.Height));
        Assert.True(rt.Version > v);
    }

    [Fact]
    public void A_painted_picture_holds_no_pixels_until_first_read_then_paints_once_on_a_clear_picture()
    {
        var runs = 0;
        var t = ImageTexture.Painted(4, 2, "painted", p =>
        {
            runs++;
            p.SetPixel(3, 1, new Color(1f, 0f, 0f, 1f));
        });
        // Size, wrap and version must be readable without running the painter; the first GetPixel
        // below runs it.
        Assert.False(t.HoldsPixels);
        Assert.Equal(0, runs);
        Assert.Equal(TextureWrap.Clamp, t.Wrap);
        Assert.Equal((4, 2), (t.Width, t.Height));
        var version = t.Version;

        Assert.Equal(new Color(1f, 0f, 0f, 1f), t.GetPixel(3, 1));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        Assert.True(t.HoldsPixels);
        t.SetPixel(0, 0, Color.White);
        Assert.Equal(32, t.Pixels.Length);
        Assert.Equal(1, runs);
        Assert.True(version > 0);
    }

    [Fact]
    public void A_painted_picture_let_go_of_is_painted_again_until_its_pixels_are_changed_and_then_fetched_back()
    {
        var runs = 0;
        var t = ImageTexture.Painted(2, 2, "repainted", p =>
        {
            runs++;
            p.SetPixel(1, 1, Color.White);
        });
        _ = t.Pixels;
        // The callback throws, so this passes only if an unchanged painted picture comes back by
        // painting again.
        t.LetGoOfPixels(_ => throw new InvalidOperationException("a painted picture was fetched back"));
        Assert.False(t.HoldsPixels);
        Assert.Equal(Color.White, t.GetPixel(1, 1));
        Assert.Equal(2, runs);

        // Changed and applied, the pixels are no longer what the painter makes: the video copy has them.
        t.SetPixel(0, 0, Color.Red);
        t.Apply();
        var uploaded = (byte[])t.Pixels.Clone();
        // The red pixel exists only in the uploaded copy. It can come back only through the
        // callback, and the run count staying at 2 shows that the painter was left alone.
        t.LetGoOfPixels(_ => (byte[])uploaded.Clone());
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.White, t.GetPixel(1, 1));
        Assert.Equal(2, runs);
    }
}
