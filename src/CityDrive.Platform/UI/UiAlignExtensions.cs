namespace CityDrive.Platform.UI;

public static class UiAlignExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this UiAlign align) => (int)align % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(this UiAlign align) => 1f - (int)align / 3 * 0.5f;
}
