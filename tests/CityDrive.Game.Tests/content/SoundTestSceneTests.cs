/*
 * Plays the sound test scene through the headless mixer while a recorder captures the mix, then
 * reads the WAV back and judges the samples. The capture is attached before the scene loads, so
 * the opening seconds are recorded too. Loudness is checked second by second, the peak once over
 * the whole dump.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The sound test scene mixed headless and dumped to a WAV file: engine, horn and radio, never silent, never clipped.</summary>
public sealed class SoundTestSceneTests : AudioTestScene
{
    [Fact]
    public void AFewSecondsOfTheStreetAreHeardUnclippedInTheDump()
    {
        var path = Path.Combine(Folder, "street.wav");
        var recorder = new WavRecorder(path, 4.0);
        Engine.Audio.AddCapture(recorder);
        Engine.Scenes.AddTestScene(SoundTestScene.Definition());
        Engine.Scenes.Load(SoundTestScene.SceneName);

        var hornHeard = false;
        for (var frame = 0; frame < 250; frame++)
        {
            Run();
            // Latched with |= because the horn need only sound in some frame; a check after the
            // loop could come when it has already stopped.
            hornHeard |= Array.Exists(SceneObject.FindAll<SoundSource>(), s => s.Clip == ContentRegistry.Get<AudioClip>(SoundLibrary.Horn) && s.IsPlaying);
        }
        Assert.True(recorder.Written);
        Assert.True(hornHeard);
        Assert.True(StaticSoundManager.Instance?.Audio?.IsPlaying);

        var dump = AudioClip.FromWavFile(path);
        Assert.NotNull(dump);
        Assert.Equal(4.0f, dump.Length, 2);
        var samples = dump.CopySamples();
        // One second takes SampleRate * 2 entries of the array, two values per sample frame.
        var second = AudioWorld.SampleRate * 2;
        for (var start = 0; start + second <= samples.Length; start += second)
        {
            double energy = 0;
            for (var i = start; i < start + second; i++) energy += samples[i] * (double)samples[i];
            // Root mean square of the window, so a single click cannot make an otherwise quiet
            // second pass.
            Assert.True(Math.Sqrt(energy / second) > 0.02, $"second {start / second} is nearly silent");
        }
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.1f, AudioWorld.LimiterCeiling + 0.001f);
    }
}
