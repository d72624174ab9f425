namespace CityDrive.Platform.Rendering;

/// <summary>The ways the renderer knows to shade a surface; every shader name maps to one of them.</summary>
public enum ShaderFamily
{
    /// <summary>Lit by the sun, lamps and ambient light: main colour, texture, emission, smoothness, metallic.</summary>
    Standard,

    /// <summary>Standard, with "_MaskColor" tinting the regions the "_MaskTex" marks (all of it without one): car paint.</summary>
    Masked,

    /// <summary>Standard, with four colours ("_RedColor", "_GreenColor", "_BlueColor", "_AlphaColor") chosen by the channels of "_MaskTex" or, without one, of the vertex colour.</summary>
    ColorMask,

    /// <summary>Lit and see-through by the main colour's alpha, with a strong sky reflection: glass.</summary>
    Transparent,

    /// <summary>The main colour and texture as they are, no light: signs, blob shadows, markers.</summary>
    Unlit,

    /// <summary>See-through, with its "_MainTex" scrolled by its offset and a moving sheen.</summary>
    Water,

    /// <summary>The procedural sky behind everything: sun direction, "_AtmosphereThickness", "_Tint".</summary>
    Sky,

    /// <summary>Additive glow sprites: lens flares, lamp halos, particles.</summary>
    Flare,
}
