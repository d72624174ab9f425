using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Game.content;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// The "views" window mode: pictures of the city from the same places at noon and at dusk, at High
/// (a side street on foot, the boulevard from a car, the skyline across the river), with what each
/// frame drew, so that a change to culling or detail can be looked at before and after.
/// </summary>
internal static class ViewCases
{
    internal static int Run(string folder)
    {
        if (!RendererBench.Open(1280, 720))
        {
            Console.Error.WriteLine("Could not open a window for the bench");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(folder);
            Console.WriteLine("| view | draw calls | triangles | shadow draws |");
            Console.WriteLine("|---|---:|---:|---:|");
            foreach (var scene in new[] { CityScene.SceneName, CityScene.DuskSceneName })
            {
                Engine.Reset();
                AppInfo.SetScreenSize(1280, 720);
                SceneCatalog.Register(Engine.Scenes);
                Engine.Rendering.Quality.Level = RenderQuality.High;
                RendererBench.Attach();
                Engine.Scenes.Load(scene);
                Engine.Loop.RunFrames(3);
                var info = SceneObject.FindFirst<CityInfo>() ?? throw new InvalidOperationException("The city scene has no city");
                var camera = SceneObject.FindByName(SceneKit.MainCameraName)?.Transform ?? throw new InvalidOperationException("The city scene has no camera");
                foreach (var (name, eye, target) in Poses(info.plan!))
                {
                    camera.Position = eye;
                    camera.LookAt(target);
                    // Long enough for the flares to settle and the shadow cascades to follow.
                    Engine.Loop.RunFrames(20);
                    var path = Path.Combine(folder, scene + "-" + name + ".png");
                    Engine.Rendering.Capture.HasBackend = true;
                    Engine.Rendering.Capture.Request(path);
                    Engine.Loop.RunFrame(1.0 / 60);
                    var s = Engine.Rendering.Stats;
                    Console.WriteLine($"| {scene} {name} | {s.DrawCalls} | {s.Triangles:N0} | {s.ShadowDrawCalls} |");
                }
            }
            return 0;
        }
        finally
        {
            RendererBench.Close();
        }
    }

    private static IEnumerable<(string Name, Vector3 Eye, Vector3 Target)> Poses(CityPlan plan)
    {
        yield return ("street", plan.ViewPoint, plan.ViewTarget);
        // The game bench's lane down the boulevard, from a chase camera's height.
        yield return ("boulevard", new Vector3(-52f, 2.6f, 165.2f), new Vector3(200f, 1.5f, 165.2f));
        // From the south embankment over the water at the towers of the north bank.
        var river = plan.Water[0];
        var south = river.Min.Y - 12f;
        yield return ("river", new Vector3(-60f, 3f, south), new Vector3(40f, 25f, river.Max.Y + 400f));
    }
}
