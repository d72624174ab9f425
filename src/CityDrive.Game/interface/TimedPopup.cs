using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// A panel that hides itself <see cref="durationSeconds"/> scaled seconds after it is fully shown.
/// The fades run on real time, the display time on game time: a timed popup stays up while paused.
/// </summary>
public class TimedPopup : GUIGroup
{
    public float durationSeconds = 60f;

    protected override void OnShown()
    {
        base.OnShown();
        timer = durationSeconds;
    }

    protected override void LateStep()
    {
        base.LateStep();
        if (stage != Stage.SHOWN) return;
        if (timer < 0f) Hide();
        else timer -= Engine.Time.Delta;
    }
}
