/*
 * Gives the stock car generated tones in place of recorded clips and checks which sources play,
 * and how loud and how high, as revs, gears and tyre slip change. SoundingCar builds the scene,
 * sets the clips and only then calls InitializeSounds, which makes the sources from them. The last
 * test skips the scene and asks EngineSoundLevels for the mix directly. The gear clip passes
 * through the content registry and the static settings, so Dispose clears both.
 */
using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

public sealed class SoundTests : IDisposable
{
    private const string ShiftPath = "Audio/Test/Shift";

    public void Dispose()
    {
        ContentRegistry.Remove(ShiftPath);
        VehicleSettings.Reload();
    }

    /// <summary>
    /// A mono sine wave at 0.3 of full level. The length is seconds times the sample rate, so a 0.3
    /// s tone has three tenths of a second's samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds = 1f)
    {
        var data = new float[(int)(seconds * AudioWorld.SampleRate)];
        for (var i = 0; i < data.Length; i++) data[i] = 0.3f * MathF.Sin(i * 0.05f);
        return AudioClip.Create(name, 1, data);
    }

    private static VehicleController SoundingCar()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(new Vector3(0f, 0f, -300f));
        car.engineHighClip = Tone("high");
        car.engineLowClip = Tone("low");
        car.engineIdleClip = Tone("idle");
        car.skidClip = Tone("skid");
        // The settings name gear clips by path, not by object, so the tone has to be registered
        // under that path for the car to find it.
        ContentRegistry.Register(ShiftPath, Tone("shift", 0.3f));
        VehicleSettings.Instance.gearShiftClips = [ShiftPath];
        car.InitializeSounds();
        return car;
    }

    [Fact]
    public void The_engine_sounds_follow_the_revs_and_stop_with_the_engine()
    {
        var car = SoundingCar();
        Run(1f);
        Assert.All(new[] { car.engineSoundHigh, car.EngineSoundLow, car.EngineSoundIdle }, s => Assert.True(s!.IsPlaying));
        // Copies of the figures at tickover: idle volume, high volume and high pitch, in that
        // order. They stay as they were while the sources change under the gas.
        var idle = (car.EngineSoundIdle!.Volume, car.engineSoundHigh!.Volume, car.engineSoundHigh.Pitch);
        Assert.True(idle.Item1 > 0.3f, "ticking over, the idle sound leads");

        car.gas = 1f;
        // Stops at 85% of the top revs or after 5 s. If the time runs out, the checks below still
        // run at whatever revs were reached.
        RunUntil(() => car.engineRpm > 0.85f * car.maxEngineRpm, 5f);
        Assert.True(car.EngineSoundIdle.Volume < 0.05f);
        Assert.True(car.engineSoundHigh.Volume > idle.Item2 + 0.3f);
        Assert.True(car.engineSoundHigh.Pitch > idle.Item3 + 0.4f);

        car.KillEngine();
        // The sources follow the engine's state as frames run, so a few steps come before each
        // check.
        Steps(2);
        Assert.All(new[] { car.engineSoundHigh, car.EngineSoundLow, car.EngineSoundIdle }, s => Assert.False(s!.IsPlaying));
        car.StartEngine();
        Steps(2);
        Assert.True(car.EngineSoundIdle.IsPlaying);
    }

    [Fact]
    public void Each_shift_plays_a_gear_sound_and_a_slide_the_skid()
    {
        var car = SoundingCar();
        Run(0.5f);
        var shift = car.Transform.FindChild("Gear shift sound")!.SceneObject.Get<SoundSource>()!;
        Assert.False(shift.IsPlaying);
        // With the automatic gearbox off, the shift heard is the one asked for on the next line.
        car.automaticGear = false;
        car.ChangeGear(2);
        Steps(1);
        Assert.True(shift.IsPlaying);
        Assert.False(car.SkidSound!.IsPlaying);

        // Full lock with the handbrake on at 60 km/h breaks the tyres loose, which the skid amount
        // confirms before the sound is checked.
        Launch(car, 60f);
        car.steer = 1f;
        car.handbrake = 1f;
        Run(0.5f);
        Assert.True(car.SkidAmount > 0.3f);
        Assert.True(car.SkidSound.IsPlaying);
        Assert.True(car.SkidSound.Volume > 0.2f);
    }

    [Fact]
    public void Making_the_sounds_again_reuses_the_sources_with_the_new_clips()
    {
        var car = SoundingCar();
        var before = car.engineSoundHigh;
        var clip = Tone("tuned");
        car.engineHighClip = clip;
        car.InitializeSounds();
        Assert.Same(before, car.engineSoundHigh);
        Assert.Same(clip, car.engineSoundHigh!.Clip);
        // High, low, idle, skid and gear shift make five. A second set of sources would show up
        // here as a larger count.
        Assert.Equal(5, car.Transform.Children.Count(c => c.SceneObject.Get<SoundSource>() != null));
    }

    /// <summary>
    /// A share places the volume between the car's own minimum and maximum: 0 expects the minimum,
    /// 1 the maximum. At r = 0.4 the idle sound is therefore at its minimum while the low sound is
    /// at its maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]     // idle sound full, low sound silent
    [InlineData(0.4f, 0f, 1f)]   // at the low sound's peak: the idle gone, the low sound full
    [InlineData(0.8f, 0f, 0f)]   // at its end point the low sound has faded out
    public void The_idle_and_low_sounds_cross_over_at_the_low_sounds_points(float r, float idleShare, float lowShare)
    {
        Engine.Reset();
        var car = new SceneObject("Car").Attach<VehicleController>();
        var levels = EngineSoundLevels.Compute(car, r, 0f, 0f);
        Assert.Equal(MathUtil.Lerp(car.minIdleEngineSoundVolume, car.maxIdleEngineSoundVolume, idleShare), levels.IdleVolume, 3);
        Assert.Equal(MathUtil.Lerp(car.minLowEngineSoundVolume, car.maxLowEngineSoundVolume, lowShare), levels.LowVolume, 3);
        Assert.True(levels.HighPitch >= car.minHighEngineSoundPitch && levels.HighPitch <= car.maxEngineSoundPitch);
    }
}
