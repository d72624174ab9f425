using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>Recipes of the street props knocked over and broken, and of the ground that sounds under a car.</summary>
internal static class SoundProps
{
    /// <summary>A metal pole or hydrant struck and falling: a ringing clang, then the rattle as it lands.</summary>
    public static float[] MetalKnock()
    {
        var b = Buffer(1.3);
        ReadOnlySpan<(float Hz, float Level, float Decay)> pole = [(312f, 0.55f, 0.45f), (847f, 0.35f, 0.3f), (1633f, 0.22f, 0.18f), (2810f, 0.12f, 0.1f)];
        AddModes(b, 0, 0.8f, pole);
        AddSweep(b, 0, 0.15, 120f, 55f, 0.5f, 0.05f);
        AddModes(b, Frames(0.55), 0.35f, pole);
        var rattle = Buffer(0.3);
        AddNoiseBurst(rattle, 0, 0.3, 0.3f, 0.001f, 0.08f, 9011u);
        BandPass(rattle, 2400f, 1.4f);
        Mix(b, rattle, Frames(0.56));
        Fade(b, 0, 0.2);
        return Normalize(b, 0.8f);
    }

    /// <summary>A plastic bin knocked over: a hollow bonk and its lid clattering.</summary>
    public static float[] BinKnock()
    {
        var b = Buffer(0.7);
        ReadOnlySpan<(float Hz, float Level, float Decay)> shell = [(160f, 0.7f, 0.08f), (390f, 0.35f, 0.05f), (930f, 0.12f, 0.03f)];
        AddModes(b, 0, 0.8f, shell);
        AddModes(b, Frames(0.22), 0.3f, shell);
        var clatter = Buffer(0.25);
        AddNoiseBurst(clatter, 0, 0.25, 0.3f, 0.001f, 0.06f, 9013u);
        BandPass(clatter, 1500f, 1.2f);
        Mix(b, clatter, Frames(0.25));
        Fade(b, 0, 0.1);
        return Normalize(b, 0.75f);
    }

    /// <summary>A bench's boards cracking as it goes over.</summary>
    public static float[] WoodKnock()
    {
        var b = Buffer(0.8);
        ReadOnlySpan<(float Hz, float Level, float Decay)> wood = [(180f, 0.6f, 0.07f), (450f, 0.4f, 0.05f), (1100f, 0.2f, 0.03f)];
        AddModes(b, 0, 0.8f, wood);
        var crack = Buffer(0.12);
        AddNoiseBurst(crack, 0, 0.12, 0.5f, 0.0003f, 0.02f, 9017u);
        HighPass(crack, 1200f);
        Mix(b, crack);
        AddModes(b, Frames(0.3), 0.45f, wood);
        Fade(b, 0, 0.12);
        return Normalize(b, 0.8f);
    }

    /// <summary>A pane breaking: a sharp crack, then the shards tinkling down.</summary>
    public static float[] Glass()
    {
        var b = Buffer(1.4);
        var crack = Buffer(0.08);
        AddNoiseBurst(crack, 0, 0.08, 0.8f, 0.0002f, 0.015f, 9019u);
        HighPass(crack, 2500f);
        Mix(b, crack);
        var noise = new Noise(9023);
        for (var k = 0; k < 40; k++)
        {
            var at = Frames(0.04 + 1.1 * noise.Unit() * noise.Unit());
            var hz = 2600f + 5200f * noise.Unit();
            ReadOnlySpan<(float Hz, float Level, float Decay)> shard = [(hz, 0.5f, 0.04f + 0.05f * noise.Unit()), (hz * 2.63f, 0.25f, 0.02f)];
            AddModes(b, at, 0.1f + 0.15f * noise.Unit(), shard);
        }
        Fade(b, 0, 0.2);
        return Normalize(b, 0.75f);
    }

    /// <summary>Tyres on gravel: a dense crunch of small stones; two seconds, looping.</summary>
    public static float[] Gravel()
    {
        var loop = Frames(2.0);
        var b = new float[loop + Frames(0.2)];
        AddNoiseBurst(b, 0, b.Length / (double)Rate, 0.12f, 0.01f, 100f, 9029u);
        LowPass(b, 1800f);
        var noise = new Noise(9031);
        for (var k = 0; k < 260; k++)
        {
            var at = (int)(noise.Unit() * (b.Length - Frames(0.02)));
            var hz = 900f + 2600f * noise.Unit();
            ReadOnlySpan<(float Hz, float Level, float Decay)> stone = [(hz, 0.5f, 0.006f)];
            AddModes(b, at, 0.15f + 0.2f * noise.Unit(), stone);
        }
        return Normalize(LoopSeam(b, loop), 0.6f);
    }

    /// <summary>Wheels over a bridge deck's joints and boards: a low rumble with a regular knock; two seconds, looping.</summary>
    public static float[] BridgeDeck()
    {
        var loop = Frames(2.0);
        var b = new float[loop + Frames(0.2)];
        AddNoiseBurst(b, 0, b.Length / (double)Rate, 0.3f, 0.01f, 100f, 9037u);
        LowPass(b, 240f);
        ReadOnlySpan<(float Hz, float Level, float Decay)> joint = [(85f, 0.7f, 0.08f), (210f, 0.3f, 0.05f)];
        for (var k = 0; k < 8; k++) AddModes(b, Frames(k * 0.25), 0.5f, joint);
        return Normalize(LoopSeam(b, loop), 0.6f);
    }
}
