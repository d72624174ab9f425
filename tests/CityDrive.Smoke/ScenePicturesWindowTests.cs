using System.Numerics;
using System.Runtime.CompilerServices;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Testing;

namespace CityDrive.Smoke;

/// <summary>
/// A scene's pictures in a real window: a picture painted in code draws as the same picture made whole,
/// holding no pixels once uploaded; they leave video memory when their scene goes and come back with it;
/// the first load's pictures and a later load's are filtered alike, as the quality level says.
/// </summary>
[Collection(InProcessWindow.Name)]
public class ScenePicturesWindowTests
{
    private const int Side = 32;

    // A pattern with rows and columns that differ, so a picture turned over or cut short shows.
    private static void Paint(ImageTexture t)
    {
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
            t.SetPixel(x, y, new Color(x / (float)Side, y / (float)Side, (x ^ y) % 3 == 0 ? 1f : 0.2f));
    }

    [Fact]
    public void a_painted_picture_draws_as_one_made_whole_and_a_scenes_pictures_leave_video_memory_with_it_and_come_back()
    {
        using var window = InProcessWindow.Open(96, 64);
        using var folder = new TempFolder();
        var whole = new ImageTexture(Side, Side, "whole") { Wrap = TextureWrap.Clamp };
        Paint(whole);
        whole.Apply();
        var expected = (byte[])whole.Pixels.Clone();
        var painted = ImageTexture.Painted(Side, Side, "painted", Paint);
        var dropped = new WeakReference<ImageTexture>(null!);
        // One scene shows either picture, so that the two shots differ in nothing else.
        var current = whole;
        Engine.Scenes.AddTestScene(new SceneDefinition("shown", _ => Shown(current, dropped)));
        Engine.Scenes.AddTestScene(new SceneDefinition("empty", _ => new SceneObject("camera").Attach<Camera>()));
        RendererBench.Attach();

        var ofWhole = Shot(folder, "shown");
        current = painted;
        var ofPainted = Shot(folder, "shown");
        Assert.Equal(ofWhole, ofPainted);
        Assert.False(painted.HoldsPixels, "the painted picture kept its pixels once uploaded");
        Assert.True(InVideoMemory("painted") && InVideoMemory("only its scene's"));
        Assert.False(InVideoMemory("whole"), "a picture the scene no longer shows stayed in video memory");
        // Still held here, it took its pixels back from video memory before they went.
        Assert.Equal(expected, whole.Pixels);

        Shot(folder, "empty");
        Assert.False(InVideoMemory("painted") || InVideoMemory("only its scene's"), string.Join("\n", RendererBench.VideoMemory(20)));
        Assert.False(painted.HoldsPixels);
        Assert.False(Alive(dropped), "the renderer still held a gone scene's picture");

        Assert.Equal(ofPainted, Shot(folder, "shown"));
        current = whole;
        Assert.Equal(ofWhole, Shot(folder, "shown"));
        Assert.Equal(0, RendererBench.Counters.UploadsSinceLoad);
    }

    [Fact]
    public void a_picture_is_filtered_as_the_level_says_whether_the_first_load_or_a_later_one_uploads_it()
    {
        using var window = InProcessWindow.Open(160, 96);
        using var folder = new TempFolder();
        // Each load paints its street afresh, so that each load uploads its picture.
        Engine.Scenes.AddTestScene(new SceneDefinition("street", _ => Street()));
        RendererBench.Attach();
        // Without smoothed edges the levels differ in nothing this scene shows but the texels a slanted lookup blends.
        RendererBench.EdgeOverride = false;
        try
        {
            Engine.Rendering.Quality.Level = RenderQuality.High;
            var first = Shot(folder, "street");
            var later = Shot(folder, "street");
            Assert.Equal(first, later);
            if (Gl.MaxAnisotropy < 2) return;
            Engine.Rendering.Quality.Level = RenderQuality.Low;
            Assert.NotEqual(later, Shot(folder, "street"));
        }
        finally
        {
            RendererBench.EdgeOverride = null;
        }
    }

    // A striped street seen along its length from just above it: its picture shrinks far more across the
    // view than along it, where anisotropic filtering shows.
    private static void Street()
    {
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var stripes = new ImageTexture(16, 16, "stripes");
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 16; x++)
            stripes.SetPixel(x, y, (x + y) % 4 < 2 ? new Color(0.9f, 0.9f, 0.85f) : new Color(0.1f, 0.1f, 0.2f));
        stripes.Apply();
        var street = new SceneObject("street").Attach<MeshRenderer>();
        street.Mesh = MeshBuilder.Plane(8f, 80f);
        street.Material = new Material("street") { BaseTexture = stripes };
        street.Material.SetTileScale(Material.BaseTextureName, new Vector2(8f, 80f));
        street.Transform.Position = new Vector3(0f, 0f, 40f);
    }

    // The scene's camera, its picture in front of it, and behind the camera one held by nothing but the
    // scene: listed and uploaded, never seen.
    private static void Shown(ImageTexture picture, WeakReference<ImageTexture> behind)
    {
        new SceneObject("camera").Attach<Camera>();
        Shown(picture, new Vector3(0f, 0f, 6f));
        var only = new ImageTexture(8, 8, "only its scene's");
        behind.SetTarget(only);
        Shown(only, new Vector3(0f, 0f, -6f));
    }

    private static void Shown(ImageTexture picture, Vector3 at)
    {
        var box = new SceneObject("picture").Attach<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(new Vector3(3f, 3f, 0.1f));
        box.Material = new Material("picture") { BaseTexture = picture };
        box.Transform.Position = at;
    }

    private static byte[] Shot(TempFolder folder, string scene)
    {
        Engine.Scenes.Load(scene);
        Engine.Loop.RunFrames(3, 1.0 / 60);
        var path = folder.File(scene + Guid.NewGuid().ToString("N") + ".png");
        Engine.Rendering.Capture.Request(path);
        Engine.Loop.RunFrames(1, 1.0 / 60);
        return File.ReadAllBytes(path);
    }

    private static bool InVideoMemory(string name) => RendererBench.VideoMemory(int.MaxValue).Any(l => l.StartsWith("  " + name + " ", StringComparison.Ordinal));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Alive(WeakReference<ImageTexture> weak)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return weak.TryGetTarget(out _);
    }
}
