using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>Recipes of the roadside objects' sounds: the checkpoint's whistle and the speed camera's shutter.</summary>
internal static class SoundWorldObjects
{
    /// <summary>A police whistle: two short trilled blasts of a pea whistle near 2.8 kHz.</summary>
    public static float[] Whistle()
    {
        var b = Buffer(0.9);
        var noise = new Noise(611);
        Blast(b, 0.0, 0.22, noise);
        Blast(b, 0.3, 0.5, noise);
        return Normalize(b, 0.7f);
    }

    private static void Blast(float[] b, double at, double seconds, Noise noise)
    {
        var start = Frames(at);
        var length = Frames(seconds);
        var phase = 0f;
        for (var i = 0; i < length && start + i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // The pea rattles the pitch about 30 times a second.
            var trill = 1f + 0.045f * MathF.Sin(TwoPi * 31f * t);
            phase += TwoPi * 2800f * trill / Rate;
            var envelope = MathF.Min(1f, t / 0.012f) * MathF.Min(1f, (length - i) / (float)Frames(0.03));
            b[start + i] += envelope * (0.6f * MathF.Sin(phase) + 0.12f * MathF.Sin(2f * phase) + 0.08f * noise.Next());
        }
    }

    /// <summary>A speed camera's shutter: a sharp click, a short whir and a second, softer click.</summary>
    public static float[] CameraClick()
    {
        var b = Buffer(0.45);
        var click = Buffer(0.02);
        AddNoiseBurst(click, 0, 0.02, 1f, 0.0002f, 0.004f, 617);
        HighPass(click, 2500f);
        Mix(b, click);
        AddSweep(b, Frames(0.02), 0.12, 1900f, 2400f, 0.12f, 0.06f);
        var second = Buffer(0.02);
        AddNoiseBurst(second, 0, 0.02, 0.6f, 0.0002f, 0.005f, 619);
        HighPass(second, 2000f);
        Mix(b, second, Frames(0.16));
        return Normalize(b, 0.65f);
    }
}
