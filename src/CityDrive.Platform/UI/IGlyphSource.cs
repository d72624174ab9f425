namespace CityDrive.Platform.UI;

/// <summary>The font rasterizer the texts are laid out with; the backend provides one per run.</summary>
public interface IGlyphSource
{
    /// <summary>The glyph of <paramref name="codepoint"/> at <paramref name="pixelSize"/>; false when the font lacks it.</summary>
    bool TryGetGlyph(UiFont font, int pixelSize, int codepoint, out GlyphInfo glyph);

    /// <summary>The distance from one line's top to the next line's top at line spacing 1, in pixels.</summary>
    float LineHeight(UiFont font, int pixelSize);
}
