using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// The city's day, authored at a few keys of the day value (1 with the sun overhead, 1/6 at the horizon,
/// 0 some 11.5° below it): a crisp noon, a golden dusk, a blue hour and a dark-blue night lit by the
/// ambient light, the lamps and the windows. Retune here when the tone mapping changes.
/// </summary>
public static class CityDayCurves
{
    // Gradients hold their first stop below 0, so the whole night is the night key.
    public const float NightKey = 0f;
    public const float BlueHourKey = 0.08f;
    public const float DuskKey = 0.18f;
    public const float GoldenKey = 0.3f;
    public const float DayKey = 0.6f;
    public const float NoonKey = 1f;

    /// <summary>The sun's pitch on the game's first frame: late morning, so the first streets have shadows.</summary>
    public const float StartPitch = 60f;

    public const float DayDuration = 420f;
    public const float NightDuration = 270f;

    public static void Apply(EnvironmentController e)
    {
        e.defaultPosition = StartPitch;
        e.dayDuration = DayDuration;
        e.nightDuration = NightDuration;
        e.sunColor = Gradient(
            (NightKey, new Color(0.22f, 0.28f, 0.50f)), (BlueHourKey, new Color(0.32f, 0.36f, 0.62f)), (DuskKey, new Color(1f, 0.52f, 0.30f)),
            (GoldenKey, new Color(1f, 0.76f, 0.52f)), (DayKey, new Color(1f, 0.92f, 0.80f)), (NoonKey, new Color(1f, 0.94f, 0.84f)));
        // Noon and dusk as the city's own noon and dusk scenes were retuned under the tone curve: a
        // stronger, warmer sun over a little less sky light gives noon contrast without clipping.
        e.sunIntencity = Keys((NightKey, 0f), (BlueHourKey, 0.05f), (DuskKey, 0.7f), (GoldenKey, 1.1f), (DayKey, 1.55f), (NoonKey, 1.75f));
        e.reflectionIntencity = Keys((NightKey, 0.2f), (BlueHourKey, 0.4f), (DuskKey, 0.7f), (DayKey, 0.9f), (NoonKey, 1f));
        e.fogColor = Gradient(
            (NightKey, new Color(0.04f, 0.06f, 0.11f)), (BlueHourKey, new Color(0.18f, 0.22f, 0.36f)), (DuskKey, new Color(0.55f, 0.42f, 0.45f)),
            (GoldenKey, new Color(0.76f, 0.66f, 0.58f)), (DayKey, new Color(0.66f, 0.74f, 0.86f)), (NoonKey, new Color(0.66f, 0.74f, 0.86f)));
        e.fogDensity = Keys((NightKey, 0.0016f), (BlueHourKey, 0.002f), (DuskKey, 0.0022f), (DayKey, 0.0012f), (NoonKey, 0.0011f));
        // The ambient light takes the sun's own colour, so by day it is far brighter than the city's sky
        // light of the same intensity (a warm white against a pale blue): these keep the light in the
        // shade near the city scenes' own, a quarter of the sunlit side's at noon, so noon keeps its
        // contrast and the exposure its sunlit faces; at dusk the orange sky light stays low, so the shade
        // goes deep gold rather than flat orange; blue hour and night keep the dark-blue light they had.
        e.ambientIntencity = Keys((NightKey, 0.32f), (BlueHourKey, 0.34f), (DuskKey, 0.16f), (GoldenKey, 0.2f), (DayKey, 0.3f), (NoonKey, 0.32f));
        e.atmosphereThickness = Keys((NightKey, 0.3f), (BlueHourKey, 0.42f), (DuskKey, 0.55f), (DayKey, 0.85f), (NoonKey, 0.87f));
        e.skyboxTint = Gradient(
            (NightKey, new Color(0.16f, 0.18f, 0.30f)), (BlueHourKey, new Color(0.3f, 0.32f, 0.48f)), (DuskKey, new Color(0.46f, 0.42f, 0.52f)),
            (DayKey, new Color(0.5f, 0.5f, 0.5f)), (NoonKey, new Color(0.5f, 0.5f, 0.5f)));
        // The light behind lit glass; each window tints it with its own vertex colour (warm lamps, cool
        // tubes), so the gradient only says how much of it shows. Kept below the tone curve's shoulder,
        // where warm light would wash out to cream.
        var glow = CityMaterials.NightGlow;
        e.emissionGradient = Gradient(
            (NightKey, glow), (BlueHourKey, glow * 0.85f), (DuskKey, glow * 0.45f),
            (GoldenKey, new Color(0f, 0f, 0f)), (NoonKey, new Color(0f, 0f, 0f)));
        e.underwaterSunColor = Gradient((NightKey, new Color(0.05f, 0.12f, 0.14f)), (NoonKey, new Color(0.35f, 0.62f, 0.6f)));
        e.underwaterSunIntencity = Keys((NightKey, 0f), (NoonKey, 0.4f));
        e.underwaterReflectionIntencity = Keys((NightKey, 0.05f), (NoonKey, 0.3f));
        e.underwaterFogColor = Gradient((NightKey, new Color(0.01f, 0.04f, 0.05f)), (NoonKey, new Color(0.08f, 0.25f, 0.24f)));
        e.underwaterFogDensity = Keys((NightKey, 0.1f), (NoonKey, 0.06f));
    }

    private static Curve Keys(params (float At, float Value)[] keys)
    {
        var c = new Curve();
        foreach (var (at, v) in keys) c.AddKey(at, v);
        return c;
    }

    private static ColorGradient Gradient(params (float At, Color Color)[] stops)
    {
        var colors = new ColorStop[stops.Length];
        for (var i = 0; i < stops.Length; i++) colors[i] = new ColorStop(stops[i].Color, stops[i].At);
        return new ColorGradient(colors, [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]);
    }
}
