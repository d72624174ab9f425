using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>One car button of the main menu's list.</summary>
public class CarToggleHolder : Behaviour
{
    /// <summary>The mark on the player's current car.</summary>
    public GUIGroup? defaultCarCheckmark;

    /// <summary>The badge on a car that is not available yet.</summary>
    public SceneObject? lockBadge;

    public UiToggle? toggle => Get<UiToggle>();
}
