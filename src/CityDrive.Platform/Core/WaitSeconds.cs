namespace CityDrive.Platform.Core;

/// <summary>
/// Yielded from a routine: resume after this many scaled seconds (a later frame at the earliest, even
/// for 0 s and at time scale 0). The deadline is taken when it is yielded, so one instance can be
/// cached and yielded again.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
