using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>A car's horn: the sound source on its own object. Without a source every call does nothing.</summary>
public class Horn : Behaviour
{
    [NotCloned] private SoundSource? mSource;

    public SoundSource? source => mSource != null && !mSource.IsDestroyed ? mSource : null;

    protected override void OnWake() => mSource = Get<SoundSource>();

    public void Play() => source?.Play();

    public void Stop() => source?.Stop();

    /// <summary>One toot over whatever the horn already plays.</summary>
    public void PlayOnShot()
    {
        var s = source;
        s?.PlayOnce(s.Clip);
    }
}
