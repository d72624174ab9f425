/*
 * Names three ways to fit a size, Free being the default value.
 */
namespace CityDrive.Platform.UI;

public enum FitMode
{
    Free,
    MinSize,
    PreferredSize,
}
