namespace CityDrive.Platform.Core;

/// <summary>How a <see cref="ColorGradient"/> fills the span between two keys.</summary>
public enum GradientBlend
{
    /// <summary>Linear blend from one key to the next.</summary>
    Blend,

    /// <summary>No blend: each key's value covers the span that ends at it.</summary>
    Fixed,
}
