using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>One level button: switched on, it chooses its scene and online flag.</summary>
public class LevelSelectionToggle : Behaviour
{
    public int level;
    public bool online;

    [NotCloned] public LevelSelection? selection;

    protected override void OnWake()
    {
        selection = GetAbove<LevelSelection>();
        Get<UiToggle>()?.onValueChanged.Subscribe(OnToggle);
    }

    private void OnToggle(bool on)
    {
        if (on) selection?.OnLevelSelected(level, online);
    }
}
