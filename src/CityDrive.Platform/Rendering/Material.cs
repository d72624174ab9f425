using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// How a surface looks: a <see cref="Shader"/> and named properties — colours, floats and textures
/// with offset and scale — plus the render queue that places it in the opaque pass (below 2500) or the
/// transparent pass. Materials are shared assets: a change shows on every renderer that uses the
/// material; a renderer's own copies come from <see cref="Renderer.OwnMaterials"/>.
/// </summary>
/// <remarks>
/// The properties the renderer reads every frame live in fields, so setting "_EmissionColor" each frame
/// costs no lookup and no allocation; other names go to small dictionaries made on first use.
/// </remarks>
public sealed class Material
{
    public const string ColorName = "_Color";
    public const string EmissionName = "_EmissionColor";
    public const string MaskColorName = "_MaskColor";
    public const string RedColorName = "_RedColor";
    public const string GreenColorName = "_GreenColor";
    public const string BlueColorName = "_BlueColor";
    public const string AlphaColorName = "_AlphaColor";
    public const string TintName = "_Tint";
    public const string AtmosphereThicknessName = "_AtmosphereThickness";
    public const string SmoothnessName = "_Glossiness";
    public const string MetallicName = "_Metallic";
    public const string SpecularName = "_Specular";
    public const string BaseTextureName = "_MainTex";
    public const string MaskTextureName = "_MaskTex";

    /// <summary>
    /// Metres per repeat of the base texture laid flat over the world (a float; 0, the default, keeps the
    /// mesh's own texture coordinates): for ground meshes made without any.
    /// </summary>
    public const string WorldTileName = "_WorldTile";

    /// <summary>
    /// A float; 1 makes the mesh's vertex colours tint and dim the glow instead of the surface, so one
    /// shared material (a city's lit windows) can glow in many colours.
    /// </summary>
    public const string GlowFromVertexName = "_GlowFromVertex";

    /// <summary>
    /// A float, 0 (the default) to 1: for glass, the share of the sky the surface mirrors when seen face on
    /// (plain panes 0.04 to 0.1, coated office glass more); toward a grazing view it mirrors all of it, and
    /// the sky shows sharp whatever <see cref="Smoothness"/> says. Smoothness still sizes the sun's glint,
    /// so a pane can mirror the sky without its glint growing sharp enough to clip. 0 leaves the sky's
    /// reflection to smoothness and specular, as on every other surface.
    /// </summary>
    public const string MirrorName = "_Mirror";

    private static int nextId;

    private Color color = Color.White;
    private Color emission = Color.Black;
    private Color maskColor = Color.White;
    private Color redColor = Color.Red;
    private Color greenColor = Color.Green;
    private Color blueColor = Color.Blue;
    private Color alphaColor = Color.White;
    private Color tint = new(0.5f, 0.5f, 0.5f);
    private float atmosphereThickness = 1f;
    private float smoothness = 0.2f;
    private float metallic;
    private float specular = 0.5f;
    private TextureSlot mainTexture = new(null);
    private TextureSlot maskTexture = new(null);
    private Dictionary<string, Color>? otherColors;
    private Dictionary<string, float>? otherFloats;
    private Dictionary<string, TextureSlot>? otherTextures;
    private int renderQueue = -1;
    private bool doubleSided;

    public Material(string name = "Material") : this(Shader.Standard, name)
    {
    }

    public Material(string name, Color color) : this(Shader.Standard, name) => this.color = color;

