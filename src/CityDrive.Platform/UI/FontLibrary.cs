namespace CityDrive.Platform.UI;

/// <summary>Where texts get their glyphs: a fixed-metrics stand-in until the backend installs its rasterizer.</summary>
public static class FontLibrary
{
    private static IGlyphSource source = FixedGlyphs.Instance;

    /// <summary>Smallest and largest pixel size a text is rasterized at.</summary>
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 256;

    public static IGlyphSource Source
    {
        get => source;
        set
        {
            source = value ?? FixedGlyphs.Instance;
            Version++;
        }
    }

    /// <summary>Raised when the source changes: every text lays itself out again.</summary>
    public static int Version { get; private set; }
}
