using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A siren switch that owns its light bar outright: it enables the bar component and sounds the horn
/// while active. Only the bar and horn below this component are touched, so a car without a siren
/// keeps a bar that something else (the driving display) drives by its flags.
/// </summary>
public class Siren : Behaviour
{
    public const float LIFE_TIME = 300f;

    public AudioClip? hornClip;

    [NotCloned] public PoliceBlinker? bliner;
    [NotCloned] public Horn? horn;

    public bool Active { get; private set; }

    protected override void OnWake()
    {
        bliner = GetBelow<PoliceBlinker>(includeInactive: true);
        horn = GetBelow<Horn>(includeInactive: true);
    }

    protected override void OnEnabled() => SetActive(false);

    public void SetActive(bool active)
    {
        Active = active;
        if (bliner != null && !bliner.IsDestroyed) bliner.Enabled = active;
        if (horn == null || horn.IsDestroyed) return;
        if (active) horn.Play();
        else horn.Stop();
    }
}