    public Material(Shader shader, string name = "Material")
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A copy of every property, the shader and the render queue of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Id = Interlocked.Increment(ref nextId);
        Name = source.Name;
        Shader = source.Shader;
        color = source.color;
        emission = source.emission;
        maskColor = source.maskColor;
        redColor = source.redColor;
        greenColor = source.greenColor;
        blueColor = source.blueColor;
        alphaColor = source.alphaColor;
        tint = source.tint;
        atmosphereThickness = source.atmosphereThickness;
        smoothness = source.smoothness;
        metallic = source.metallic;
        specular = source.specular;
        mainTexture = source.mainTexture;
        maskTexture = source.maskTexture;
        renderQueue = source.renderQueue;
        doubleSided = source.doubleSided;
        if (source.otherColors != null) otherColors = new Dictionary<string, Color>(source.otherColors, StringComparer.Ordinal);
        if (source.otherFloats != null) otherFloats = new Dictionary<string, float>(source.otherFloats, StringComparer.Ordinal);
        if (source.otherTextures != null) otherTextures = new Dictionary<string, TextureSlot>(source.otherTextures, StringComparer.Ordinal);
    }

    /// <summary>A number of its own for every material made (sorting and caching use it).</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>Rises with every change, so a backend refreshes what it keeps of the material only then.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => color;
        set => SetColor(ColorName, value);
    }

    /// <summary>Light given off regardless of the lights, "_EmissionColor" (black: none).</summary>
    public Color Emission
    {
        get => emission;
        set => SetColor(EmissionName, value);
    }

    /// <summary>0 (rough) to 1 (mirror): the size of highlights and the strength of the sky's reflection.</summary>
    public float Smoothness
    {
        get => smoothness;
        set => SetFloat(SmoothnessName, value);
    }

    /// <summary>0 (paint, stone) to 1 (bare metal): how much the reflection takes the surface's colour.</summary>
    public float Metallic
    {
        get => metallic;
        set => SetFloat(MetallicName, value);
    }

    /// <summary>
    /// Strength of highlights and reflections, "_Specular", 0 (none) to 1; 0.5 is the natural strength
    /// of paint and stone, higher is wet or polished.
    /// </summary>
    public float Specular
    {
        get => specular;
        set => SetFloat(SpecularName, value);
    }

    /// <summary>
    /// Tightness of the sun's highlight, 1 to 512 (higher: a smaller, sharper spot): another way to say
    /// <see cref="Smoothness"/>, which it sets.
    /// </summary>
    public float Shininess
    {
        get => MathF.Pow(2f, smoothness * 10f + 1f);
        set => Smoothness = (MathF.Log2(Math.Clamp(value, 1f, 512f)) - 1f) / 10f;
    }

    /// <summary>Both faces are drawn (leaves, flat signs, water seen from below).</summary>
    public bool DoubleSided
    {
        get => doubleSided;
        set
        {
            doubleSided = value;
            Version++;
        }
    }

    /// <summary>
    /// Draw order: below <see cref="Shader.TransparentQueueStart"/> in the opaque pass, else in the
    /// transparent pass; lower first within a pass. Starts as the shader's; setting −1 goes back to it.
    /// </summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : Shader.RenderQueue;
        set
        {
            renderQueue = value < 0 ? -1 : Math.Min(value, 5000);
            Version++;
        }
    }

    public bool IsTransparent => RenderQueue >= Shader.TransparentQueueStart;

    /// <summary>The main texture, "_MainTex", or none.</summary>
    public Texture? BaseTexture
    {
        get => mainTexture.Texture;
        set => SetTexture(BaseTextureName, value);
    }

    /// <summary>Whether the material has the property: the ones every material has, or one set on it.</summary>
    public bool HasProperty(string name) => name switch
    {
        ColorName or EmissionName or MaskColorName or RedColorName or GreenColorName or BlueColorName or AlphaColorName or TintName
            or AtmosphereThicknessName or SmoothnessName or MetallicName or SpecularName or BaseTextureName or MaskTextureName => true,
        _ => (otherColors?.ContainsKey(name) ?? false) || (otherFloats?.ContainsKey(name) ?? false) || (otherTextures?.ContainsKey(name) ?? false),
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorName: color = value; break;
            case EmissionName: emission = value; break;
            case MaskColorName: maskColor = value; break;
            case RedColorName: redColor = value; break;
            case GreenColorName: greenColor = value; break;
            case BlueColorName: blueColor = value; break;
            case AlphaColorName: alphaColor = value; break;
            case TintName: tint = value; break;
            default:
                (otherColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
                break;
        }
        Version++;
    }

    /// <summary>The colour property, or clear black when the material has none of that name.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorName => color,
        EmissionName => emission,
        MaskColorName => maskColor,
        RedColorName => redColor,
        GreenColorName => greenColor,
        BlueColorName => blueColor,
        AlphaColorName => alphaColor,
        TintName => tint,
        _ => otherColors != null && otherColors.TryGetValue(name, out var c) ? c : Color.Clear,
    };

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case AtmosphereThicknessName: atmosphereThickness = value; break;
            case SmoothnessName: smoothness = Math.Clamp(value, 0f, 1f); break;
            case MetallicName: metallic = Math.Clamp(value, 0f, 1f); break;
            case SpecularName: specular = Math.Clamp(value, 0f, 1f); break;
            default:
                (otherFloats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
                break;
        }
        Version++;
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => name switch
    {
        AtmosphereThicknessName => atmosphereThickness,
        SmoothnessName => smoothness,
        MetallicName => metallic,
        SpecularName => specular,
        _ => otherFloats != null && otherFloats.TryGetValue(name, out var f) ? f : 0f,
    };

    /// <summary>Puts a texture in the property, keeping its offset and scale.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        var slot = GetTextureSlot(name);
        slot.Texture = texture;
        SetTextureSlot(name, slot);
    }

    public Texture? GetTexture(string name) => GetTextureSlot(name).Texture;

    public void SetTileOffset(string name, Vector2 offset)
    {
        var slot = GetTextureSlot(name);
        slot.Offset = offset;
        SetTextureSlot(name, slot);
    }

    public Vector2 GetTileOffset(string name) => GetTextureSlot(name).Offset;

    public void SetTileScale(string name, Vector2 scale)
    {
        var slot = GetTextureSlot(name);
        slot.Scale = scale;
        SetTextureSlot(name, slot);
    }

    public Vector2 GetTileScale(string name) => GetTextureSlot(name).Scale;

    /// <summary>The texture property with its offset and scale (no texture, offset 0 and scale 1 when unset).</summary>
    public TextureSlot GetTextureSlot(string name) => name switch
    {
        BaseTextureName => mainTexture,
        MaskTextureName => maskTexture,
        _ => otherTextures != null && otherTextures.TryGetValue(name, out var t) ? t : new TextureSlot(null),
    };

    private void SetTextureSlot(string name, TextureSlot slot)
    {
        switch (name)
        {
            case BaseTextureName: mainTexture = slot; break;
            case MaskTextureName: maskTexture = slot; break;
            default:
                (otherTextures ??= new Dictionary<string, TextureSlot>(StringComparer.Ordinal))[name] = slot;
                break;
        }
        Version++;
    }

    public override string ToString() => Name;
}
