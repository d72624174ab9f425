using System.Globalization;
using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the rendering layer. Without a window: culling and visibility of the render test scene
/// (alone and with 2,000 extra boxes) and the whole headless frame around it. With a window (the
/// "window" mode, under Xvfb in CI): our renderer's CPU time against the library's draw-mesh loop for the
/// boxes, whole frames with rasterising at each quality level, and the draw-call and triangle budgets.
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

    /// <summary>The layer the extra boxes are on, so a camera can draw them alone or leave them out.</summary>
    internal const int BoxLayer = 20;

    /// <summary>Draw calls (without the shadow pass) the render test scene may take at High.</summary>
    internal const int DrawCallBudget = 300;

    /// <summary>Shadow-pass draw calls it may take at High.</summary>
    internal const int ShadowDrawCallBudget = 250;

    /// <summary>Triangles per frame it may draw at High (without the shadow pass).</summary>
    internal const int TriangleBudget = 150_000;

    /// <summary>The window mode: prints its tables, or says why it cannot run.</summary>
    /// <summary><c>-- window [FRAMES]</c>: FRAMES timed frames a row (150 by default; fewer where frames are drawn in software).</summary>
    internal static int RunWindow(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 150;
        var warm = Math.Max(5, frames / 5);
        if (!RendererBench.HasDisplay)
        {
            Console.WriteLine("Window bench skipped: there is no display (DISPLAY and WAYLAND_DISPLAY are unset). Run it under a virtual one:");
            Console.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/CityDrive.Bench -- window");
            return 0;
        }
        SetupScene(2000, cullingOnly: true);
        if (!RendererBench.Open(1280, 720))
        {
            Console.Error.WriteLine("Could not open a window for the bench");
            return 1;
        }
        try
        {
            var camera = SceneObject.FindByName("Main Camera")!.Get<Camera>()!;
            var screenCamera = SceneObject.FindByName("Screen camera")?.Get<Camera>();
            var quality = Engine.Rendering.Quality;
            var boxes = new List<MeshRenderer>();
            foreach (var r in SceneObject.FindByName("Bench boxes")!.GetAllBelow<MeshRenderer>()) boxes.Add(r);

            // The boxes alone, no shadows: our culling, sorting, upload and submission against one draw-mesh per box.
            camera.VisibleLayers = 1 << BoxLayer;
            quality.Shadows = ShadowQuality.Disabled;
            if (screenCamera != null) screenCamera.Enabled = false;
            // The library's loop draws one sample a pixel: so do we, for a like-for-like submission cost.
            RendererBench.EdgeOverride = false;
            var ours = RendererBench.MeasureOurs(300, 30);
            RendererBench.EdgeOverride = null;
            var library = RendererBench.MeasureLibraryLoop(boxes, camera, 300, 30);
            Console.WriteLine("| 2,000 boxes, CPU per frame | ms |");
            Console.WriteLine("|---|---:|");
            Console.WriteLine(F($"| our renderer (culling every renderer of the scene, sorting, uniforms, submission) | {ours:F2} |"));
            Console.WriteLine(F($"| the library's draw-mesh once per box | {library:F2} |"));
            Console.WriteLine(F($"| ratio ours / library (target <= 1.2) | {ours / library:F2} |"));
            Console.WriteLine();

            quality.Shadows = ShadowQuality.All;
            if (screenCamera != null) screenCamera.Enabled = true;
            Console.WriteLine("| 1280x720 frame (culling, drawing, rasterising, showing) | level | ms | fps | draw calls | shadow draw calls | triangles | bytes |");
            Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|");
            var daylight = SceneObject.FindFirst<RenderTestDaylight>()!;
            RendererBench.FrameFigures? sceneHigh = null;
            foreach (var (name, stage, mask, screen) in new[]
            {
                ("render test scene, noon", 0, ~(1 << BoxLayer), true),
                ("render test scene, night", 2, ~(1 << BoxLayer), true),
                ("render test scene, noon, street screen off", 0, ~(1 << BoxLayer), false),
                ("render test scene + 2,000 boxes, noon", 0, -1, true),
            })
            {
                daylight.SetStage(stage);
                camera.VisibleLayers = mask;
                if (screenCamera != null) screenCamera.Enabled = screen;
                for (var level = RenderQuality.High; level >= RenderQuality.Low; level--)
                {
                    quality.Level = level;
                    // As the game's shadows setting does: all shadows at the highest level, hard ones below it.
                    quality.Shadows = level == RenderQuality.High ? ShadowQuality.All : ShadowQuality.Sharp;
                    var f = RendererBench.MeasureFrames(frames, warm);
                    if (stage == 0 && mask != -1 && screen && level == RenderQuality.High) sceneHigh = f;
                    Console.WriteLine(F($"| {name} | {quality.Current.Name} | {f.MillisecondsPerFrame:F1} | {1000.0 / f.MillisecondsPerFrame:F1} | {f.DrawCalls} | {f.ShadowDrawCalls} | {f.Triangles:N0} | {f.BytesPerFrame:F0} |"));
                }
            }
            Console.WriteLine();

            // What smoothing edges costs at each level: the level as it is, against the same level with
            // edges left alone and with the post-process pass in place of multisampling.
            daylight.SetStage(0);
            camera.VisibleLayers = ~(1 << BoxLayer);
            if (screenCamera != null) screenCamera.Enabled = true;
            Console.WriteLine("| render test scene, noon: edges | level | as the level has them, ms | none, ms | post-process pass, ms |");
            Console.WriteLine("|---|---|---:|---:|---:|");
            for (var level = RenderQuality.High; level >= RenderQuality.Low; level--)
            {
                quality.Level = level;
                quality.Shadows = level == RenderQuality.High ? ShadowQuality.All : ShadowQuality.Sharp;
                RendererBench.EdgeOverride = null;
                var asIs = RendererBench.MeasureFrames(frames, warm);
                RendererBench.EdgeOverride = false;
                var none = RendererBench.MeasureFrames(frames, warm);
                RendererBench.EdgeOverride = true;
                var post = RendererBench.MeasureFrames(frames, warm);
                RendererBench.EdgeOverride = null;
                Console.WriteLine(F($"| render test scene, noon | {quality.Current.Name} | {asIs.MillisecondsPerFrame:F1} | {none.MillisecondsPerFrame:F1} | {post.MillisecondsPerFrame:F1} |"));
            }
            Console.WriteLine();
            if (sceneHigh is { } h)
            {
                Console.WriteLine("| budget at High (render test scene, noon) | budget | measured | |");
                Console.WriteLine("|---|---:|---:|---|");
                Console.WriteLine(F($"| draw calls | {DrawCallBudget} | {h.DrawCalls} | {(h.DrawCalls <= DrawCallBudget ? "ok" : "OVER")} |"));
                Console.WriteLine(F($"| shadow draw calls | {ShadowDrawCallBudget} | {h.ShadowDrawCalls} | {(h.ShadowDrawCalls <= ShadowDrawCallBudget ? "ok" : "OVER")} |"));
                Console.WriteLine(F($"| triangles | {TriangleBudget:N0} | {h.Triangles:N0} | {(h.Triangles <= TriangleBudget ? "ok" : "OVER")} |"));
            }
            return 0;
        }
        finally
        {
            RendererBench.Close();
        }
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A grid of small boxes over the junction, all of one mesh and one material, on <see cref="BoxLayer"/>.</summary>
    internal static void AddBoxes(int count)
    {
        if (count == 0) return;
        var mesh = MeshBuilder.Box(new Vector3(0.6f, 0.6f, 0.6f));
        var material = new Material("Bench box", new Color(0.9f, 0.5f, 0.2f)) { Smoothness = 0.4f };
        var holder = new SceneObject("Bench boxes") { Layer = BoxLayer };
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var box = new SceneObject("Bench box") { Layer = BoxLayer };
            box.Transform.SetParent(holder.Transform, false);
            box.Transform.Position = new Vector3(-12f + (i % side) * 0.9f, 3f + (i / side % 5) * 0.9f, -6f + i / side * 0.9f);
            var r = box.Attach<MeshRenderer>();
            r.Mesh = mesh;
            r.CommonMaterial = material;
        }
    }
}
