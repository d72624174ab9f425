using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.content.city;

/// <summary>
/// The city's shared materials, registered by path ("Materials/City/…") so that scenes and later systems
/// (the day and night controller drives the window and lamp glows) find them. Colours of walls, paving
/// and props come from the vertex colours; materials give the surface its finish. Window glass is shared
/// per building style: the lit windows of a style share one material whose glow the night turns on.
/// </summary>
public sealed class CityMaterials
{
    public const string Folder = "Materials/City/";

    public CityMaterials()
    {
        Asphalt = Make("Asphalt", new Color(0.30f, 0.30f, 0.32f), 0.06f, 12f);
        // The render test's grain and slabs, laid over the ground: at street level the road and the
        // pavement read as asphalt and stone rather than flat colour (mipmaps keep them calm far off).
        Asphalt.BaseTexture = RenderTestTextures.Asphalt();
        Asphalt.SetFloat(Material.WorldTileName, 3f);
        Paint = Make("Road Paint", new Color(0.95f, 0.95f, 0.92f), 0.12f, 20f);
        Paving = Make("Paving", Color.White, 0.05f, 10f);
        Paving.BaseTexture = RenderTestTextures.Paving();
        Paving.SetFloat(Material.WorldTileName, 2f);
        Kerb = Make("Kerb Stone", new Color(0.74f, 0.73f, 0.70f), 0.08f, 16f);
        Ground = Make("Ground", Color.White, 0.02f, 8f);
        Water = new Material(Shader.Find(Shader.WaterName), "Water")
        {
            Color = new Color(0.16f, 0.33f, 0.42f, 0.82f),
            Smoothness = 0.95f,
            BaseTexture = Ripples(),
            RenderQueue = Shader.TransparentQueue,
        };
        ContentRegistry.Register(Folder + "Water", Water);
        Quay = Make("Quay Stone", new Color(0.55f, 0.53f, 0.50f), 0.05f, 10f);
        Walls = Make("Walls", Color.White, 0.06f, 12f);
        Roofs = Make("Roofs", Color.White, 0.04f, 10f);
        Trim = Make("Trim", Color.White, 0.15f, 24f);
        DarkGlass = Glass(Make("Glass Dark", new Color(0.16f, 0.20f, 0.26f), 0.8f, 110f), 0.16f);
        ShopGlass = Glass(Make("Glass Shop Windows", new Color(0.32f, 0.40f, 0.46f), 0.8f, 110f), 0.08f);
        ShopGlass.SetFloat(Material.GlowFromVertexName, 1f);
        ClearGlass = new Material(Shader.Find(Shader.TransparentName), "Glass Clear")
        {
            Color = new Color(0.62f, 0.72f, 0.76f, 0.35f),
            Smoothness = 0.9f,
            DoubleSided = true,
        };
        ContentRegistry.Register(Folder + "Glass Clear", ClearGlass);
        Sky = new Material(Shader.Find(Shader.SkyName), "Sky");
        ContentRegistry.Register(Folder + "Sky", Sky);
        Metal = Make("Painted Metal", Color.White, 0.45f, 40f);
        Foliage = Make("Foliage", Color.White, 0.03f, 8f);
        LampGlow = Make("Street Lamp Glow", new Color(1f, 0.95f, 0.82f), 0.2f, 20f);
        SignalOff = Make("Signal Lens Off", new Color(0.10f, 0.10f, 0.10f), 0.6f, 60f);
        SignalRed = Make("Signal Red", new Color(1f, 0.12f, 0.08f), 0.4f, 40f);
        SignalYellow = Make("Signal Yellow", new Color(1f, 0.72f, 0.10f), 0.4f, 40f);
        SignalGreen = Make("Signal Green", new Color(0.20f, 1f, 0.45f), 0.4f, 40f);
        SignalRed.Emission = new Color(0.9f, 0.1f, 0.05f);
        SignalYellow.Emission = new Color(0.9f, 0.6f, 0.05f);
        SignalGreen.Emission = new Color(0.15f, 0.9f, 0.35f);
        ClockFace = Make("Clock Face", new Color(0.96f, 0.94f, 0.86f), 0.2f, 20f);
        foreach (var style in Enum.GetValues<CityBuildingStyle>())
        {
            // One material per style, many lights: each lit pane's vertex colour says which.
            var w = Glass(Make("Windows " + style, WindowColor(style), 0.85f, 120f), WindowMirror(style));
            w.SetFloat(Material.GlowFromVertexName, 1f);
            windows[(int)style] = w;
        }
    }

    // Glass mirrors the sky by its angle, as a flat pane does, so at dusk it takes the sky's colour
    // rather than reading as a flat painted panel; only its sun glint stays as broad as it was (a
    // sharper one clips noon windows to white).
    private static Material Glass(Material m, float mirror)
    {
        m.Metallic = 0.3f;
        m.SetFloat(Material.MirrorName, mirror);
        return m;
    }

