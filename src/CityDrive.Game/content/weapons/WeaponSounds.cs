using CityDrive.Game.content.sound;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The hand weapons' own clips beside the shots and the reload of the sound library: drawing a weapon,
/// a swing through the air and the blow of a melee weapon. Registered under "Audio/Weapon/…".
/// </summary>
public static class WeaponSounds
{
    public const string Equip = "Audio/Weapon/Equip";
    public const string Swing = "Audio/Weapon/Swing";
    public const string Impact = "Audio/Weapon/Impact";
    public const string Clank = "Audio/Weapon/Clank";

    private static readonly object Gate = new();
    private static (string Path, AudioClip Clip)[]? clips;

    public static void Register()
    {
        SoundLibrary.Register();
        lock (Gate)
        {
            clips ??=
            [
                (Equip, AudioClip.CreateDeferred("Equip", 1, Frames(0.35), MakeEquip)),
                (Swing, AudioClip.CreateDeferred("Swing", 1, Frames(0.4), MakeSwing)),
                (Impact, AudioClip.CreateDeferred("Impact", 1, Frames(0.45), () => MakeBlow(wood: true))),
                (Clank, AudioClip.CreateDeferred("Clank", 1, Frames(0.5), () => MakeBlow(wood: false))),
            ];
        }
        foreach (var (path, clip) in clips) ContentRegistry.Register(path, clip);
    }

    public static AudioClip? Get(string path) => ContentRegistry.Get<AudioClip>(path);

    // Two metal clicks and a short rattle: a weapon coming up into the hand.
    private static float[] MakeEquip()
    {
        var b = Buffer(0.35);
        AddNoiseBurst(b, 0, 0.12, 0.25f, 0.004f, 0.05f, 611);
        AddModes(b, Frames(0.03), 0.35f, [(1450f, 1f, 0.03f), (3600f, 0.5f, 0.012f)]);
        AddModes(b, Frames(0.16), 0.45f, [(980f, 1f, 0.04f), (2650f, 0.6f, 0.02f)]);
        BandPass(b, 2200f, 0.6f);
        Fade(b, 0, 0.05);
        return Normalize(b, 0.6f);
    }

    // Air torn by a quick stroke: band-passed noise rising and falling in pitch.
    private static float[] MakeSwing()
    {
        var b = Buffer(0.4);
        var noise = new Noise(617);
        var filter = new SweepFilter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var shape = MathF.Sin(MathF.PI * MathUtil.Saturate(t / 0.32f));
            filter.LowPass(noise.Next(), 500f + 2600f * shape, 1.4f);
            b[i] = filter.BandPass * shape * shape;
        }
        Fade(b, 0, 0.05);
        return Normalize(b, 0.55f);
    }

    // A dull knock with a body (wood) or a ringing clank (steel).
    private static float[] MakeBlow(bool wood)
    {
        var b = Buffer(wood ? 0.45 : 0.5);
        AddNoiseBurst(b, 0, 0.06, 0.6f, 0.001f, wood ? 0.02f : 0.012f, wood ? 623u : 631u);
        if (wood) AddModes(b, 0, 0.7f, [(180f, 1f, 0.09f), (410f, 0.6f, 0.05f), (930f, 0.3f, 0.02f)]);
        else AddModes(b, 0, 0.55f, [(620f, 1f, 0.18f), (1710f, 0.7f, 0.12f), (3240f, 0.4f, 0.07f)]);
        AddSweep(b, 0, 0.12, 140f, 60f, 0.5f, 0.04f);
        Saturate(b, 1.6f);
        Fade(b, 0, 0.08);
        return Normalize(b, 0.8f);
    }
}
