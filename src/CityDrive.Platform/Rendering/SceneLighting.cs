using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The scene's light that comes from no lamp, its fog and its sky. Surfaces facing up receive
/// <see cref="SkyColor"/>, surfaces facing down <see cref="AmbientColor"/>, those in between a blend,
/// all scaled by <see cref="AmbientIntensity"/> (a scene with one ambient colour sets both). Fog thickens exponentially with distance:
/// what is seen through d metres keeps exp(−<see cref="FogDensity"/> × d) of its own colour. Smooth
/// surfaces reflect the sky, scaled by <see cref="ReflectionIntensity"/>. Scenes set it while they are
/// built; the day-and-night cycle changes it every frame.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>The ambient light from above.</summary>
    public Color SkyColor { get; set; } = new(0.55f, 0.62f, 0.75f);

    /// <summary>The ambient light from below and from the sides.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.33f, 0.30f);

    public float AmbientIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.6f, 0.68f, 0.78f);

    public float FogDensity { get; set; } = 0.004f;

    /// <summary>Strength of the sky's reflection in smooth surfaces (0 to 1 usually).</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>
    /// The sky behind everything, for cameras that clear to it: a material of the sky shader, read for
    /// "_AtmosphereThickness" and "_Tint"; none clears to the camera's colour.
    /// </summary>
    public Material? SkyMaterial { get; set; }
}
