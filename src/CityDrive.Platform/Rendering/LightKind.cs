namespace CityDrive.Platform.Rendering;

/// <summary>The shape of a light's reach.</summary>
public enum LightKind
{
    /// <summary>Parallel rays from far away, along the light's forward axis (the sun, the moon).</summary>
    Directional,
}
