namespace CityDrive.Platform.Rendering;

/// <summary>
/// A named way of shading: the name content and the game refer to, the family the renderer draws it
/// with, and the render queue its materials start with. Shaders are immutable and found by name.
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string TransparentName = "CityDrive/Glass";
    public const string UnlitName = "CityDrive/Unlit";
    public const string WaterName = "CityDrive/Water";
    public const string SkyName = "CityDrive/Sky";
    public const string FlareName = "CityDrive/Flare";
    public const string MaskedName = "VX/MaskedStandart(Specular setup)";
    public const string ColorMaskName = "ColorMask/Standard";

    /// <summary>Below it the opaque pass, from it on the transparent pass.</summary>
    public const int TransparentQueueStart = 2500;

    public const int BackgroundQueue = 1000;
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private Shader(string name, ShaderFamily family, int queue)
    {
        Name = name;
        Family = family;
        RenderQueue = queue;
    }

    public string Name { get; }

    public ShaderFamily Family { get; }

    /// <summary>The render queue a material made with this shader starts with.</summary>
    public int RenderQueue { get; }

    public static Shader Standard => Find(StandardName);

    /// <summary>
    /// The shader of a name. The masked car-paint names and the colour-mask names map to those families;
    /// our own names to theirs; any other name is a standard lit shader that keeps its name.
    /// </summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Known.TryGetValue(name, out var shader))
            {
                var family = FamilyOf(name);
                shader = new Shader(name, family, QueueOf(family));
                Known.Add(name, shader);
            }
            return shader;
        }
    }

    /// <summary>The family a shader name is drawn with.</summary>
    public static ShaderFamily FamilyOf(string name) => name switch
    {
        "VX/MaskedStandart(Specular setup)" or "Custom/CustomStandard (Specular setup)" or
            "Custom/StandardColor (Specular setup)" or "Custom/StandardColor3 (Specular setup)" => ShaderFamily.Masked,
        "ColorMask/Standard" or "ColorMask/Standard (Specular setup)" => ShaderFamily.ColorMask,
        TransparentName => ShaderFamily.Transparent,
        UnlitName => ShaderFamily.Unlit,
        WaterName => ShaderFamily.Water,
        SkyName => ShaderFamily.Sky,
        FlareName => ShaderFamily.Flare,
        _ => ShaderFamily.Standard,
    };

    private static int QueueOf(ShaderFamily family) => family switch
    {
        ShaderFamily.Sky => BackgroundQueue,
        ShaderFamily.Transparent or ShaderFamily.Water or ShaderFamily.Flare => TransparentQueue,
        _ => OpaqueQueue,
    };

    public override string ToString() => Name;
}
