namespace CityDrive.Platform.Rendering;

/// <summary>What one graphics quality level sets.</summary>
/// <param name="Name">Shown in the settings ("Low", "Medium", "High").</param>
/// <param name="ShadowDistance">How far from the camera the sun's shadows reach, in metres.</param>
/// <param name="ShadowResolution">The side of the shadow map in pixels.</param>
/// <param name="DetailScale">Multiplies distances at which detail drops (per-layer cull distances of the scenery).</param>
/// <param name="MaxLamps">How many lamps at most light one object: its nearest among those that reach it.</param>
/// <param name="Multisamples">Samples per pixel for smooth edges (0: none); where the display offers no
/// multisampling, a level that asks for it gets a post-process edge smoothing instead.</param>
/// <param name="Anisotropy">The most texels a minified texture lookup blends along a slanted surface (1: plain trilinear).</param>
public readonly record struct QualityLevel(string Name, float ShadowDistance, int ShadowResolution, float DetailScale, int MaxLamps,
    int Multisamples = 0, int Anisotropy = 1)
{
    /// <summary>Whether edges are smoothed at this level, by multisampling or its fallback.</summary>
    public bool SmoothEdges => Multisamples > 0;
}
