using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>Recipes of the knocks and clunks: a trailer's coupling, a body against a wall, a prop knocked.</summary>
internal static class SoundImpacts
{
    /// <summary>The coupler dropping onto the ball (a heavy metallic clunk and a rattle) or lifting off it (a lighter clack).</summary>
    public static float[] Coupling(bool on)
    {
        var b = Buffer(0.5);
        var weight = on ? 1f : 0.7f;
        ReadOnlySpan<(float Hz, float Level, float Decay)> ring = [(410f * weight, 0.5f, 0.09f), (1130f, 0.3f, 0.05f), (2470f, 0.18f, 0.03f), (3900f, 0.1f, 0.02f)];
        AddModes(b, 0, 0.7f, ring);
        AddSweep(b, 0, 0.12, 140f * weight, 60f, on ? 0.6f : 0.3f, 0.04f);
        var rattle = Buffer(0.18);
        AddNoiseBurst(rattle, 0, 0.18, 0.35f, 0.001f, 0.05f, on ? 811u : 823u);
        BandPass(rattle, 2900f, 1.2f);
        Mix(b, rattle, Frames(on ? 0.06 : 0.02));
        if (on) AddModes(b, Frames(0.11), 0.25f, ring);
        Fade(b, 0, 0.05);
        return Normalize(b, 0.8f);
    }

    /// <summary>A body against something solid: a low thump with a dusty scrape.</summary>
    public static float[] Thud()
    {
        var b = Buffer(0.6);
        AddSweep(b, 0, 0.3, 95f, 42f, 0.9f, 0.09f);
        var dust = Buffer(0.4);
        AddNoiseBurst(dust, 0, 0.4, 0.35f, 0.002f, 0.12f, 839u);
        LowPass(dust, 900f);
        Mix(b, dust);
        Fade(b, 0, 0.1);
        return Normalize(b, 0.85f);
    }

    /// <summary>A hollow knock, as of a crate or a bin knocked over.</summary>
    public static float[] Knock()
    {
        var b = Buffer(0.4);
        ReadOnlySpan<(float Hz, float Level, float Decay)> wood = [(220f, 0.6f, 0.06f), (510f, 0.35f, 0.04f), (1320f, 0.15f, 0.02f)];
        AddModes(b, 0, 0.8f, wood);
        AddModes(b, Frames(0.09), 0.35f, wood);
        var tap = Buffer(0.05);
        AddNoiseBurst(tap, 0, 0.05, 0.3f, 0.0005f, 0.01f, 853u);
        BandPass(tap, 1800f, 1f);
        Mix(b, tap);
        Fade(b, 0, 0.08);
        return Normalize(b, 0.75f);
    }
}
