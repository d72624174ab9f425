namespace CityDrive.Platform.Rendering;

/// <summary>The shape of a light's reach.</summary>
public enum LightKind
{
    /// <summary>Parallel rays from far away, along the light's forward axis (the sun, the moon).</summary>
    Directional,

    /// <summary>From its position in every direction, fading out at its range (a street lamp's glow).</summary>
    Point,

    /// <summary>From its position in a cone along its forward axis (headlights, a lamp's pool of light).</summary>
    Spot,
}
