namespace CityDrive.Platform.UI;

/// <summary>Where content sits in its rectangle (text, children of a layout group).</summary>
public enum UiAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
