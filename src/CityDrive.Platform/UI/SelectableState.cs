/*
 * Selects the tint in SelectableColors.For, which falls back to the Normal colour.
 */
namespace CityDrive.Platform.UI;

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
