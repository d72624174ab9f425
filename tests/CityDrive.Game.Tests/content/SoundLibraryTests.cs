/*
 * Checks the samples of the library's sounds, and how the car models and the skid sound use their
 * clips. The main test runs once per library path and measures level, finiteness and the ends of
 * the clip, with the Loops set deciding which rule the ends must meet. The other tests cover
 * engine loop lengths, the brake clip shared by the cars and the skid clip prepared in the
 * background.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.Tests.content;

/// <summary>The shipped sounds: usable levels, no broken samples, no clicks at the ends or at loop seams.</summary>
public sealed class SoundLibraryTests
{
    /// <summary>
    /// A path listed here is judged by its seam; one left out must begin and end near silence, so a
    /// new looping sound has to be added.
    /// </summary>
    private static readonly HashSet<string> Loops =
    [
        SoundLibrary.EngineIdle, SoundLibrary.EngineLow, SoundLibrary.EngineHigh, SoundLibrary.Horn,
        SoundLibrary.Siren, SoundLibrary.Pump, SoundLibrary.Water,
        SoundLibrary.Gravel, SoundLibrary.BridgeDeck,
    ];

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _) in SoundLibrary.Clips) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void EverySoundIsAudibleUnclippedAndEndsOrLoopsWithoutAClick(string path)
    {
        SoundLibrary.Register();
        var clip = ContentRegistry.Get<AudioClip>(path);
        Assert.NotNull(clip);
        var s = clip.CopySamples();
        var ch = clip.Channels;
        // Samples are interleaved: channel c of frame f lies at f * ch + c, which the end checks
        // below rely on.
        Assert.Equal(clip.FrameCount * ch, s.Length);

        var peak = 0f;
        double energy = 0;
        foreach (var v in s) Assert.True(float.IsFinite(v), path + " holds a broken sample");
        for (var i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            energy += s[i] * (double)s[i];
        }
        Assert.InRange(peak, 0.3f, 0.95f);
        // This is the root mean square over the whole clip, so one loud peak in a silent clip does
        // not pass.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.02, path + " is nearly silent");

        for (var c = 0; c < ch; c++)
        {
            var first = s[c];
            var last = s[s.Length - ch + c];
            if (Loops.Contains(path))
            {
                // Across the seam the wave moves no more than it does just before and after it.
                var near = 0f;
                // Takes the largest step between neighbouring frames among the first 64 and the
                // last 64, per channel. If that is 0.02, the seam may jump by up to 0.03.
                for (var i = 1; i < 64; i++)
                {
                    near = MathF.Max(near, MathF.Abs(s[i * ch + c] - s[(i - 1) * ch + c]));
                    near = MathF.Max(near, MathF.Abs(s[s.Length - (i + 1) * ch + c] - s[s.Length - i * ch + c]));
                }
                Assert.True(MathF.Abs(first - last) <= near * 1.5f, $"{path} jumps {MathF.Abs(first - last)} at its loop seam (steps nearby up to {near})");
            }
            else
            {
                Assert.True(MathF.Abs(last) < 0.01f, $"{path} ends on {last}");
                Assert.True(MathF.Abs(first) < 0.05f, $"{path} starts on {first}");
            }
        }
    }

    [Fact]
    public void EngineLoopsAreWholeEngineCycles()
    {
        foreach (var (path, rpm) in new[] { (SoundLibrary.EngineIdle, SoundLibrary.EngineIdleRpm), (SoundLibrary.EngineHigh, SoundLibrary.EngineHighRpm) })
        {
            // This test does not register the library itself, so it falls back to the library's
            // own list when the registry has no clip.
            var clip = ContentRegistry.Get<AudioClip>(path) ?? SoundLibrary.Clips.First(c => c.Path == path).Clip;
            // Two firings per revolution: 1200 rpm would give 40 a second. Four firings make two
            // revolutions, one full four-stroke cycle, so a loop of whole cycles repeats without
            // breaking the rhythm.
            var framesPerFiring = Math.Round(AudioWorld.SampleRate / (rpm / 60.0 * 2.0));
            Assert.Equal(0, clip.FrameCount % (framesPerFiring * 4));
            Assert.InRange(clip.Length, 1.0f, 1.4f);
        }
    }

    [Fact]
    public void every_cars_brake_sound_source_plays_the_library_brake_clip()
    {
        SoundLibrary.Register();
        var clip = ContentRegistry.Get<AudioClip>(SoundLibrary.Brake);
        Assert.NotNull(clip);
        foreach (var design in CarDesigns.All)
        {
            var brake = CarTemplates.GameModel(design.id).Transform.FindPath(CarNames.Brake)!.SceneObject.Get<SoundSource>()!;
            // Same instance, not merely equal sound: the cars share the one registered clip.
            Assert.Same(clip, brake.Clip);
        }
    }

    [Fact]
    public async Task the_skid_squeal_is_made_ahead_of_a_cars_first_skid()
    {
        // Made at the first skid instead, it cost that frame 750 kB and a synthesis.
        DriveSounds.Register();
        var clip = ContentRegistry.Get<AudioClip>(DriveSounds.Skid);
        Assert.NotNull(clip);
        // Register must have set the warming task by now. The time limit turns a stuck synthesis
        // into a failure instead of a hanging test run.
        await DriveSounds.Warming!.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.True(clip.IsReady);
        Assert.Equal(clip.FrameCount, clip.Pcm.Length);
    }
}
