using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>One row of an open drop-down list: a click picks its option.</summary>
internal sealed class DropDownItem : UiBehaviour, IPointerClickReceiver
{
    [NotCloned] internal UiDropDown? Owner;
    [NotCloned] internal int Index;

    public void OnPointerClick(PointerData pointer) => Owner?.Pick(Index);
}
