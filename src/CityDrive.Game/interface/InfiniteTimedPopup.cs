using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>A timed popup that fades in again each time it has faded out, reporting every restart, until deactivated from outside.</summary>
public class InfiniteTimedPopup : TimedPopup
{
    public SceneEvent onPopupRestart = new();

    protected override void OnHidden()
    {
        onPopupRestart.Invoke();
        timer = 0f;
        stage = Stage.SHOWING;
    }
}