    /// <summary>
    /// The light behind lit glass at full night, before each pane's own tint: a near-neutral white, so that
    /// the pane's colour says whether the room is warm or cool (a warm white here turned cool offices cream).
    /// </summary>
    public static readonly Color NightGlow = new(1f, 0.95f, 0.86f);

    private readonly Material[] windows = new Material[Enum.GetValues<CityBuildingStyle>().Length];

    public Material Asphalt { get; }
    public Material Paint { get; }
    public Material Paving { get; }
    public Material Kerb { get; }
    public Material Ground { get; }
    public Material Water { get; }
    public Material Quay { get; }
    public Material Walls { get; }
    public Material Roofs { get; }
    public Material Trim { get; }
    public Material DarkGlass { get; }
    public Material ShopGlass { get; }

    /// <summary>See-through glass (bus shelters).</summary>
    public Material ClearGlass { get; }

    /// <summary>The sky the scene is drawn in front of.</summary>
    public Material Sky { get; }
    public Material Metal { get; }
    public Material Foliage { get; }
    public Material LampGlow { get; }
    public Material SignalOff { get; }
    public Material SignalRed { get; }
    public Material SignalYellow { get; }
    public Material SignalGreen { get; }
    public Material ClockFace { get; }

    /// <summary>The glass of the windows of <paramref name="style"/> that light up at night (shared by every building of the style).</summary>
    public Material Windows(CityBuildingStyle style) => windows[(int)style];

    /// <summary>Every material whose glow follows the time of day: the lit windows, the shop windows and the lamp heads.</summary>
    public IEnumerable<Material> NightGlows()
    {
        foreach (var w in windows) yield return w;
        yield return ShopGlass;
        yield return LampGlow;
        yield return ClockFace;
    }

    /// <summary>The glow of lit windows, lamps and shop fronts for a darkness of 0 (day) to 1 (night).</summary>
    public void SetNight(float darkness)
    {
        darkness = Math.Clamp(darkness, 0f, 1f);
        // Each pane tints this light by its own vertex colour (warm lamps, cool tubes, screens).
        foreach (var style in Enum.GetValues<CityBuildingStyle>())
            windows[(int)style].Emission = (NightGlow * darkness) with { a = 1f };
        ShopGlass.Emission = (NightGlow * (0.8f * darkness)) with { a = 1f };
        LampGlow.Emission = (new Color(1f, 0.86f, 0.6f) * (1.4f * darkness)) with { a = 1f };
        ClockFace.Emission = (new Color(0.9f, 0.86f, 0.7f) * (0.8f * darkness)) with { a = 1f };
    }

    /// <summary>The water's texture spans this many metres.</summary>
    public const float WaterTile = 8f;

    // Soft ripples the water scrolls over.
    private static ImageTexture Ripples()
    {
        const int size = 128;
        var texture = new ImageTexture(size, size, "Water Ripples") { Wrap = TextureWrap.Repeat };
        var random = new RandomSource(13);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var a = MathF.Sin(x * MathF.Tau * 3f / size + MathF.Sin(y * MathF.Tau * 2f / size) * 2f) * 0.5f + 0.5f;
            var b = MathF.Sin(y * MathF.Tau * 4f / size + MathF.Sin(x * MathF.Tau / size) * 3f) * 0.5f + 0.5f;
            var v = 0.78f + 0.3f * a * b + random.Value * 0.04f;
            texture.SetPixel(x, size - 1 - y, new Color(v, v, v, 1f));
        }
        texture.Apply();
        ContentRegistry.Register("Textures/City/Water Ripples", texture);
        return texture;
    }

    // Towers are glazed with coated glass that mirrors a good share of the sky; homes with plain panes.
    private static float WindowMirror(CityBuildingStyle style) => style switch
    {
        CityBuildingStyle.Office or CityBuildingStyle.Showroom or CityBuildingStyle.Landmark => 0.2f,
        _ => 0.1f,
    };

    private static Color WindowColor(CityBuildingStyle style) => style switch
    {
        CityBuildingStyle.Office => new Color(0.22f, 0.32f, 0.42f),
        CityBuildingStyle.Showroom => new Color(0.30f, 0.40f, 0.48f),
        CityBuildingStyle.Landmark => new Color(0.24f, 0.28f, 0.34f),
        _ => new Color(0.20f, 0.24f, 0.30f),
    };

    private static Material Make(string name, Color color, float specular, float shininess)
    {
        var m = new Material(name, color) { Specular = specular, Shininess = shininess };
        ContentRegistry.Register(Folder + name, m);
        return m;
    }
}
