using System.Numerics;
using CityDrive.Game.content;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the rendering layer without a window: culling and visibility of the render test scene
/// (alone and with 2,000 extra boxes), and the whole headless frame around it.
/// </summary>
internal static class RenderCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("render: culling, render test scene", "frame", () => SetupScene(0, cullingOnly: true), 600, 120);
        yield return new BenchCase("render: culling, render test scene + 2,000 boxes", "frame", () => SetupScene(2000, cullingOnly: true), 600, 120);
        yield return new BenchCase("render: headless frame, render test scene + 2,000 boxes", "frame", () => SetupScene(2000, cullingOnly: false), 300, 60);
    }

    /// <summary>Loads the render test scene, adds <paramref name="boxes"/> boxes in front of the camera, returns one frame's work.</summary>
    internal static Action SetupScene(int boxes, bool cullingOnly)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.Load(RenderTestScene.SceneName);
        AddBoxes(boxes);
        Engine.Loop.RunFrames(3);
        if (cullingOnly) return Engine.Rendering.Run;
        return () => Engine.Loop.RunFrame(1.0 / 60);
    }

    /// <summary>A grid of small boxes over the junction, all of one mesh and one material.</summary>
    internal static void AddBoxes(int count)
    {
        if (count == 0) return;
        var mesh = MeshBuilder.Box(new Vector3(0.6f, 0.6f, 0.6f));
        var material = new Material("Bench box", new Color(0.9f, 0.5f, 0.2f)) { Smoothness = 0.4f };
        var holder = new SceneObject("Bench boxes");
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var box = new SceneObject("Bench box");
            box.Transform.SetParent(holder.Transform, false);
            box.Transform.Position = new Vector3(-12f + (i % side) * 0.9f, 3f + (i / side % 5) * 0.9f, -6f + i / side * 0.9f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
    }
}
