using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Game.content.sound;

namespace CityDrive.Bench;

/// <summary>Cases for the mixer: a busy street of positional sources, per second of mixed audio.</summary>
internal static class AudioCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("audio: 64 positional sources, voice limit 40", "second of audio", () => SetupStreet(40), 30, 15);
        yield return new BenchCase("audio: 64 positional sources, all mixed", "second of audio", () => SetupStreet(64), 30, 15);
    }

    /// <summary>
    /// 64 looping engines, horns and pumps around the listener at 5 to 80 m, a quarter of them behind a
    /// low-pass filter, moving a little every frame; one iteration mixes one second in 60 frames and
    /// drains the output as a sound device would.
    /// </summary>
    private static Action SetupStreet(int maxVoices)
    {
        Engine.Reset();
        SoundLibrary.Register();
        // Every clip made before timing, so the background preparation does not share the clock.
        SoundLibrary.WarmUp();
        Engine.Audio.MaxVoices = maxVoices;
        Engine.Audio.FallbackPose = null;
        new SceneObject("ears").Attach<SoundListener>();
        string[] clips = [SoundLibrary.EngineIdle, SoundLibrary.EngineLow, SoundLibrary.EngineHigh, SoundLibrary.Horn, SoundLibrary.Pump, SoundLibrary.Siren];
        var random = new RandomSource(64);
        var sources = new SoundSource[64];
        for (var i = 0; i < sources.Length; i++)
        {
            var angle = i * (MathF.PI * 2f / sources.Length);
            var distance = 5f + 75f * random.Value;
            var obj = new SceneObject("car " + i);
            obj.Transform.Position = new Vector3(MathF.Cos(angle) * distance, 0.5f, MathF.Sin(angle) * distance);
            var s = obj.Attach<SoundSource>();
            s.PlayOnWake = false;
            s.Clip = ContentRegistry.Get<AudioClip>(clips[i % clips.Length]);
            s.Loop = true;
            s.SpatialAmount = 1f;
            s.MinDistance = 4f;
            s.MaxDistance = 150f;
            s.DopplerScale = 0.5f;
            s.Pitch = 0.7f + 0.8f * random.Value;
            s.Priority = 64 + i % 128;
            if (i % 4 == 0) obj.Attach<LowPassFilter>().CutoffFrequency = 800f + 200f * (i % 10);
            s.Play();
            sources[i] = s;
        }
        var drain = new float[AudioWorld.SampleRate / 60 * AudioWorld.Channels * 2];
        var frame = 0;
        return () =>
        {
            for (var f = 0; f < 60; f++, frame++)
            {
                for (var i = 0; i < sources.Length; i++)
                {
                    var t = sources[i].Transform;
                    t.Position += new Vector3(MathF.Sin(frame * 0.01f + i) * 0.2f, 0f, 0.25f);
                }
                Engine.Audio.Advance(1.0 / 60);
                while (Engine.Audio.Output.Read(drain) > 0)
                {
                }
            }
        };
    }
}
