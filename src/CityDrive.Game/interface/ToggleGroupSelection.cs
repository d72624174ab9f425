using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Remembers which of its toggles was chosen, in the save store under <see cref="prefsTag"/>, and chooses it again when enabled.</summary>
public class ToggleGroupSelection : Behaviour
{
    public string prefsTag = "";
    public UiToggle[] toggles = Array.Empty<UiToggle>();

    /// <summary>The stored choice, clamped to the toggles there are.</summary>
    private int SelectedToggle
    {
        get
        {
            if (toggles.Length == 0 || string.IsNullOrEmpty(prefsTag)) return 0;
            return Math.Clamp(GameData.GetInt(prefsTag, 0), 0, toggles.Length - 1);
        }
        set
        {
            if (toggles.Length == 0 || string.IsNullOrEmpty(prefsTag)) return;
            GameData.SetInt(prefsTag, Math.Clamp(value, 0, toggles.Length - 1));
        }
    }

    protected override void OnWake()
    {
        var found = new List<UiToggle>();
        ActiveChildren.Collect(SceneObject, found);
        toggles = found.ToArray();
        foreach (var toggle in toggles) toggle.onValueChanged.Invoke(false);
    }

    protected override void OnEnabled()
    {
        var selected = SelectedToggle;
        for (var i = 0; i < toggles.Length; i++) toggles[i].IsOn = i == selected;
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            if (!toggles[i].IsOn) continue;
            SelectedToggle = i;
            return;
        }
    }
}
