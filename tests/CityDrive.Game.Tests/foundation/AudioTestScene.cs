/*
 * Gives audio tests a reset engine whose mixed samples collect in Output as frames run, because
 * the instance registers itself as a capture; subclasses play clips such as Constant, call Run and
 * read the result.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.Tests.foundation;

/// <summary>A fresh engine with the sound library registered and the mixer's output captured.</summary>
public abstract class AudioTestScene : SaveStoreTest, IAudioCapture
{
    protected const double Frame = 1.0 / 60;

    protected readonly List<float> Output = new();

    protected AudioTestScene()
    {
        TestEngine.Reset();
        PrefabPool.ResetForTests();
        GlobalAudioSystem.ResetForTests();
        GlobalAudioSystemConfig.ResetForTests();
        StaticSoundManager.ResetForTests();
        SoundLibrary.Register();
        Engine.Audio.AddCapture(this);
    }

    public override void Dispose()
    {
        // The asset folder is static and would otherwise carry over into the next test.
        Assets.SetFolder(null);
        GlobalAudioSystemConfig.ResetForTests();
        base.Dispose();
    }

    public void Write(ReadOnlySpan<float> interleaved) => Output.AddRange(interleaved);

    protected static void Run(int frames = 1) => Engine.Loop.RunFrames(frames, Frame);

    /// <summary>A mono clip holding one value: its level shows directly in the output.</summary>
    protected static AudioClip Constant(float value, float seconds)
    {
        var data = new float[(int)Math.Round(seconds * AudioWorld.SampleRate)];
        Array.Fill(data, value);
        return AudioClip.Create("constant " + value, 1, data);
    }

    /// <summary>
    /// Samples are interleaved with the right channel last, so the newest left one sits second from
    /// the end; reading it before Run has produced output throws.
    /// </summary>
    protected float LastLeft => Output[^2];
}
