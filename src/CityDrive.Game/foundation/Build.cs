using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Sets the frame-rate cap when it wakes; 0 or less removes the cap.</summary>
public class Build : Behaviour
{
    public int maxFrameRate = 60;

    protected override void OnWake() => Engine.Time.FrameRateCap = maxFrameRate > 0 ? maxFrameRate : -1;
}
