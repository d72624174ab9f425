namespace CityDrive.Platform.UI;

public enum TextEffect
{
    None,

    /// <summary>One copy behind the text, offset by the effect distance.</summary>
    Shadow,

    /// <summary>Four copies around the text, at the effect distance in each diagonal.</summary>
    Outline,
}
