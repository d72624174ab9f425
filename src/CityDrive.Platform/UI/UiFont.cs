using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// A typeface for interface texts, named by the font files that carry it (tried in order; the backend
/// finds them among the system's fonts and falls back to its built-in font).
/// </summary>
public sealed class UiFont : IContentAsset
{
    public UiFont(string name, params string[] files)
    {
        Name = name;
        Files = files;
    }

    /// <summary>The game's text face: a sans serif with Latin and Cyrillic.</summary>
    public static UiFont Sans { get; } = new("Sans", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf");

    /// <summary>Its bold cut, for titles and buttons.</summary>
    public static UiFont SansBold { get; } = new("Sans Bold", "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf");

    public string Name { get; }

    public IReadOnlyList<string> Files { get; }

    public override string ToString() => Name;
}
