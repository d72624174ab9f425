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
            long beforeLoad = 0, loadPeak = 0, afterLoad = 0;
            var loadClock = new Stopwatch();
            // "--memory" adds where the memory is once the load is done (its reading costs nothing measured).
            var memory = Environment.GetCommandLineArgs().Contains("--memory");
            List<string>? loadedMemory = null;
            // "--peak" watches the resident set from another thread and says which frame and stage made its peak (the watch makes no garbage in the drive).
            using var watch = Environment.GetCommandLineArgs().Contains("--peak") ? new PeakWatch() : null;
            var frame = GameSceneCases.Setup(
                whole: true,
                beforeLoad: () =>
                {
                    Engine.Rendering.Quality.Level = level;
                    // As the game's shadows setting does: all shadows at the highest level, hard ones below it.
                    Engine.Rendering.Quality.Shadows = level == RenderQuality.High ? ShadowQuality.All : ShadowQuality.Sharp;
                    RendererBench.Attach();
                    beforeLoad = Process.GetCurrentProcess().WorkingSet64;
                    loadClock.Start();
                    if (watch != null) watch.Stage = "load and first frames";
                },
                afterLoad: () =>
                {
                    loadClock.Stop();
                    var process = Process.GetCurrentProcess();
                    loadPeak = process.PeakWorkingSet64;
                    afterLoad = process.WorkingSet64;
                    if (watch != null) watch.Stage = "split as the load ends";
                    if (memory) loadedMemory = MemorySplit();
                    if (watch != null) watch.Stage = "drive-up";
                });
            var uploadsAtLoad = RendererBench.Counters.LoadUploads;
            // "--layers" adds what the triangles were spent on (its counting costs the frame some bytes and time).
            var ledger = new TriangleLedger(breakdown: Environment.GetCommandLineArgs().Contains("--layers"));
            // The window runner's own work before each frame (devices, focus, sizes), as the game's window does it.
            var drive = ledger.Around(() =>
            {
                RendererBench.FeedWindowFrame();
                frame();
            });
            if (watch != null) watch.Stage = "measured drive";
            var ui = InterfaceCost.Take();
            var f = RendererBench.MeasureDriving(drive, Frames);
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
            Console.WriteLine(F($"| since start: cascades kept as last drawn, halves restored in rectangles only | {RendererBench.Counters.KeptShadowCascades}, {RendererBench.Counters.PartialShadowRestores} |"));
            Console.WriteLine(F($"| flare read-back wait ms per frame (asking whether answers are in, reading them) | {f.FlareWaitMilliseconds:F3} |"));
            Console.WriteLine(F($"| flare occlusion step ms per frame (answers, then the frame's questions) | {f.FlareMilliseconds:F3} |"));
            Console.WriteLine(F($"| flare answers: read after their frame's fence, frames late on average | {(f.FlareFenced ? "yes" : "no")}, {f.FlareFramesLate:F2} |"));
            Console.WriteLine(F($"| uploads while loading | {uploadsAtLoad} |"));
            Console.WriteLine(F($"| uploads after load (305 frames of drive-up + {Frames} measured) | {uploadsAfterLoad} |"));
            Console.WriteLine(F($"| bytes, first measured frame | {f.FirstFrameBytes} |"));
            Console.WriteLine(F($"| bytes per frame after the first | {f.BytesPerFrame:F1} |"));
            Console.WriteLine(F($"| of which the drawing step, bytes per frame | {f.DrawBytesPerFrame:F1} |"));
            Console.WriteLine(F($"| bytes per frame after the first, all threads (the sound output's and the runtime's too) | {f.AllThreadsBytesPerFrame:F1} |"));
            Console.WriteLine(F($"| peak working set: the process's high-water mark since it started (VmHWM), MB | {peak:F0} |"));
            Console.WriteLine(F($"| working set as the scene's load starts (window open, engine set up) MB | {beforeLoad / 1048576.0:F0} |"));
            Console.WriteLine(F($"| peak working set through the load (the scene's first frames drawn), working set then MB | {loadPeak / 1048576.0:F0}, {afterLoad / 1048576.0:F0} |"));
            Console.WriteLine(F($"| load ms (its sounds made on a worker meanwhile, waited for at its end) | {loadClock.ElapsedMilliseconds} |"));
            Console.WriteLine(F($"| working set after the drive MB | {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:F0} |"));
            if (NativeHeap.TryRead(out var inUse, out var held))
                Console.WriteLine(F($"| native heap after the drive (the drawing driver's and library's allocations), in use / held MB | {inUse / 1048576.0:F0} / {held / 1048576.0:F0} |"));
            Console.WriteLine(F($"| mesh buffers in video memory MB (white colours and zero coordinates left out) | {RendererBench.MeshVideoBytes / 1048576.0:F1} ({RendererBench.MeshSparedBytes / 1048576.0:F1}) |"));
            if (watch != null) watch.Stage = "charged drive";
            PrintBytesBySection(drive);
            if (watch != null) watch.Stage = "after the drive";
            var camera = Engine.Rendering.ShadowCamera ?? Engine.Rendering.CamerasInOrder[0];
            var work = RendererBench.LastFrameWork;
            // The canvas sends a pair of triangles as one quad, so six indices make one.
            var interfaceQuads = (Engine.Interface.ScreenDrawList.IndexCount + Engine.Interface.WorldDrawList.IndexCount) / 6;
            Console.WriteLine(F($"| last frame's work: mesh draws, triangles, vertices | {work.MeshDraws}, {work.MeshTriangles:N0}, {work.MeshVertices:N0} |"));
            Console.WriteLine(F($"| last frame's work: shadow draws, triangles, vertices, cascades | {work.ShadowDraws}, {work.ShadowTriangles:N0}, {work.ShadowVertices:N0}, {work.ShadowCascades} |"));
            Console.WriteLine(F($"| last frame's work: lamps a draw, sky, flare queries, flare sprites, interface quads, screen samples | {work.Lamps}, {work.SkyDraws}, {work.FlareQueries}, {work.FlareSprites}, {interfaceQuads}, {work.ScreenSamples} |"));
            Console.WriteLine(F($"| interface ms per frame: events, draw lists, overlay; overlay flushes, draws | {ui.Line(Frames + 1)} |"));
            Console.WriteLine(F($"| interface batches, last frame: no picture, with a white texel, other; runs | {InterfaceCost.Pictures()} |"));
            Console.WriteLine(F($"| main-thread CPU ms per frame, game, over the drive | {f.MainThreadCpuMilliseconds:F1} |"));
            Console.WriteLine(F($"| managed heap MB after the drive (live, committed) | {GC.GetTotalMemory(true) / 1048576.0:F0}, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} |"));
            ledger.PrintBreakdown();
            if (loadedMemory != null)
            {
                Console.WriteLine();
                Console.WriteLine("Where the memory is as the load ends:");
                foreach (var line in loadedMemory) Console.WriteLine(line);
                Console.WriteLine("Where the memory is after the drive:");
                foreach (var line in MemorySplit()) Console.WriteLine(line);
            }
            if (watch != null) watch.Stage = "ratio rounds";
            MeasureRatio(frame, camera);
            if (Environment.GetCommandLineArgs().Contains("--split")) PrintSplit(frame);
            watch?.Print();
            return 0;
        }
        finally
        {
            RendererBench.Close();
        }
    }

    /// <summary>
    /// The drive continued for <see cref="Frames"/> more frames with every section of the frame charged
    /// (a first stretch, not counted, makes the meter's sections): the frame's bytes on this thread and on all threads, and the sections that allocated.
    /// </summary>
    private static void PrintBytesBySection(Action drive)
    {
        FrameCostMeter.Clear();
        FrameCostMeter.Enabled = true;
        try
        {
            for (var i = 0; i < Frames / 5; i++) drive();
            // Sections made during the charged stretch itself would count their own making: the totals so far are kept instead.
            var before = FrameCostMeter.Sections.ToDictionary(s => s, s => s.Bytes);
            // What the meter allocates making sections is the bench's, not the game's: left out of both totals.
            var own = FrameCostMeter.OwnBytes;
            var thread = GC.GetAllocatedBytesForCurrentThread();
            var all = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < Frames; i++) drive();
            own = FrameCostMeter.OwnBytes - own;
            thread = GC.GetAllocatedBytesForCurrentThread() - thread - own;
            all = GC.GetTotalAllocatedBytes(precise: true) - all - own;
            FrameCostMeter.Enabled = false;
            Console.WriteLine(F($"| charged drive ({Frames} more frames), bytes per frame: this thread / all threads | {thread / (double)Frames:F1} / {all / (double)Frames:F1} |"));
            long charged = 0;
            var spent = FrameCostMeter.Sections.Select(s => (s.Name, s.HandMade, Bytes: s.Bytes - before.GetValueOrDefault(s))).Where(s => s.Bytes > 0).OrderByDescending(s => s.Bytes).ToList();
            foreach (var (name, handMade, bytes) in spent)
            {
                // A hand-made section is a part of a system's or a step's, whose bytes already hold it.
                if (!handMade) charged += bytes;
                Console.WriteLine(F($"|   {name}: bytes in the drive{(handMade ? " (within its system)" : "")} | {bytes} |"));
            }
            // A section first charged in the stretch (a kind of object first stepping) is made there; its
            // making is the meter's own, left out above.
            var made = FrameCostMeter.Sections.Count(s => !before.ContainsKey(s));
            Console.WriteLine(F($"|   outside any section (the loop itself, the window feed, the bench; the meter's {own} bytes making {made} sections left out) | {thread - charged} |"));
        }
        finally
        {
            FrameCostMeter.Enabled = false;
            FrameCostMeter.Clear();
        }
    }

    /// <summary>
    /// The resident memory by kind of mapping, the managed heap (live after a full collection, committed,
    /// by generation), the C allocator's and what the renderer holds in video memory.
    /// </summary>
    private static List<string> MemorySplit()
    {
        var lines = new List<string>();
        var committedBefore = GC.GetGCMemoryInfo().TotalCommittedBytes;
        foreach (var (kind, mb) in ResidentSplit.Read().Take(12)) lines.Add(F($"  resident {mb:F1} MB: {kind}"));
        var live = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var gens = string.Join(", ", info.GenerationInfo.ToArray().Select((g, i) => F($"gen{i} {g.SizeAfterBytes / 1048576.0:F1} (fragmented {g.FragmentationAfterBytes / 1048576.0:F1})")));
        lines.Add(F($"  managed heap MB: committed before a full collection {committedBefore / 1048576.0:F1}; live after it {live / 1048576.0:F1}, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1}; {gens}"));
        if (NativeHeap.TryRead(out var inUse, out var held)) lines.Add(F($"  C allocator MB, in use / held: {inUse / 1048576.0:F1} / {held / 1048576.0:F1}"));
        lines.Add(F($"  meshes in video memory MB: {RendererBench.MeshVideoBytes / 1048576.0:F1}"));
        foreach (var line in RendererBench.VideoMemory(8)) lines.Add("  " + line);
        var (ours, ahead) = AheadCompiled.Count();
        // Compiled ahead or not, the runtime still compiles the hottest methods again, fully optimised, and
        // what the ahead code could not hold (generic code across assemblies, stubs): the game does as much.
        lines.Add(F($"  assemblies loaded: {AppDomain.CurrentDomain.GetAssemblies().Length}, from the bench's folder {ours}, of which compiled ahead {ahead}; methods compiled while running: {System.Runtime.JitInfo.GetCompiledMethodCount()}, code {System.Runtime.JitInfo.GetCompiledILBytes() / 1048576.0:F1} MB of IL"));
        return lines;
    }

    /// <summary>Frames of each side in a round of the ratio.</summary>
    private const int RoundFrames = 50;

    /// <summary>
    /// The game against the bare program drawing the game's own work: rounds that alternate a stretch of
    /// the drive with the bare program drawing that stretch's mean frame, so both sides see the same load
    /// and the same counts; the median ratio of the rounds and their spread.
    /// </summary>
    private static void MeasureRatio(Action frame, Camera camera)
    {
        var args = Environment.GetCommandLineArgs();
        var at = Array.IndexOf(args, "--rounds");
        var rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 7;
        var sum = new FrameWorkSum();
        int Quads() => (Engine.Interface.ScreenDrawList.IndexCount + Engine.Interface.WorldDrawList.IndexCount) / 6;
        var ratios = new double[rounds];
        var games = new double[rounds];
        var bares = new double[rounds];
        var draws = new double[rounds];
        var loadBefore = LoadAverage();
        Console.WriteLine();
        Console.WriteLine(F($"| round ({RoundFrames} frames a side) | game CPU ms | of which drawing, the rest | bare CPU ms | game frame ms | bare frame ms | mean frame drawn: draws, triangles, shadow draws, flare queries, quads | ratio |"));
        Console.WriteLine("|---|---:|---|---:|---:|---:|---|---:|");
        for (var round = 0; round < rounds; round++)
        {
            var game = RendererBench.MeasureGameFrames(frame, RoundFrames, sum, Quads);
            var work = sum.Mean();
            var bare = RendererBench.MeasureBareFrame(work, sum.MeanInterfaceQuads, camera, Engine.Rendering.Quality.ShadowResolution, Engine.Rendering.Quality.ShadowDistance, RoundFrames, 10);
            games[round] = game.CpuMilliseconds;
            draws[round] = game.DrawCpuMilliseconds;
            bares[round] = bare.MainThreadCpuMilliseconds;
            ratios[round] = game.CpuMilliseconds / bare.MainThreadCpuMilliseconds;
            Console.WriteLine(F($"| {round + 1} | {game.CpuMilliseconds:F2} | {game.DrawCpuMilliseconds:F2}, {game.CpuMilliseconds - game.DrawCpuMilliseconds:F2} | {bare.MainThreadCpuMilliseconds:F2} | {game.Milliseconds:F1} | {bare.MillisecondsPerFrame:F1} | {work.MeshDraws}, {work.MeshTriangles:N0}, {work.ShadowDraws}, {work.FlareQueries}, {sum.MeanInterfaceQuads} | {ratios[round]:F3} |"));
        }
        Console.WriteLine();
        Console.WriteLine("| ratio over the rounds | value |");
        Console.WriteLine("|---|---:|");
        Console.WriteLine(F($"| main-thread CPU ms per frame, game, median (min-max) | {Median(games):F2} ({games.Min():F2}-{games.Max():F2}) |"));
        var rest = games.Zip(draws, (g, d) => g - d).ToArray();
        // The drawing step against the whole bare program says how much of the gap is the game's own logic.
        Console.WriteLine(F($"| of which the drawing step, median (min-max) | {Median(draws):F2} ({draws.Min():F2}-{draws.Max():F2}) |"));
        Console.WriteLine(F($"| of which the rest (logic, culling, interface, physics, sound), median (min-max) | {Median(rest):F2} ({rest.Min():F2}-{rest.Max():F2}) |"));
        Console.WriteLine(F($"| main-thread CPU ms per frame, bare program, median (min-max) | {Median(bares):F2} ({bares.Min():F2}-{bares.Max():F2}) |"));
        Console.WriteLine(F($"| game vs bare program, main-thread CPU, median (min-max) (target <= 1.2) | {Median(ratios):F3} ({ratios.Min():F3}-{ratios.Max():F3}) |"));
        Console.WriteLine(F($"| load average before / after the rounds | {loadBefore} / {LoadAverage()} |"));
    }

    /// <summary>Where the main thread's frame goes, by the loop's sections (the meter costs some time of its own).</summary>
    private static void PrintSplit(Action frame)
    {
        const int frames = 120;
        FrameCostMeter.Clear();
        FrameCostMeter.Enabled = true;
        for (var i = 0; i < frames; i++) frame();
        FrameCostMeter.Enabled = false;
        var world = Engine.Rendering;
        var onScreen = 0;
        for (var i = 0; i < world.Flares.Count; i++) if (world.Flares[i].OnScreen) onScreen++;
        Console.WriteLine();
        Console.WriteLine(F($"| listed at the end: renderers, lights, flares (on screen) | {world.Renderers.Count}, {world.Lights.Count}, {world.Flares.Count} ({onScreen}) |"));
        Console.WriteLine(F($"| section, over {frames} frames | ms/frame | calls/frame |"));
        Console.WriteLine("|---|---:|---:|");
        foreach (var s in FrameCostMeter.Sections.OrderByDescending(s => s.Ticks).Take(40))
            Console.WriteLine(F($"| {s.Name} | {s.Milliseconds / frames:F3} | {s.Calls / (double)frames:F1} |"));
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
