namespace CityDrive.Platform.Rendering;

/// <summary>What one graphics quality level sets.</summary>
/// <param name="Name">Shown in the settings ("Low", "Medium", "High").</param>
/// <param name="ShadowDistance">How far from the camera the sun's shadows reach, in metres.</param>
/// <param name="ShadowResolution">The side of the shadow map in pixels.</param>
/// <param name="DetailScale">Multiplies distances at which detail drops (per-layer cull distances of the scenery).</param>
/// <param name="MaxLamps">How many lamps at most light one object: its nearest among those that reach it.</param>
public readonly record struct QualityLevel(string Name, float ShadowDistance, int ShadowResolution, float DetailScale, int MaxLamps);
