using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>One player's row in a list of players: the lists fill and fade it.</summary>
public class PlayerUI : Behaviour
{
    public UiImage? avatar;
    public UiText? nickname;

    /// <summary>Shown while the player is disconnected.</summary>
    public SceneObject? disconnected;

    /// <summary>The group on the row's own object, taken on waking.</summary>
    public UiGroup? group;

    public UiText? number;
    public UiText? distance;

    protected override void OnWake() => group = Get<UiGroup>();
}
