using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// How a surface looks under the scene's lights: its base colour (multiplied with the vertex colours),
/// the light it gives off by itself, and how strongly it shows the sun's highlight. Materials are
/// shared assets; a change shows on every renderer that uses the material.
/// </summary>
public sealed class Material
{
    private float specular = 0.15f;
    private float shininess = 24f;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light given off regardless of the lights (black: none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the sun's highlight, 0 (matte) to 1.</summary>
    public float Specular
    {
        get => specular;
        set => specular = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Tightness of the highlight: higher is a smaller, sharper spot.</summary>
    public float Shininess
    {
        get => shininess;
        set => shininess = Math.Clamp(value, 1f, 512f);
    }

    public override string ToString() => Name;
}
