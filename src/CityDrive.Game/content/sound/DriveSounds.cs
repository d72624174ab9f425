using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// The driving sounds the sound library does not have: the tyre squeal of a skid, a seamless loop
/// whose level the car sets from how hard its tyres slide. Registered by path beside the library's.
/// </summary>
public static class DriveSounds
{
    public const string Skid = "Audio/Car/Skid";

    private const double LoopSeconds = 1.6;

    private static readonly object Gate = new();
    private static AudioClip? skid;
    private static Task? warming;

    /// <summary>
    /// Registers the sounds and starts making their samples on a worker, once per process: made at a
    /// car's first skid instead, the squeal would cost that frame its synthesis and most of a megabyte.
    /// </summary>
    public static void Register()
    {
        AudioClip clip;
        lock (Gate)
        {
            clip = skid ??= AudioClip.CreateDeferred("Skid", 1, Frames(LoopSeconds), Squeal);
            warming ??= Task.Run(clip.Prepare);
        }
        ContentRegistry.Register(Skid, clip);
    }

    /// <summary>The background making of the samples started by <see cref="Register"/>; none before it.</summary>
    internal static Task? Warming
    {
        get
        {
            lock (Gate) return warming;
        }
    }

    /// <summary>
    /// Rubber squealing on asphalt: noise through narrow resonances with an overtone, over a rough hiss
    /// of the tread, and a gentle saturation to bind them.
    /// </summary>
    private static float[] Squeal()
    {
        var loop = Frames(LoopSeconds);
        var seam = Frames(0.1);
        var take = new float[loop + seam];
        var noise = new Noise(4099);
        // Two resonances a little apart, crossfaded, make the pitch wander as a sliding tyre's does.
        var lowA = Biquad.BandPass(1200f, 18f);
        var lowB = Biquad.BandPass(1310f, 18f);
        var high = Biquad.BandPass(2550f, 24f);
        var hiss = Biquad.BandPass(3800f, 0.9f);
        for (var i = 0; i < take.Length; i++)
        {
            var t = i / (float)Rate;
            var mix = 0.5f + 0.5f * MathF.Sin(TwoPi * t / (float)LoopSeconds * 2f);
            var n = noise.Next();
            var body = lowA.Process(n) * (1f - mix) + lowB.Process(n) * mix;
            take[i] = 6f * body + 3f * high.Process(n) + 0.25f * hiss.Process(noise.Next());
        }
        Saturate(take, 1.6f);
        return Normalize(LoopSeam(take, loop, periodic: true), 0.7f);
    }
}
