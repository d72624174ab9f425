using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>Clips with known content, a capture of the mixer's output, and sources placed in a fresh engine.</summary>
internal sealed class AudioTestKit : IAudioCapture
{
    public const double Frame = 1.0 / 60;

    public readonly List<float> Samples = new();

    public AudioTestKit()
    {
        Engine.Reset();
        Engine.Audio.AddCapture(this);
    }

    public void Write(ReadOnlySpan<float> interleaved) => Samples.AddRange(interleaved);

    /// <summary>A mono clip holding one value throughout: any gain shows directly in the output.</summary>
    public static AudioClip Constant(float value, float seconds = 1f)
    {
        var data = new float[(int)(seconds * AudioWorld.SampleRate)];
        Array.Fill(data, value);
        return AudioClip.Create("constant", 1, data);
    }

    public static AudioClip Sine(float hertz, float amplitude = 0.5f, float seconds = 1f)
    {
        var data = new float[(int)(seconds * AudioWorld.SampleRate)];
        for (var i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * hertz * i / AudioWorld.SampleRate);
        return AudioClip.Create("sine", 1, data);
    }

    public static SoundSource Source(AudioClip clip, Vector3? position = null, float blend = 0f, bool play = true)
    {
        var obj = new SceneObject("source");
        obj.Transform.Position = position ?? Vector3.Zero;
        var s = obj.Attach<SoundSource>();
        s.PlayOnWake = false;
        s.Clip = clip;
        s.SpatialAmount = blend;
        s.DopplerScale = 0f;
        if (play) s.Play();
        return s;
    }

    /// <summary>Runs frames and forgets what was mixed before, so the next reads see only what follows.</summary>
    public void RunAndClear(int frames = 1)
    {
        Engine.Loop.RunFrames(frames, Frame);
        Samples.Clear();
    }

    public void Run(int frames = 1) => Engine.Loop.RunFrames(frames, Frame);

    public float Left(int frame) => Samples[2 * frame];

    public float Right(int frame) => Samples[2 * frame + 1];

    public int FrameCount => Samples.Count / 2;

    /// <summary>Root-mean-square of both channels over the captured frames from <paramref name="fromFrame"/>.</summary>
    public double Rms(int fromFrame = 0)
    {
        double sum = 0;
        var n = 0;
        for (var i = 2 * fromFrame; i < Samples.Count; i++)
        {
            sum += Samples[i] * (double)Samples[i];
            n++;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
