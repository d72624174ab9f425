using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A picture of 8-bit RGBA pixels made in code, for materials and the interface alike: row 0 at the
/// top, as pictures are stored and seen. Writes outside the picture are ignored; reads outside it give
/// the nearest edge pixel. Pixel writes collect in memory; <see cref="Apply"/> hands them to the
/// backend, which uploads the picture again once. Once uploaded, the backend may let go of the pixels
/// here (<see cref="LetGoOfPixels"/>): a later read of them fetches them back from the video copy.
/// A picture made by <see cref="Painted"/> holds no pixels until they are first read (its upload): one
/// never shown (a menu's picture in a scene without that menu) never takes the room. Let go of after
/// its upload, it is painted again when next read, until its pixels are changed (<see cref="Apply"/>).
/// </summary>
public sealed class ImageTexture : Texture, ICanvasTexture, IContentAsset
{
    private byte[]? held;
    private Func<ImageTexture, byte[]>? fetch;
    // Kept while the pixels are what it paints: dropped once they are changed and applied.
    private Action<ImageTexture>? painter;

    public ImageTexture(int width, int height, string name = "Texture") : base(name, width, height)
    {
        held = new byte[width * height * 4];
    }

    private ImageTexture(int width, int height, string name, Action<ImageTexture> paint) : base(name, width, height)
    {
        painter = paint;
        Apply();
    }

    /// <summary>
    /// A picture that <paramref name="paint"/> paints (with the pixel writes, on a clear picture) the first
    /// time its pixels are read, as the backend uploads it; until then it holds none.
    /// </summary>
    public static ImageTexture Painted(int width, int height, string name, Action<ImageTexture> paint, TextureWrap wrap = TextureWrap.Clamp)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new ImageTexture(width, height, name, paint) { Wrap = wrap };
    }

    /// <summary>
    /// The pixels, four bytes (r, g, b, a) each, rows from the top down. Call <see cref="Apply"/> after editing.
    /// Fetched back from the video copy first when the backend let go of them.
    /// </summary>
    public byte[] Pixels => held ?? PaintOrFetchBack();

    /// <summary>The pixels are in memory here, not only in the video copy.</summary>
    public bool HoldsPixels => held != null;

    /// <summary>Its pixels, once let go of, are painted again rather than fetched back from the video copy.</summary>
    internal bool Repaints => painter != null;

    /// <summary>
    /// Lets go of the pixels, which the video copy holds too: <paramref name="fetchBack"/> gives them back
    /// (rows from the top) the first time anything reads them again.
    /// </summary>
    internal void LetGoOfPixels(Func<ImageTexture, byte[]> fetchBack)
    {
        fetch = painter != null ? null : fetchBack;
        held = null;
    }

    private byte[] PaintOrFetchBack()
    {
        if (painter is { } paint)
        {
            held = new byte[Width * Height * 4];
            paint(this);
            return held;
        }
        return held = FetchBack();
    }

    private byte[] FetchBack()
    {
        var from = fetch ?? throw new InvalidOperationException($"Picture '{Name}' has no pixels and no video copy to fetch them from");
        var pixels = from(this);
        if (pixels.Length != Width * Height * 4)
            throw new InvalidOperationException($"Picture '{Name}' fetched {pixels.Length} bytes back for {Width}x{Height} pixels");
        fetch = null;
        return pixels;
    }

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top; outside the picture, nothing.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        color.ToBytes(out var r, out var g, out var b, out var a);
        var pixels = Pixels;
        var i = (y * Width + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>The pixel at (x, y), row from the top, clamped to the picture.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var pixels = Pixels;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Every pixel, row by row from the top: exactly <see cref="Texture.Width"/> × <see cref="Texture.Height"/> colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"{colors.Length} colours for {Width * Height} pixels", nameof(colors));
        var pixels = Pixels;
        for (var p = 0; p < colors.Length; p++)
        {
            colors[p].ToBytes(out var r, out var g, out var b, out var a);
            pixels[p * 4] = r;
            pixels[p * 4 + 1] = g;
            pixels[p * 4 + 2] = b;
            pixels[p * 4 + 3] = a;
        }
    }

    /// <summary>Every pixel, row by row from the top.</summary>
    public Color[] GetPixels()
    {
        var pixels = Pixels;
        var result = new Color[Width * Height];
        for (var p = 0; p < result.Length; p++)
            result[p] = Color.FromBytes(pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]);
        return result;
    }

    public void Fill(Color color)
    {
        color.ToBytes(out var r, out var g, out var b, out var a);
        var pixels = Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    /// <summary>Makes the pixel writes since the last call visible to the renderer.</summary>
    public void Apply()
    {
        Version++;
        // Pixels held at an apply may have been changed: painting again would lose that.
        if (held != null) painter = null;
    }

    /// <summary>The picture as a PNG file.</summary>
    public byte[] ToPng() => PngEncoder.Encode(Pixels, Width, Height, bottomUp: false);
}
