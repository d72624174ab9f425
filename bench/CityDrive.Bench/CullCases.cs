using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// Culling's frame budget: the headless render test scene frame with and without 10,000 still renderers
/// out of view, and (the "draws" mode) what the game scene's driving frame would draw, counted from the
/// culled lists: draws (one per sub-mesh and material) and triangles, at High.
/// </summary>
internal static class CullCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("cull: headless frame, render test scene", "frame", () => Setup(0), 600, 60);
        yield return new BenchCase("cull: headless frame, render test scene + 10,000 still renderers out of view", "frame", () => Setup(10_000), 600, 60);
        yield return new BenchCase("cull: the game scene's culling step, driving, buildings hiding what is behind them", "step", () => SetupGameCulling(true), 600, 300);
        yield return new BenchCase("cull: the same without the buildings' sight blockers", "step", () => SetupGameCulling(false), 600, 300);
    }

    private static Action Setup(int extra)
    {
        RenderCases.SetupScene(0, cullingOnly: false);
        StillCases.AddOutOfView(extra);
        return () => Engine.Loop.RunFrame(1.0 / 60);
    }

    private static Action SetupGameCulling(bool blockers)
    {
        var frame = GameSceneCases.SetupForCounts();
        foreach (var b in SceneObject.FindAll<SightBlocker>()) b.Enabled = blockers;
        frame();
        // The culling step alone, again and again at the pose the drive reached.
        return Engine.Rendering.Run;
    }

    /// <summary>Drives the game scene as its bench case does and prints the draws and triangles culling left for the screen.</summary>
    internal static int RunDraws()
    {
        var frame = GameSceneCases.SetupForCounts();
        Engine.Rendering.Quality.Level = RenderQuality.High;
        long draws = 0, triangles = 0;
        int minDraws = int.MaxValue, maxDraws = 0;
        long minTris = long.MaxValue, maxTris = 0;
        const int frames = 600;
        for (var f = 0; f < frames; f++)
        {
            frame();
            int d = 0;
            long t = 0;
            var views = Engine.Rendering.Views;
            for (var v = 0; v < views.Count; v++)
            {
                if (views[v].Camera.OutputTexture != null) continue;
                Count(views[v].Opaque, ref d, ref t);
                Count(views[v].Transparent, ref d, ref t);
            }
            draws += d;
            triangles += t;
            minDraws = Math.Min(minDraws, d);
            maxDraws = Math.Max(maxDraws, d);
            minTris = Math.Min(minTris, t);
            maxTris = Math.Max(maxTris, t);
        }
        var byLayer = new long[32];
        var views2 = Engine.Rendering.Views;
        for (var v = 0; v < views2.Count; v++)
        {
            if (views2[v].Camera.OutputTexture != null) continue;
            var items = views2[v].Opaque.Items;
            for (var i = 0; i < items.Length; i++)
                byLayer[items[i].Renderer.SceneObject.Layer & 31] += items[i].Mesh.SubMeshCount > 1 ? items[i].Mesh.GetSubMesh(items[i].SubMesh).IndexCount / 3 : items[i].Mesh.TriangleCount;
        }
        for (var l = 0; l < 32; l++)
            if (byLayer[l] > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"layer {l}: {byLayer[l]:N0} opaque triangles in the last frame"));
        Console.WriteLine("| game scene, driving down the boulevard, screen cameras at High | mean | min | max |");
        Console.WriteLine("|---|---:|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| draw calls | {draws / frames} | {minDraws} | {maxDraws} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| triangles listed | {triangles / frames:N0} | {minTris:N0} | {maxTris:N0} |"));
        return 0;
    }

    private static bool SameDraw(in DrawItem a, in DrawItem b) =>
        a.Mesh == b.Mesh && a.SubMesh == b.SubMesh && a.Material == b.Material && a.Renderer.ReceiveShadows == b.Renderer.ReceiveShadows;

    private static void Count(DrawList list, ref int draws, ref long triangles)
    {
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            // Equal neighbours go in one instanced call, as the backend draws them.
            if (i == 0 || !SameDraw(list[i - 1], item)) draws++;
            triangles += item.Mesh.SubMeshCount > 1 ? item.Mesh.GetSubMesh(item.SubMesh).IndexCount / 3 : item.Mesh.TriangleCount;
        }
    }
}
