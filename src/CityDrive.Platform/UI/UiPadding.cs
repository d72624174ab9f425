/*
 * Holds four edge margins and gives layout code their sum, or the leading one, for an axis.
 */
namespace CityDrive.Platform.UI;

/// <summary>Space kept free inside a layout group's edges.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    internal float Along(int axis) => axis == 0 ? Left + Right : Top + Bottom;

    /// <summary>
    /// The vertical start is the top, because children are placed downwards from it.
    /// </summary>
    internal float Start(int axis) => axis == 0 ? Left : Top;
}
