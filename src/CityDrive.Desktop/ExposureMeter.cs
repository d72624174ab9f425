using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>
/// The exposure of a frame, read from its own light: how bright a white surface facing the sky is
/// under the sun and the ambient light. A stronger light is exposed down, so a high sun on light paving
/// stays below white; a weak one is exposed up only a little, so that dusk keeps its glow and night
/// stays dark rather than being lifted to a grey day. A day-and-night cycle needs nothing more: its
/// curves change the light, and the exposure follows.
/// </summary>
internal static class ExposureMeter
{
    /// <summary>The light (linear, a white upward face) that is shown as it is; noon in the city is about 1.6.</summary>
    public const float KeyLight = 0.95f;

    public const float Darkest = 0.5f;
    public const float Brightest = 1.1f;

    /// <param name="sunLinear">The sun's colour times its intensity, in linear light.</param>
    /// <param name="sunDirection">Where the sun's light goes (down is negative y).</param>
    /// <param name="ambientSky">The ambient light from above, linear.</param>
    /// <param name="ambientGround">The ambient light from below, linear.</param>
    public static float For(Vector3 sunLinear, Vector3 sunDirection, Vector3 ambientSky, Vector3 ambientGround) =>
        ForLight(Light(sunLinear, sunDirection, ambientSky, ambientGround));

    /// <summary>The exposure for a light of <paramref name="light"/> on a white upward face.</summary>
    public static float ForLight(float light) =>
        // Half the change in light shows as a change in exposure: the eye adapts, but not all the way.
        Math.Clamp(MathF.Sqrt(KeyLight / MathF.Max(light, 1e-4f)), Darkest, Brightest);

    /// <summary>How bright a white face toward the sky is lit (linear luminance).</summary>
    public static float Light(Vector3 sunLinear, Vector3 sunDirection, Vector3 ambientSky, Vector3 ambientGround) =>
        Luma(sunLinear) * MathF.Max(-sunDirection.Y, 0f) + Luma(ambientSky) * 0.75f + Luma(ambientGround) * 0.25f;

    /// <summary>How much of daylight there is, from 0 in the night to 1 once the day is fully up.</summary>
    public static float Daylight(float light) => Math.Clamp((light - 0.08f) / 0.6f, 0f, 1f);

    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
