using System.Diagnostics;
using System.Globalization;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// The game scene in a 1280x720 window at a quality level (High unless named), with its interface, the player driving down the boulevard as in the
/// headless game case: what a frame draws, what the shadow pass and the flare read-back cost, whether
/// anything is uploaded after the load, what a frame allocates and the process's peak memory.
/// </summary>
internal static class GameWindowCases
{
    private const int Frames = 250;

    internal static int Run(string levelName)
    {
        var level = Array.FindIndex(new[] { "low", "medium", "high" }, n => n.Equals(levelName, StringComparison.OrdinalIgnoreCase));
        if (level < 0)
        {
            Console.Error.WriteLine($"No quality level '{levelName}': low, medium or high");
            return 2;
        }
        if (!RendererBench.Open(1280, 720, withInterface: true))
        {
            Console.Error.WriteLine("Could not open a window for the bench");
            return 1;
        }
        try
        {
            long beforeLoad = 0;
            var frame = GameSceneCases.Setup(
                whole: true,
                beforeLoad: () =>
                {
                    Engine.Rendering.Quality.Level = level;
                    // As the game's shadows setting does: all shadows at the highest level, hard ones below it.
                    Engine.Rendering.Quality.Shadows = level == RenderQuality.High ? ShadowQuality.All : ShadowQuality.Sharp;
                    RendererBench.Attach();
                    beforeLoad = Process.GetCurrentProcess().WorkingSet64;
                });
            var uploadsAtLoad = RendererBench.Counters.LoadUploads;
            // "--layers" adds what the triangles were spent on (its counting costs the frame some bytes and time).
            var ledger = new TriangleLedger(breakdown: Environment.GetCommandLineArgs().Contains("--layers"));
            var ui = InterfaceCost.Take();
            var f = RendererBench.MeasureDriving(ledger.Around(frame), Frames);
            ui = InterfaceCost.Take() - ui;
            // Uploads after the load's own (which end before the scene's first frame is drawn).
            var uploadsAfterLoad = RendererBench.Counters.UploadsSinceLoad;
            var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
            Console.WriteLine(F($"| game scene, 1280x720, {Engine.Rendering.Quality.Current.Name}, driving | value |"));
            Console.WriteLine("|---|---:|");
            Console.WriteLine(F($"| frame ms | {f.MillisecondsPerFrame:F1} |"));
            Console.WriteLine(F($"| draw calls | {f.DrawCalls} |"));
            Console.WriteLine(F($"| triangles | {f.Triangles:N0} |"));
            ledger.Print();
            Console.WriteLine(F($"| shadow draw calls (last frame) | {f.ShadowDrawCalls} |"));
            Console.WriteLine(F($"| shadow draw calls (mean over the drive) | {f.MeanShadowDrawCalls:F1} |"));
            Console.WriteLine(F($"| static shadow redraws in {Frames} frames | {f.StaticShadowRedraws} |"));
            Console.WriteLine(F($"| shadow pass ms per frame (CPU) | {f.ShadowMilliseconds:F2} |"));
            Console.WriteLine(F($"| flare read-back wait ms per frame (asking whether answers are in, reading them) | {f.FlareWaitMilliseconds:F3} |"));
            Console.WriteLine(F($"| flare occlusion step ms per frame (answers, then the frame's questions) | {f.FlareMilliseconds:F3} |"));
            Console.WriteLine(F($"| flare answers: read after their frame's fence, frames late on average | {(f.FlareFenced ? "yes" : "no")}, {f.FlareFramesLate:F2} |"));
            Console.WriteLine(F($"| uploads while loading | {uploadsAtLoad} |"));
            Console.WriteLine(F($"| uploads after load (305 frames of drive-up + {Frames} measured) | {uploadsAfterLoad} |"));
            Console.WriteLine(F($"| bytes, first measured frame | {f.FirstFrameBytes} |"));
            Console.WriteLine(F($"| bytes per frame after the first | {f.BytesPerFrame:F1} |"));
            Console.WriteLine(F($"| of which the drawing step, bytes per frame | {f.DrawBytesPerFrame:F1} |"));
            Console.WriteLine(F($"| peak working set MB | {peak:F0} |"));
            Console.WriteLine(F($"| working set as the scene's load starts (window open, engine set up) MB | {beforeLoad / 1048576.0:F0} |"));
            Console.WriteLine(F($"| working set after the drive MB | {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:F0} |"));
            if (NativeHeap.TryRead(out var inUse, out var held))
                Console.WriteLine(F($"| native heap after the drive (the drawing driver's and library's allocations), in use / held MB | {inUse / 1048576.0:F0} / {held / 1048576.0:F0} |"));
            Console.WriteLine(F($"| mesh buffers in video memory MB (white colours and zero coordinates left out) | {RendererBench.MeshVideoBytes / 1048576.0:F1} ({RendererBench.MeshSparedBytes / 1048576.0:F1}) |"));
            var camera = Engine.Rendering.ShadowCamera ?? Engine.Rendering.CamerasInOrder[0];
            var work = RendererBench.LastFrameWork;
            // The canvas sends a pair of triangles as one quad, so six indices make one.
            var interfaceQuads = (Engine.Interface.ScreenDrawList.IndexCount + Engine.Interface.WorldDrawList.IndexCount) / 6;
            Console.WriteLine(F($"| last frame's work: mesh draws, triangles, vertices | {work.MeshDraws}, {work.MeshTriangles:N0}, {work.MeshVertices:N0} |"));
            Console.WriteLine(F($"| last frame's work: shadow draws, triangles, vertices, cascades | {work.ShadowDraws}, {work.ShadowTriangles:N0}, {work.ShadowVertices:N0}, {work.ShadowCascades} |"));
            Console.WriteLine(F($"| last frame's work: lamps a draw, sky, flare queries, flare sprites, interface quads, screen samples | {work.Lamps}, {work.SkyDraws}, {work.FlareQueries}, {work.FlareSprites}, {interfaceQuads}, {work.ScreenSamples} |"));
            var bare = RendererBench.MeasureBareFrame(interfaceQuads, camera, Engine.Rendering.Quality.ShadowResolution, Engine.Rendering.Quality.ShadowDistance, 60, 10);
            Console.WriteLine(F($"| interface ms per frame: events, draw lists, overlay; overlay flushes, draws | {ui.Line(Frames + 1)} |"));
            Console.WriteLine(F($"| interface batches, last frame: no picture, with a white texel, other; runs | {InterfaceCost.Pictures()} |"));
            Console.WriteLine(F($"| main-thread CPU ms per frame, game | {f.MainThreadCpuMilliseconds:F1} |"));
            Console.WriteLine(F($"| bare program, same work ({bare.TrianglesPerFrame:N0} triangles, {bare.VerticesPerFrame:N0} vertices; shadows {bare.ShadowTrianglesPerFrame:N0}, {bare.ShadowVerticesPerFrame:N0}): frame ms, main-thread CPU ms | {bare.MillisecondsPerFrame:F1}, {bare.MainThreadCpuMilliseconds:F1} |"));
            Console.WriteLine(F($"| game vs bare program, main-thread CPU (target <= 1.2) | {f.MainThreadCpuMilliseconds / bare.MainThreadCpuMilliseconds:F2} |"));
            Console.WriteLine(F($"| managed heap MB after the drive (live, committed) | {GC.GetTotalMemory(true) / 1048576.0:F0}, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} |"));
            ledger.PrintBreakdown();
            return 0;
        }
        finally
        {
            RendererBench.Close();
        }
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
