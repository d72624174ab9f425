namespace CityDrive.Platform.UI;

/// <summary>What a text does with a line wider than its rectangle.</summary>
public enum TextWrap
{
    /// <summary>Breaks it at spaces (inside a word when a word alone is too wide).</summary>
    Wrap,

    /// <summary>Lets it run past the rectangle.</summary>
    Overflow,
}
