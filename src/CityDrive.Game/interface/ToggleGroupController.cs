using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>On each enable switches on the first of its toggles and the others off, then makes every toggle announce its value.</summary>
public class ToggleGroupController : Behaviour
{
    public UiToggleGroup? toggleGroup;

    [NotCloned] private readonly List<UiToggle> toggles = new();

    protected override void OnWake() => toggleGroup = Get<UiToggleGroup>();

    protected override void OnEnabled()
    {
        toggles.Clear();
        ActiveChildren.Collect(SceneObject, toggles);
        for (var i = 0; i < toggles.Count; i++)
        {
            var toggle = toggles[i];
            toggle.IsOn = i == 0;
            toggle.RaiseValueChanged();
        }
    }
}
