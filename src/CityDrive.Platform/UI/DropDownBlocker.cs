using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>The invisible sheet behind an open drop-down list: a click outside the list closes it.</summary>
internal sealed class DropDownBlocker : UiBehaviour, IPointerClickReceiver
{
    [NotCloned] internal UiDropDown? Owner;

    public void OnPointerClick(PointerData pointer) => Owner?.Hide();
}
