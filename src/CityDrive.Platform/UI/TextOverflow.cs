namespace CityDrive.Platform.UI;

/// <summary>What a text does with lines below its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Leaves out the lines that do not fit.</summary>
    Truncate,

    /// <summary>Lets them run past the rectangle.</summary>
    Overflow,
}
