using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using Raylib_cs;
using GlyphInfo = CityDrive.Platform.UI.GlyphInfo;

namespace CityDrive.Desktop;

/// <summary>
/// The interface's glyphs from real fonts: each font is rasterized once per pixel size it is shown at
/// (so text is crisp at any canvas scale), with the characters of every language the game ships:
/// Latin with its European extensions, Greek, Cyrillic and common punctuation and signs. A font that
/// is not installed falls back to the library's built-in font, scaled.
/// </summary>
internal sealed unsafe class FontAtlases : IGlyphSource, IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(UiFont Font, int Size), Atlas> atlases = new();
    private readonly Dictionary<UiFont, string?> files = new();
    private Atlas? fallback;
    private bool warnedFallback;

    public bool TryGetGlyph(UiFont font, int pixelSize, int codepoint, out GlyphInfo glyph)
    {
        var atlas = Get(font, pixelSize);
        return atlas.Glyphs.TryGetValue(codepoint, out glyph);
    }

    public float LineHeight(UiFont font, int pixelSize) => MathF.Ceiling(pixelSize * 1.2f);

    /// <summary>How many glyphs of the font at this size still have their pixels beside the atlas.</summary>
    internal int GlyphImagesHeld(UiFont font, int pixelSize)
    {
        var f = Get(font, pixelSize).Font;
        var held = 0;
        for (var i = 0; i < f.GlyphCount; i++)
            if (f.Glyphs[i].Image.Data != null) held++;
        return held;
    }

    /// <summary>The picture the font's glyphs at this size are drawn from.</summary>
    internal FontAtlasTexture AtlasOf(UiFont font, int pixelSize) => Get(font, pixelSize).Texture;

    private Atlas Get(UiFont font, int pixelSize)
    {
        if (atlases.TryGetValue((font, pixelSize), out var atlas)) return atlas;
        if (!files.TryGetValue(font, out var path))
        {
            path = FontFiles.Find(font.Files);
            files[font] = path;
            if (path != null) Log.Info("Interface font {0}: {1}", font.Name, path);
        }
        atlas = path != null ? Load(path, pixelSize) : null;
        if (atlas == null)
        {
            if (!warnedFallback)
            {
                warnedFallback = true;
                Log.Warning("No font file for {0} (looked for {1}); texts use the built-in font", font.Name, string.Join(", ", font.Files));
            }
            atlas = Fallback(pixelSize);
        }
        atlases[(font, pixelSize)] = atlas;
        return atlas;
    }

    private static Atlas? Load(string path, int pixelSize)
    {
        var font = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("Could not load the font {0} at {1} px", path, pixelSize);
            return null;
        }
        font.Texture = CoverageOnly(font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        LetGoOfGlyphImages(font);
        return Read(font, 1f, owned: true);
    }

    // The library's atlas is white throughout with the glyphs in its alpha, two bytes a texel in the
    // software driver's memory (which is the C heap's): kept as the alpha alone, read back as white by
    // the texture's swizzle, the interface's atlases take half. An atlas that is not all white stays as it is.
    private static unsafe Texture2D CoverageOnly(Texture2D atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return atlas;
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Width != atlas.Width || image.Height != atlas.Height) return atlas;
            var texels = atlas.Width * atlas.Height;
            var pairs = new ReadOnlySpan<byte>(image.Data, texels * 2);
            var coverage = new byte[texels];
            for (var i = 0; i < texels; i++)
            {
                if (pairs[2 * i] != 255) return atlas;
                coverage[i] = pairs[2 * i + 1];
            }
            uint id;
            fixed (byte* data = coverage) id = Rlgl.LoadTexture(data, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return atlas;
            if (!Gl.ReadAsWhiteCoverage(id))
            {
                Rlgl.UnloadTexture(id);
                return atlas;
            }
            Rlgl.UnloadTexture(atlas.Id);
            return atlas with { Id = id, Format = PixelFormat.UncompressedGrayscale, Mipmaps = 1 };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The library keeps a copy of every glyph's pixels beside the atlas, for drawing text into pictures on
    // the CPU, which the interface never does: a few megabytes over a dozen sizes. Emptied, the font's own
    // unloading later frees nothing twice.
    private static void LetGoOfGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null) continue;
            Raylib.UnloadImage(image);
            image = default;
        }
    }

    private Atlas Fallback(int pixelSize)
    {
        fallback ??= Read(Raylib.GetFontDefault(), 1f, owned: false);
        var scale = pixelSize / (float)Math.Max(1, fallback.Font.BaseSize);
        if (Math.Abs(scale - 1f) < 1e-3f) return fallback;
        var scaled = new Atlas(fallback.Font, fallback.Texture, owned: false);
        foreach (var (cp, g) in fallback.Glyphs)
        {
            scaled.Glyphs[cp] = g with
            {
                Advance = (g.Advance + 1f) * scale,
                OffsetX = g.OffsetX * scale,
                OffsetY = g.OffsetY * scale,
                Width = g.Width * scale,
                Height = g.Height * scale,
            };
        }
        return scaled;
    }

    private static Atlas Read(Font font, float scale, bool owned)
    {
        var texture = new FontAtlasTexture(font.Texture);
        var atlas = new Atlas(font, texture, owned);
        var w = (float)font.Texture.Width;
        var h = (float)font.Texture.Height;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            atlas.Glyphs[info.Value] = new GlyphInfo(
                advance * scale, info.OffsetX * scale, info.OffsetY * scale, rec.Width * scale, rec.Height * scale,
                rec.X / w, rec.Y / h, (rec.X + rec.Width) / w, (rec.Y + rec.Height) / h, texture);
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
            if (atlas.Owned) Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
        fallback = null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);   // ASCII
        // Latin-1 and Latin Extended-A, but for the Esperanto J with circumflex, taller than the em in
        // the usual faces (the rasterizer warns about it at every size).
        Range(0xA0, 0x133);
        Range(0x135, 0x17F);
        Range(0x218, 0x21B); // Romanian comma-below letters
        Range(0x391, 0x3C9); // Greek
        Range(0x400, 0x45F); // Cyrillic
        Range(0x490, 0x491); // Ukrainian ghe with upturn
        Range(0x2013, 0x2014);
        Range(0x2018, 0x201E);
        Range(0x2022, 0x2022);
        Range(0x2026, 0x2026);
        Range(0x2039, 0x203A);
        list.AddRange(new[] { 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6 });
        return list.ToArray();
    }

    private sealed class Atlas(Font font, FontAtlasTexture texture, bool owned)
    {
        public Font Font { get; } = font;
        public FontAtlasTexture Texture { get; } = texture;
        public bool Owned { get; } = owned;
        public Dictionary<int, GlyphInfo> Glyphs { get; } = new();
    }
}
