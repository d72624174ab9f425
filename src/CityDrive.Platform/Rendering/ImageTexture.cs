using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A picture of 8-bit RGBA pixels, row 0 at the bottom. Pixel writes collect in memory; <see cref="Apply"/>
/// hands them to the renderer (which uploads the picture again once).
/// </summary>
public sealed class ImageTexture : Texture
{
    private readonly byte[] pixels;

    public ImageTexture(int width, int height, string name = "Texture") : base(name, width, height)
    {
        pixels = new byte[width * height * 4];
    }

    /// <summary>The pixels, four bytes (r, g, b, a) each, rows from the bottom up. Call <see cref="Apply"/> after editing.</summary>
    public byte[] RawPixels => pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        color.ToBytes(out var r, out var g, out var b, out var a);
        var i = (y * Width + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>The pixel at (x, y), clamped to the picture.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Every pixel, row by row from the bottom: exactly <see cref="Texture.Width"/> × <see cref="Texture.Height"/> colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"{colors.Length} colours for {Width * Height} pixels", nameof(colors));
        for (var p = 0; p < colors.Length; p++)
        {
            colors[p].ToBytes(out var r, out var g, out var b, out var a);
            pixels[p * 4] = r;
            pixels[p * 4 + 1] = g;
            pixels[p * 4 + 2] = b;
            pixels[p * 4 + 3] = a;
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (var p = 0; p < result.Length; p++)
            result[p] = Color.FromBytes(pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]);
        return result;
    }

    public void Fill(Color color)
    {
        color.ToBytes(out var r, out var g, out var b, out var a);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    /// <summary>Makes the pixel writes since the last call visible to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>The picture as a PNG file (top row first, as pictures are stored).</summary>
    public byte[] ToPng() => PngEncoder.Encode(pixels, Width, Height, bottomUp: true);
}
