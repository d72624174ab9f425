using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Kept and moving shadows side by side, under a high sun: a still roof with a ring of posts round it
/// (enough still casters for their depth to be kept), and beside the roof a slab of the same height and
/// thickness sliding along its edge a fixed step each frame, so that it never counts as still. The two
/// shadows meet along one line, the slab's half on open ground and half beside the roof's; behind the
/// slab lies ground it has already crossed.
/// </summary>
public static class ShadowTestScene
{
    public const string SceneName = "shadow-test";

    /// <summary>Metres the slab slides each frame.</summary>
    public const float Step = 0.06f;

    /// <summary>Frames after which the areas below hold (the slab then half beside the roof).</summary>
    public const int Frames = 90;

    // Where things lie in a 1280x720 picture after <see cref="Frames"/> frames (x, y from the top-left, width, height).

    /// <summary>The roof's shadow, away from the slab's.</summary>
    public static readonly (int X, int Y, int Width, int Height) RoofShadowArea = (520, 330, 120, 25);

    /// <summary>The slab's shadow on open ground.</summary>
    public static readonly (int X, int Y, int Width, int Height) SlabShadowArea = (705, 345, 50, 25);

    /// <summary>Across the line where the roof's shadow and the slab's meet.</summary>
    public static readonly (int X, int Y, int Width, int Height) SeamArea = (678, 335, 22, 25);

    /// <summary>Ground the slab's shadow crossed in the frames before.</summary>
    public static readonly (int X, int Y, int Width, int Height) CrossedArea = (700, 420, 60, 120);

    /// <summary>Open ground no shadow ever reached.</summary>
    public static readonly (int X, int Y, int Width, int Height) OpenArea = (300, 500, 200, 100);

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.Ambient(new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f), 0.5f);
        Engine.Rendering.Lighting.FogEnabled = false;
        SceneKit.Sun(new Vector3(80f, 0f, 0f), new Color(1f, 1f, 1f), 1.2f);

        var cube = MeshBuilder.Box(Vector3.One);
        var ground = new Material("Shadow test ground", new Color(0.8f, 0.8f, 0.8f)) { Smoothness = 0f, Specular = 0f };
        var roof = new Material("Shadow test roof", new Color(0.3f, 0.4f, 0.7f)) { Smoothness = 0f, Specular = 0f };
        var holder = new SceneObject("Shadow test");
        SceneKit.Part(holder, "Ground", cube, ground, new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        SceneKit.Part(holder, "Roof", cube, roof, new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
        for (var i = 0; i < 24; i++)
        {
            var angle = i * (2f * MathF.PI / 24f);
            SceneKit.Part(holder, "Post", cube, roof, new Vector3(12f * MathF.Sin(angle), 0.5f, 12f * MathF.Cos(angle)), new Vector3(0.3f, 1f, 0.3f));
        }
        var slab = SceneKit.Part(holder, "Sliding slab", cube, roof, new Vector3(2.75f, 2f, -7f), new Vector3(1.5f, 0.2f, 1.5f));
        slab.Attach<ShadowTestSlide>();

        var camera = SceneKit.MainCamera(60f, 0.3f, 200f, new Color(0.55f, 0.7f, 0.9f), new Vector3(1f, 10f, -9f), new Vector3(1f, 0f, -1.5f));
        camera.Clear = CameraClear.SolidColor;
    }
}
