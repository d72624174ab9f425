using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Testing;

namespace CityDrive.Smoke;

/// <summary>
/// A facade's glass stands 3 cm proud of its wall, seen slanting as a tower down the street is: it must
/// cover the wall at every distance to the far cull. With the window's 24-bit depth and the game's 0.1 m
/// near plane, depths 450 m away part only by about 12 cm, and the wall came through the glass in bands
/// that moved as the camera did.
/// </summary>
[Collection(InProcessWindow.Name)]
public class FarGlassWindowTests
{
    private static readonly Color Wall = new(1f, 0f, 0f);
    private static readonly Color Glass = new(0f, 0f, 1f);

    // Low draws one sample a pixel, High several; each keeps its own depth.
    public static TheoryData<string, int, float> Views => new()
    {
        { "near, low", RenderQuality.Low, 12f },
        { "at the far cull, low", RenderQuality.Low, 450f },
        { "at the far cull, high", RenderQuality.High, 450f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Glass_three_centimetres_proud_of_its_wall_covers_it_at_every_distance(string why, int level, float distance)
    {
        using var window = InProcessWindow.Open(320, 240);
        using var temp = new TempFolder();
        Engine.Rendering.Quality.Level = level;
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.NearPlane = 0.1f;
        camera.FarPlane = 500f;
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Color(0f, 0f, 0f);
        // Turned 60 degrees from the view, so that its depth runs through many of the buffer's steps.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60f * MathF.PI / 180f);
        var outward = Vector3.Transform(-Vector3.UnitZ, turn);
        var size = distance * 0.6f;
        var centre = new Vector3(0f, 0f, distance);
        // The glass's material made first is drawn first, so at equal depth the wall drawn after it wins,
        // as a facade's walls did over the glass made before them. The wall's face lies 0.1 m out from
        // its centre, the glass's 0.01 m out from its own.
        Facade("glass", new Vector3(size * 0.5f, size * 0.5f, 0.02f), centre + outward * (0.1f + 0.03f - 0.01f), turn, Glass);
        Facade("wall", new Vector3(size, size, 0.2f), centre, turn, Wall);
        var image = InProcessWindow.Picture(temp);
        int glass = 0, wall = 0;
        // The middle of the picture lies well inside the glass's outline.
        for (var y = 100; y < 140; y++)
        for (var x = 145; x < 175; x++)
        {
            var (r, _, b) = image.Pixel(x, y);
            if (b > 200 && r < 50) glass++;
            else if (r > 200 && b < 50) wall++;
        }
        Assert.True(glass > 0, $"{why}: no glass in the middle of the picture");
        Assert.True(wall == 0, $"{why}: the wall came through the glass at {wall} of {glass + wall} pixels");
    }

    private static void Facade(string name, Vector3 size, Vector3 at, Quaternion turn, Color color)
    {
        var r = new SceneObject(name).Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = new Material(Shader.Find(Shader.UnlitName), name) { Color = color };
        r.Transform.Position = at;
        r.Transform.Rotation = turn;
    }
}
