using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The roof light bar of a police car and its siren. <see cref="IsActive"/> makes the flare groups
/// alternate red and blue (dark for the first period after switching on), <see cref="SoundActive"/>
/// keeps the siren sounding; both are plain flags written by whoever owns the switch.
/// </summary>
public partial class PoliceBlinker : Behaviour
{
    /// <summary>The flares blink.</summary>
    public bool IsActive;

    /// <summary>The siren sounds.</summary>
    public bool SoundActive;

    public float volume = 1f;

    public AudioClip? clip;

    public float maxDistance = 100f;

    public BlinkerFlare[] blinkers = [];

    [NotCloned] public SoundSource? source;

    /// <summary><see cref="IsActive"/> as of the previous frame.</summary>
    [NotCloned] public bool blinkersActive;

    protected override void OnWake()
    {
        source = GlobalAudioSystem.InstantiateSource(Transform.Position, Transform, GlobalAudioSystemConfig.FX_GROUP);
        if (source != null)
        {
            source.PlayOnWake = false;
            source.Clip = clip;
            source.Volume = volume;
            source.MaxDistance = maxDistance;
        }
        for (var i = 0; i < blinkers.Length; i++)
        {
            var group = blinkers[i];
            if (group == null) continue;
            Show(group.red, false);
            Show(group.blue, false);
        }
    }

    protected override void OnFrame()
    {
        var s = source;
        // A clip that ended while the siren is on starts again here, on the next frame.
        if (s != null && !s.IsDestroyed && s.IsPlaying != SoundActive)
        {
            if (SoundActive) s.Play();
            else s.Stop();
        }

        if (IsActive && blinkersActive)
        {
            var dt = Engine.Time.Delta;
            for (var i = 0; i < blinkers.Length; i++)
            {
                var group = blinkers[i];
                if (group == null) continue;
                group.timer += dt;
                if (group.timer < group.period) continue;
                group.stage = group.stage == BlinkerFlare.BLUE ? BlinkerFlare.RED : BlinkerFlare.BLUE;
                group.timer = 0f;
                Show(group.blue, group.stage == BlinkerFlare.BLUE);
                Show(group.red, group.stage == BlinkerFlare.RED);
            }
        }
        else if (!IsActive && blinkersActive)
        {
            for (var i = 0; i < blinkers.Length; i++)
            {
                var group = blinkers[i];
                if (group == null) continue;
                group.timer = 0f;
                group.stage = BlinkerFlare.BLUE;
                Show(group.red, false);
                Show(group.blue, false);
            }
        }
        blinkersActive = IsActive;
    }

    private static void Show(LensFlare?[]? flares, bool on)
    {
        if (flares == null) return;
        for (var i = 0; i < flares.Length; i++)
        {
            var flare = flares[i];
            if (flare != null && !flare.IsDestroyed) flare.SceneObject.SetLive(on);
        }
    }
}
