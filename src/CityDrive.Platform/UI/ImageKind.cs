namespace CityDrive.Platform.UI;

public enum ImageKind
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners kept at their size, edges and centre stretched (rounded panels).</summary>
    Sliced,

    /// <summary>Only a part shown, by <see cref="UiImage.FillFraction"/> (gauges).</summary>
    Filled,
}
