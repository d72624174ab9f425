using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>
/// Paints materials: tints a material through the colour properties its shader understands (car bodies,
/// wheels, glass, traffic cars) and puts a material into one slot of a renderer.
/// </summary>
public static class MaterialPainter
{
    /// <summary>
    /// <paramref name="m"/> tinted with <paramref name="c"/>, on a new copy when <paramref name="instantiateNew"/>.
    /// The masked car-paint shaders take the colour as "_MaskColor", the colour-mask shaders in all four of
    /// their colours, any other shader as its main colour.
    /// </summary>
    public static Material ApplyTint(Material m, Color c, bool instantiateNew)
    {
        var material = instantiateNew ? new Material(m) : m;
        switch (material.Shader.Name)
        {
            case "VX/MaskedStandart(Specular setup)":
            case "Custom/CustomStandard (Specular setup)":
            case "Custom/StandardColor (Specular setup)":
            case "Custom/StandardColor3 (Specular setup)":
                material.SetColor("_MaskColor", c);
                break;
            case "ColorMask/Standard":
            case "ColorMask/Standard (Specular setup)":
                material.SetColor("_RedColor", c);
                material.SetColor("_BlueColor", c);
                material.SetColor("_GreenColor", c);
                material.SetColor("_AlphaColor", c);
                break;
            default:
                material.Color = c;
                break;
        }
        return material;
    }

    /// <summary>
    /// Puts <paramref name="material"/> in slot <paramref name="index"/> of the renderer's shared materials
    /// (when <paramref name="shared"/>) or of its own material copies. A slot outside the renderer's list
    /// is left alone with a warning.
    /// </summary>
    public static void ApplyMaterial(Material material, int index, Renderer renderer, bool shared)
    {
        if (renderer == null) return;
        if (index < 0 || index >= renderer.MaterialCount)
        {
            Log.Warning("No material slot {0} on {1}: it has {2}", index, renderer, renderer.MaterialCount);
            return;
        }
        if (shared)
        {
            var slots = renderer.CommonMaterials;
            slots[index] = material;
            renderer.CommonMaterials = slots;
        }
        else
        {
            var slots = renderer.OwnMaterials;
            slots[index] = material;
            renderer.OwnMaterials = slots;
        }
    }
}
