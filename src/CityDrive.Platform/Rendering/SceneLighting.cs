using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The light that comes from everywhere rather than from a lamp: surfaces facing up receive
/// <see cref="SkyColor"/>, surfaces facing down <see cref="AmbientColor"/>, and those in between a blend,
/// all scaled by <see cref="AmbientIntensity"/>. Scenes set it while they are built.
/// </summary>
public sealed class SceneLighting
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.33f, 0.30f);

    public Color SkyColor { get; set; } = new(0.55f, 0.62f, 0.75f);

    public float AmbientIntensity { get; set; } = 1f;
}
