using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>The elements of a race's enter dialog; nothing fills them yet.</summary>
public class RaceEnterDialogUI : Behaviour
{
    public GUIGroup? ui;
    public UiToggle? singleplayerToggle;
    public UiToggle? multiplayerToggle;
    public UiText? nameText;
    public UiImage? image;
    public UiText? reward;

    public void Show(BaseRaceV2 race)
    {
    }
}
