using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Smoke;

/// <summary>
/// The interface's font atlases in a real window: the library's copies of each glyph's pixels go once the
/// atlas is made, the atlas keeps one byte a texel (its glyphs' coverage, read as white), and what is left
/// still finds its glyphs and its white corner and unloads without freeing anything twice.
/// </summary>
[Collection(InProcessWindow.Name)]
public class FontAtlasWindowTests
{
    [Fact]
    public void An_atlas_keeps_no_glyph_pixels_of_its_own_yet_finds_its_glyphs_and_unloads_cleanly()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        if (FontFiles.Find(UiFont.Sans.Files) == null) Assert.Skip("No sans font installed; texts use the built-in font");
        Engine.Reset();
        Assert.True(RendererBench.Open(64, 48), "no window could be opened");
        try
        {
            var atlases = new FontAtlases();
            try
            {
                foreach (var size in new[] { 14, 31 })
                {
                    Assert.True(atlases.TryGetGlyph(UiFont.Sans, size, 'A', out var latin));
                    Assert.True(atlases.TryGetGlyph(UiFont.Sans, size, 0x416, out var cyrillic));
                    Assert.True(latin.Width > 0 && cyrillic.Width > 0, "glyphs with no size");
                    Assert.Equal(0, atlases.GlyphImagesHeld(UiFont.Sans, size));
                    var atlas = atlases.AtlasOf(UiFont.Sans, size);
                    Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, atlas.Texture.Format);
                    // Read back as it is stored, the white square the shapes sample is still found.
                    Assert.True(atlas.TryGetWhiteTexel(out _), "the atlas's white corner was not found");
                }
            }
            finally
            {
                // Each owned font unloads its glyphs' pictures: ones let go of already must not be freed again.
                atlases.Dispose();
            }
        }
        finally
        {
            RendererBench.Close();
            Engine.Reset();
        }
    }
}
