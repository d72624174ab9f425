/*
 * Holds the level choice between the toggles that report it and the load that uses it. Enabling
 * switches the toggles off and locks the start button, OnLevelSelected stores a choice and unlocks
 * it, and LoadSelectedLevel hands the online flag on through SceneTransaction.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>The level choice: a scene and whether to play it online, passed to the next scene in the bag.</summary>
public class LevelSelection : Behaviour
{
    public UiButton? startButton;

    public int SelectedLevel { get; set; }

    public bool Online { get; set; }

    protected override void OnEnabled()
    {
        // The level toggles act on being switched on, so clearing them leaves SelectedLevel and
        // Online as they were.
        foreach (var toggle in SceneObject.GetAllBelow<UiToggle>(includeInactive: true)) toggle.IsOn = false;
        if (startButton != null) startButton.Interactable = false;
    }

    public void OnLevelSelected(int level, bool online)
    {
        SelectedLevel = level;
        Online = online;
        if (startButton != null) startButton.Interactable = true;
    }

    public void LoadSelectedLevel()
    {
        SceneTransaction.Instance.Clear();
        SceneTransaction.Instance.Put(SceneTransaction.ONLINE_TAG, Online ? 1 : 0);
        SceneLoader.LoadScene(SelectedLevel, true, true, SceneLoadMode.Single);
    }
}
