using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Testing;

namespace CityDrive.Smoke;

/// <summary>
/// A world canvas (a sign, a name tag) is tested against the scene's own depth wherever that depth is
/// kept: behind a wall it is hidden, in the open it shows, with one sample a pixel and with several.
/// </summary>
[Collection(InProcessWindow.Name)]
public class WorldCanvasDepthWindowTests
{
    [Theory]
    [InlineData(RenderQuality.Low)]
    [InlineData(RenderQuality.High)]
    public void A_world_canvas_behind_a_wall_is_hidden_and_one_in_the_open_shows(int level)
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        Engine.Reset();
        Assert.True(RendererBench.Open(320, 240, withInterface: true));
        try
        {
            using var temp = new TempFolder();
            Engine.Rendering.Quality.Level = level;
            var camera = new SceneObject("camera").Attach<Camera>();
            camera.Clear = CameraClear.SolidColor;
            camera.ClearColor = new Color(0f, 0f, 0f);
            var wall = new SceneObject("wall").Attach<MeshRenderer>();
            wall.Mesh = MeshBuilder.Box(new Vector3(4f, 4f, 0.5f));
            wall.Material = new Material(Shader.Find(Shader.UnlitName), "wall") { Color = new Color(1f, 0f, 0f) };
            wall.Transform.Position = new Vector3(-3f, 0f, 10f);
            Sign("covered sign", new Vector3(-3f, 0f, 14f));
            Sign("open sign", new Vector3(3f, 0f, 14f));
            var image = InProcessWindow.Picture(temp);
            // The signs' middles: 44 pixels either side of the picture's centre at 14 m.
            Assert.Equal(0, Green(image, 116));
            Assert.Equal(100, Green(image, 204));
        }
        finally
        {
            RendererBench.Close();
            Engine.Reset();
        }
    }

    private static int Green(PngImage image, int x)
    {
        var count = 0;
        for (var y = 115; y < 125; y++)
        for (var dx = -5; dx < 5; dx++)
        {
            var (r, g, b) = image.Pixel(x + dx, y);
            if (g > 200 && r < 60 && b < 60) count++;
        }
        return count;
    }

    private static void Sign(string name, Vector3 at)
    {
        var sign = new SceneObject(name);
        sign.Transform.Position = at;
        sign.Transform.LocalScale = new Vector3(0.01f);
        var canvas = sign.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Rect.SizeOffset = new Vector2(200f, 200f);
        var face = new SceneObject("face");
        face.Transform.SetParent(sign.Transform, false);
        face.Attach<UiRect>().Stretch();
        face.Attach<UiImage>().Color = new Color(0f, 1f, 0f);
    }
}
