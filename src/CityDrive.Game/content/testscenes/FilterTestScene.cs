using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// What edge smoothing and texture filtering are judged on, held still: a thin white road line running
/// off across dark asphalt toward the horizon (its far end thinner than a pixel), and a board of paving
/// slabs seen face-on from so far that every pixel covers several slabs. Plain colours, an even sun
/// without shadows and no fog, so that only the line's edges and the paving's pattern change a pixel.
/// </summary>
public static class FilterTestScene
{
    public const string SceneName = "filter-test";

    /// <summary>Where the board of paving shows in a 1280x720 picture (x, y from the top-left, width, height).</summary>
    public static readonly (int X, int Y, int Width, int Height) PavingArea = (690, 262, 150, 96);

    /// <summary>Where the road line runs in a 1280x720 picture: the ground below the horizon and the board.</summary>
    public static readonly (int X, int Y, int Width, int Height) LineArea = (0, 380, 1280, 340);

    /// <summary>How many times the paving repeats across the board's width and height.</summary>
    public const float PavingRepeats = 240f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.Ambient(new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f), 0.6f);
        Engine.Rendering.Lighting.FogEnabled = false;
        SceneKit.Sun(new Vector3(60f, 20f, 0f), new Color(1f, 1f, 1f), 1f, shadows: LightShadows.None);

        var cube = MeshBuilder.Box(Vector3.One);
        var asphalt = new Material("Filter test asphalt", new Color(0.2f, 0.2f, 0.21f)) { Smoothness = 0f, Specular = 0f };
        var paint = new Material("Filter test line", new Color(0.95f, 0.95f, 0.92f)) { Smoothness = 0f, Specular = 0f };
        var holder = new SceneObject("Filter test");
        SceneKit.Part(holder, "Ground", cube, asphalt, new Vector3(0f, -0.5f, 500f), new Vector3(2000f, 1f, 1000f));
        var line = SceneKit.Part(holder, "Road line", cube, paint, Vector3.Zero, new Vector3(0.1f, 0.02f, 400f));
        // From 15 m ahead to the horizon, slanting across the view so that its edges step from row to row.
        var turn = -4f * MathF.PI / 180f;
        line.Transform.Position = new Vector3(-8f + 200f * MathF.Sin(turn), 0.01f, 15f + 200f * MathF.Cos(turn));
        line.Transform.Angles = new Vector3(0f, -4f, 0f);

        var paving = new Material(Shader.Find(Shader.UnlitName), "Filter test paving") { BaseTexture = RenderTestTextures.Paving() };
        paving.SetTileScale(Material.BaseTextureName, new Vector2(PavingRepeats, PavingRepeats * 4f / 6f));
        var board = new SceneObject("Paving board");
        board.Transform.SetParent(holder.Transform, false);
        board.Transform.Position = new Vector3(4f, 3f, 20f);
        var r = board.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad(6f, 4f);
        r.Material = paving;

        var camera = SceneKit.MainCamera(60f, 0.3f, 1200f, new Color(0.55f, 0.7f, 0.9f), new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 10f));
        camera.Clear = CameraClear.SolidColor;
    }
}
