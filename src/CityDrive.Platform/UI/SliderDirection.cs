/*
 * Names four slider directions, two per axis, with LeftToRight the default value.
 */
namespace CityDrive.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
