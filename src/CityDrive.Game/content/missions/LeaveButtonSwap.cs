using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>
/// An online race has two ways out bound to the same action: the online panel's in the set-up card and
/// the running race's under the standings. Only one shows: the running race's while the set-up card
/// is put away.
/// </summary>
public sealed class LeaveButtonSwap : Behaviour
{
    /// <summary>The set-up card (the display's preloader), which carries its own leave button.</summary>
    public GUIGroup? setUp;

    /// <summary>The running race's leave button.</summary>
    public SceneObject? button;

    protected override void OnFrame()
    {
        if (button == null || button.IsDestroyed) return;
        var show = setUp == null || setUp.IsDestroyed || !setUp.IsShown;
        if (button.LiveSelf != show) button.SetLive(show);
    }
}
