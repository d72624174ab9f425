/*
 * Keeps a viewed flag in the game data under a key made from id, so indicators with the same id
 * share it. Enabling reads the flag to show or remove the panel, and MarkViewed sets it and hides
 * the panel.
 */
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>A small marker panel shown until the player has used what it points at.</summary>
public class HelpIndicator : Behaviour
{
    public string id = "";

    [NotCloned] public GUIGroup? group;

    private string Key => string.Format(CultureInfo.InvariantCulture, "{0}_viewed", id);

    public bool IsViewed
    {
        get => GameData.GetInt(Key, 0) == 1;
        set => GameData.SetInt(Key, value ? 1 : 0);
    }

    protected override void OnWake() => group = Get<GUIGroup>();

    protected override void OnEnabled()
    {
        // Deactivated directly, without the fade and sound of Hide.
        if (IsViewed) (group != null ? group.SceneObject : SceneObject).SetLive(false);
        else group?.Show();
    }

    public void MarkViewed()
    {
        if (IsViewed) return;
        IsViewed = true;
        group?.Hide();
    }
}
