using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>
/// The sky's colours for a sun direction, in linear light: the zenith and horizon (which surfaces also
/// reflect), the glow round the sun and how bright the stars are. Day blue, a warm band at sunrise and
/// sunset, deep blue night. A thicker atmosphere makes the horizon paler and the sunset redder; the
/// tint (grey 0.5 = none) colours it all.
/// </summary>
internal readonly record struct SkyColors(Vector3 Zenith, Vector3 Horizon, Vector3 SunGlow, float Stars, float Day)
{
    public static SkyColors For(Vector3 sunDirection, float thickness, Vector3 tint)
    {
        // Height of the sun: 1 overhead, 0 on the horizon, negative at night.
        var h = -sunDirection.Y;
        var day = Smooth(-0.12f, 0.25f, h);
        var dusk = MathF.Max(0f, 1f - MathF.Abs(h - 0.02f) / 0.25f);
        thickness = Math.Clamp(thickness, 0f, 5f);

        var dayZenith = new Vector3(0.10f, 0.26f, 0.66f);
        var dayHorizon = Vector3.Lerp(new Vector3(0.42f, 0.58f, 0.82f), new Vector3(0.75f, 0.80f, 0.86f), MathF.Min(thickness, 1.5f) / 1.5f);
        var duskHorizon = Vector3.Lerp(new Vector3(0.85f, 0.45f, 0.22f), new Vector3(0.95f, 0.32f, 0.12f), MathF.Min(thickness, 1.5f) / 1.5f);
        var nightZenith = new Vector3(0.004f, 0.007f, 0.022f);
        var nightHorizon = new Vector3(0.018f, 0.026f, 0.05f);

        var zenith = Vector3.Lerp(nightZenith, dayZenith, day);
        var horizon = Vector3.Lerp(nightHorizon, dayHorizon, day);
        horizon = Vector3.Lerp(horizon, duskHorizon, dusk * 0.8f);
        zenith = Vector3.Lerp(zenith, new Vector3(0.16f, 0.18f, 0.36f), dusk * 0.35f);
        var glow = Vector3.Lerp(new Vector3(1.0f, 0.95f, 0.85f), new Vector3(1.0f, 0.55f, 0.25f), dusk) * Smooth(-0.1f, 0.05f, h);

        var t = tint * 2f;
        return new SkyColors(zenith * t, horizon * t, glow, 1f - Smooth(-0.2f, 0.02f, h), day);
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
