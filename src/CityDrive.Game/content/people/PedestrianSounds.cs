using CityDrive.Game.content.sound;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.people;

/// <summary>
/// The cries of a knocked-down pedestrian, made in code: short voiced bursts (a buzzing source through
/// two vowel resonances, falling in pitch) and one rare long wail.
/// </summary>
public static class PedestrianSounds
{
    public const string Cry1 = "Audio/People/Cry1";
    public const string Cry2 = "Audio/People/Cry2";
    public const string Cry3 = "Audio/People/Cry3";
    public const string Wail = "Audio/People/Wail";

    private static readonly (string Path, AudioClip Clip)[] Clips =
    [
        (Cry1, Make("Cry1", 0.32, 260f, 180f, 730f, 1090f)),
        (Cry2, Make("Cry2", 0.26, 330f, 240f, 570f, 840f)),
        (Cry3, Make("Cry3", 0.38, 210f, 150f, 660f, 1720f)),
        (Wail, Make("Wail", 1.3, 420f, 160f, 700f, 1200f)),
    ];

    public static void Register()
    {
        foreach (var (path, clip) in Clips) ContentRegistry.Register(path, clip);
    }

    public static AudioClip[] Cries() => [Clips[0].Clip, Clips[1].Clip, Clips[2].Clip];

    public static AudioClip[] Rare() => [Clips[3].Clip];

    private static AudioClip Make(string name, double seconds, float fromHz, float toHz, float formant1, float formant2)
    {
        var frames = SoundSynth.Frames(seconds);
        return AudioClip.CreateDeferred(name, 1, frames, () => Voice(frames, fromHz, toHz, formant1, formant2));
    }

    private static float[] Voice(int frames, float fromHz, float toHz, float f1, float f2)
    {
        var source = new float[frames];
        var phase = 0f;
        var noise = new SoundSynth.Noise((uint)(fromHz * 31f + f1));
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var hz = fromHz + (toHz - fromHz) * t * t + 6f * MathF.Sin(i * 0.0021f);
            var dt = hz / SoundSynth.Rate;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            source[i] = SoundSynth.Saw(phase, dt) * 0.8f + noise.Next() * 0.08f;
        }
        var a = (float[])source.Clone();
        var b = (float[])source.Clone();
        SoundSynth.BandPass(a, f1, 5f);
        SoundSynth.BandPass(b, f2, 7f);
        for (var i = 0; i < frames; i++) source[i] = a[i] + 0.6f * b[i];
        SoundSynth.Fade(source, 0.02, 0.12);
        return SoundSynth.Normalize(source, 0.8f);
    }
}
