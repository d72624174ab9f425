namespace CityDrive.Platform.Core;

/// <summary>Yielded from a routine: resume after this many real seconds, whatever the time scale (a later frame at the earliest).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
