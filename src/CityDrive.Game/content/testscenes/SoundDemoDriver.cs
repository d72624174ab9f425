/*
 * Moves an object along a straight lane and plays engine, horn, gear and click sounds from a
 * scripted timetable, with no vehicle physics behind it. OnWake creates the two looping sources,
 * OnEnabled starts the engine, and OnFrame derives position, revs and horn from the accumulated
 * time. Only revs, gear and the next click time carry over between frames.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// An unseen car for the sound test scene: it drives up the street again and again, revving through
/// its gears with a clunk at each shift, sounds its horn now and then, while a menu clicks.
/// </summary>
public sealed class SoundDemoDriver : Behaviour
{
    public float speed = 16f;
    public float startZ = -90f;
    public float endZ = 90f;
    public float laneX = 2f;

    [NotCloned] private SoundSource? engine;
    [NotCloned] private SoundSource? horn;
    [NotCloned] private float time;
    [NotCloned] private float rpm = 1500f;
    [NotCloned] private int gear = 1;
    [NotCloned] private float nextClick = 3f;

    protected override void OnWake()
    {
        var config = GlobalAudioSystem.Config;
        engine = SceneObject.Attach<SoundSource>();
        engine.PlayOnWake = false;
        engine.Clip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineLow);
        engine.Loop = true;
        engine.SpatialAmount = 1f;
        engine.MinDistance = 5f;
        engine.MaxDistance = 150f;
        engine.DopplerScale = 0.5f;
        engine.Group = config?.CAR_SOUND;

        var hornObject = new SceneObject("Horn");
        // Parented without keeping its world pose, so the horn sits at the car and travels with
        // it.
        hornObject.Transform.SetParent(Transform, keepWorldPose: false);
        horn = hornObject.Attach<SoundSource>();
        horn.PlayOnWake = false;
        horn.Clip = ContentRegistry.Get<AudioClip>(SoundLibrary.Horn);
        horn.Loop = true;
        horn.SpatialAmount = 1f;
        horn.MinDistance = 6f;
        horn.MaxDistance = 200f;
        horn.Group = config?.CAR_SOUND;
        Transform.Position = new Vector3(laneX, 0.5f, startZ);
    }

    protected override void OnEnabled() => engine?.Play();

    protected override void OnFrame()
    {
        if (engine == null || horn == null) return;
        var dt = Engine.Time.Delta;
        time += dt;

        // The remainder wraps the car back to the start: 180 m at 16 m/s takes 11.25 s. Keep endZ
        // above startZ, as equal values give NaN.
        var z = startZ + (time * speed) % (endZ - startZ);
        Transform.Position = new Vector3(laneX, 0.5f, z);

        // Up through four gears, then easing off to a cruise, every eight seconds.
        var phase = time % 8f;
        var accelerating = phase < 6f;
        // Higher gears climb more slowly: from 1500, first gear gains 1700 a second and passes
        // 5200 after about 2.2 s; second then needs about 2.7 s from 2900.
        rpm += (accelerating ? 1700f / gear : -1200f) * dt;
        if (accelerating && rpm > 5200f && gear < 4)
        {
            gear++;
            rpm = 2900f;
            GlobalAudioSystem.PlayClipAtPoint(ContentRegistry.Get<AudioClip>(SoundLibrary.GearShift), Transform.Position, 0.8f, GlobalAudioSystem.Config?.CAR_SOUND, Transform);
        }
        if (!accelerating && rpm < 2000f) rpm = 2000f;
        // Phase is below dt only on the frame where the eight seconds wrap, so each cycle starts
        // in first gear.
        if (phase < dt) gear = 1;
        rpm = Math.Clamp(rpm, 900f, 6000f);
        engine.Pitch = rpm / SoundLibrary.EngineLowRpm;
        engine.Volume = accelerating ? 0.9f : 0.6f;

        // Two blasts per cycle, of 0.6 s and 0.35 s. The horn loops, so it sounds until Stop is
        // called.
        var honk = phase is > 1.5f and < 2.1f or > 2.4f and < 2.75f;
        if (honk && !horn.IsPlaying) horn.Play();
        else if (!honk && horn.IsPlaying) horn.Stop();

        if (time >= nextClick)
        {
            // Stepping from the due time, not from the current time, keeps clicks on a
            // three-second beat despite uneven frames.
            nextClick += 3f;
            GlobalAudioSystem.PlayGuiSound(GlobalAudioSystem.Config?.buttonClip, 0.7f);
        }
    }
}
