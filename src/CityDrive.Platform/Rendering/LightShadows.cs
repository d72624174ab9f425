namespace CityDrive.Platform.Rendering;

/// <summary>The shadows a light casts.</summary>
public enum LightShadows
{
    None,

    /// <summary>Sharp-edged shadows (one shadow-map sample).</summary>
    Hard,

    /// <summary>Shadows with blurred edges (several samples).</summary>
    Soft,
}
