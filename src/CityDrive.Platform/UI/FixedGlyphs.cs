namespace CityDrive.Platform.UI;

/// <summary>
/// Glyphs without a font: every character is 0.55 em wide (a space 0.3 em), its box 0.5 em wide and
/// 0.7 em tall. Headless runs lay texts out with these, so layout is deterministic without a window.
/// </summary>
public sealed class FixedGlyphs : IGlyphSource
{
    public static FixedGlyphs Instance { get; } = new();

    public bool TryGetGlyph(UiFont font, int pixelSize, int codepoint, out GlyphInfo glyph)
    {
        var advance = codepoint == ' ' ? 0.3f * pixelSize : 0.55f * pixelSize;
        glyph = new GlyphInfo(advance, 0.025f * pixelSize, 0.2f * pixelSize, 0.5f * pixelSize, 0.7f * pixelSize, 0f, 0f, 1f, 1f, null);
        return true;
    }

    public float LineHeight(UiFont font, int pixelSize) => 1.2f * pixelSize;
}
