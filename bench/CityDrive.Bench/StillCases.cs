using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// The "still" mode: the headless frame of the render test scene with and without 10,000 still renderers
/// out of view. Each round builds both scenes afresh, one after the other (the order swapped every round,
/// so a drift of the machine's load weighs on both alike), with the same seed, the same compacting
/// collection and the same warm-up, after one pair not counted; the ratio is taken per round, and its median and spread reported with
/// the load. A second part keeps one scene and switches the 10,000 on and off, which leaves their memory
/// in place in both runs: if that ratio is 1 and the first is not, the cost is in memory, not in a walk.
/// With --stages, as many rounds again charge the frame's stages (platform systems, behaviour steps and
/// the culling step's own parts) with and without them.
/// </summary>
/// <remarks>
/// <c>-- still [ROUNDS] [--frames N] [--warm N] [--seed N] [--stages] [--colliders] [--trace with|without]</c>
/// (and <c>-- still game [ROUNDS]</c>, see <see cref="RunGameCulling"/>);
/// --colliders gives each of the 10,000 a box collider too; --trace runs just one scene's frames, with or
/// without them, for a sampling profiler.
/// </remarks>
internal static class StillCases
{
    /// <summary>How many still renderers the "with" runs add.</summary>
    internal const int Extra = 10_000;

    /// <summary>Whether each still box also has a box collider, as a city's walls and kerbs do.</summary>
    private static bool colliders;

    internal static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "game") return RunGameCulling(args.Length > 2 && int.TryParse(args[2], out var n) && n > 0 ? n : 7);
        var rounds = 8;
        var frames = 600;
        var warm = 240;
        long seed = 20261219;
        var stages = false;
        string? trace = null;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warm" when i + 1 < args.Length: warm = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--stages": stages = true; break;
                case "--colliders": colliders = true; break;
                case "--trace" when i + 1 < args.Length: trace = args[++i]; break;
                default:
                    if (int.TryParse(args[i], out var r) && r > 0) rounds = r;
                    break;
            }
        }
        if (trace != null)
        {
            // One scene and nothing else, for a sampling profiler to watch.
            Fresh(trace == "with", warm, frames, seed, new long[frames]);
            return 0;
        }
        var loadBefore = Load();
        Console.WriteLine(F($"still: {rounds} rounds, {warm} warm-up + {frames} timed frames a run, seed {seed}, {(colliders ? "each box with a collider, " : "")}{Environment.ProcessorCount} cores, load {loadBefore}"));
        Console.WriteLine();

        var fresh = new List<(Figures Without, Figures With)>();
        var times = new long[frames];
        // A pair not counted: the first frames run code the runtime has not yet compiled fully.
        Fresh(false, warm, frames, seed, times);
        Fresh(true, warm, frames, seed, times);
        for (var round = 0; round < rounds; round++)
        {
            Figures a, b;
            if (round % 2 == 0)
            {
                a = Fresh(false, warm, frames, seed, times);
                b = Fresh(true, warm, frames, seed, times);
            }
            else
            {
                b = Fresh(true, warm, frames, seed, times);
                a = Fresh(false, warm, frames, seed, times);
            }
            fresh.Add((a, b));
        }
        PrintRounds("each run a fresh scene", fresh);

        var switched = new List<(Figures Without, Figures With)>();
        RandomSource.Shared.SetSeed(seed);
        RenderCases.SetupScene(0, cullingOnly: false);
        var holder = AddOutOfView(Extra)!;
        for (var round = 0; round < rounds; round++)
        {
            var first = round % 2 == 1;
            var x = Switched(holder, first, warm, frames, times);
            var y = Switched(holder, !first, warm, frames, times);
            switched.Add(first ? (y, x) : (x, y));
        }
        PrintRounds("one scene, the 10,000 switched on and off", switched);

        if (stages) PrintStages(rounds, warm, frames, seed);
        Console.WriteLine(F($"load at the start {loadBefore}, at the end {Load()}"));
        return 0;
    }

    /// <summary>
    /// <c>-- still game [ROUNDS]</c>: the game scene's culling step alone, at the pose its drive reached,
    /// with the buildings' sight blockers and without: wall and CPU time a step (median and least of
    /// ROUNDS rounds of 500 steps, in one process, so the load is the same for both) and what it looked
    /// at: the renderers, those checked one by one, seen, and the shadow casters.
    /// </summary>
    private static int RunGameCulling(int rounds)
    {
        var loadBefore = Load();
        var frame = GameSceneCases.SetupForCounts();
        frame();
        var world = Engine.Rendering;
        Console.WriteLine(F($"| game scene's culling step, {rounds} rounds of 500 | wall µs median / least | CPU µs median / least | renderers | checked one by one | seen | shadow casters |"));
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        var process = Process.GetCurrentProcess();
        foreach (var blockers in new[] { true, false, true, false })
        {
            foreach (var b in SceneObject.FindAll<SightBlocker>()) b.Enabled = blockers;
            for (var k = 0; k < 300; k++) world.Run();
            var wall = new List<double>();
            var cpu = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                process.Refresh();
                var cpuStart = process.TotalProcessorTime;
                var start = Stopwatch.GetTimestamp();
                for (var k = 0; k < 500; k++) world.Run();
                wall.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / 500);
                process.Refresh();
                cpu.Add((process.TotalProcessorTime - cpuStart).TotalMicroseconds / 500);
            }
            var st = world.Stats;
            Console.WriteLine(F($"| {(blockers ? "with" : "without")} sight blockers | {Median(wall):F0} / {wall.Min():F0} | {Median(cpu):F0} / {cpu.Min():F0} | {st.Renderers} | {st.Checked} | {st.Visible} | {world.ShadowCasters.Count} |"));
        }
        Console.WriteLine();
        Console.WriteLine(F($"load at the start {loadBefore}, at the end {Load()}"));
        return 0;
    }

    /// <summary>What one run measured.</summary>
    private readonly record struct Figures(double MeanUs, double MedianUs, double BytesPerFrame, int Gen0, int Gen1, int Gen2, double PauseMs, double Gen0Us, double Gen2Us);

    private static Figures Fresh(bool with, int warm, int frames, long seed, long[] times)
    {
        RandomSource.Shared.SetSeed(seed);
        RenderCases.SetupScene(0, cullingOnly: false);
        AddOutOfView(with ? Extra : 0);
        return Time(warm, frames, times);
    }

    private static Figures Switched(SceneObject holder, bool on, int warm, int frames, long[] times)
    {
        holder.SetLive(on);
        return Time(warm, frames, times);
    }

    private static Figures Time(int warm, int frames, long[] times)
    {
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        Engine.Loop.RunFrames(warm);
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var loop = Engine.Loop;
        var start = Stopwatch.GetTimestamp();
        var last = start;
        for (var f = 0; f < frames; f++)
        {
            loop.RunFrame(1.0 / 60);
            var now = Stopwatch.GetTimestamp();
            times[f] = now - last;
            last = now;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var mean = (last - start) * 1e6 / Stopwatch.Frequency / frames;
        Array.Sort(times, 0, frames);
        var median = times[frames / 2] * 1e6 / Stopwatch.Frequency;
        var figures = new Figures(mean, median, (double)allocated / frames,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, 0, 0);
        // What the still objects add to a collection, should the frame allocate: a young one, then a full one.
        return figures with { Gen0Us = Collecting(0, 20, frames: 2), Gen2Us = Collecting(2, 3, frames: 0) };
    }

    /// <summary>The mean pause, in µs, of <paramref name="count"/> forced collections of generation <paramref name="generation"/>, each after a few frames.</summary>
    private static double Collecting(int generation, int count, int frames)
    {
        var total = TimeSpan.Zero;
        for (var i = 0; i < count; i++)
        {
            Engine.Loop.RunFrames(frames);
            var before = GC.GetTotalPauseDuration();
            GC.Collect(generation, GCCollectionMode.Forced, true, false);
            total += GC.GetTotalPauseDuration() - before;
        }
        return total.TotalMicroseconds / count;
    }

    private static void PrintRounds(string title, List<(Figures Without, Figures With)> rounds)
    {
        Console.WriteLine(F($"| {title}: round | without, µs mean / median frame | with, µs mean / median frame | ratio of means | ratio of medians | bytes a frame without / with | collections 0/1/2 without / with | forced young / full collection, µs, without / with |"));
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        var means = new List<double>();
        var medians = new List<double>();
        for (var i = 0; i < rounds.Count; i++)
        {
            var (a, b) = rounds[i];
            means.Add(b.MeanUs / a.MeanUs);
            medians.Add(b.MedianUs / a.MedianUs);
            Console.WriteLine(F($"| {i + 1} | {a.MeanUs:F1} / {a.MedianUs:F1} | {b.MeanUs:F1} / {b.MedianUs:F1} | {means[^1]:F3} | {medians[^1]:F3} | {a.BytesPerFrame:F1} / {b.BytesPerFrame:F1} | {a.Gen0}/{a.Gen1}/{a.Gen2} / {b.Gen0}/{b.Gen1}/{b.Gen2} | {a.Gen0Us:F0} / {a.Gen2Us:F0} / {b.Gen0Us:F0} / {b.Gen2Us:F0} |"));
        }
        Console.WriteLine();
        Console.WriteLine(F($"{title}: ratio of means, median {Median(means):F3} (spread {means.Min():F3}-{means.Max():F3}, middle half {Quartile(means, 1):F3}-{Quartile(means, 3):F3}); ratio of median frames, median {Median(medians):F3} (spread {medians.Min():F3}-{medians.Max():F3}); target <= 1.1"));
        Console.WriteLine();
    }

    /// <summary>
    /// The frame's stages, charged by the loop's cost meter, in µs a frame with and without: the median
    /// of <paramref name="rounds"/> fresh runs of each, in swapped pairs as the timed rounds.
    /// </summary>
    private static void PrintStages(int rounds, int warm, int frames, long seed)
    {
        var rows = new Dictionary<string, (List<double> Without, List<double> With)>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var with in round % 2 == 0 ? new[] { false, true } : new[] { true, false })
            {
                RandomSource.Shared.SetSeed(seed);
                RenderCases.SetupScene(0, cullingOnly: false);
                AddOutOfView(with ? Extra : 0);
                GC.Collect(2, GCCollectionMode.Forced, true, true);
                Engine.Loop.RunFrames(warm);
                FrameCostMeter.Clear();
                FrameCostMeter.Enabled = true;
                var start = Stopwatch.GetTimestamp();
                Engine.Loop.RunFrames(frames);
                var whole = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
                FrameCostMeter.Enabled = false;
                void Add(string name, double us)
                {
                    if (!rows.TryGetValue(name, out var v)) rows[name] = v = (new List<double>(), new List<double>());
                    (with ? v.With : v.Without).Add(us);
                }
                Add("whole frame (metered)", whole);
                foreach (var s in FrameCostMeter.Sections) Add(s.Name, s.Milliseconds * 1000.0 / frames);
            }
        }
        Console.WriteLine(F($"| stage, µs a frame (median of {rounds} runs) | without | with | difference |"));
        Console.WriteLine("|---|---:|---:|---:|");
        // A stage met in only some runs counts 0 in the others.
        double Of(List<double> v) => Median(v.Concat(Enumerable.Repeat(0.0, Math.Max(0, rounds - v.Count))).ToList());
        foreach (var (name, v) in rows.Select(r => (r.Key, (Without: Of(r.Value.Without), With: Of(r.Value.With)))).OrderByDescending(r => Math.Max(r.Item2.Without, r.Item2.With)))
        {
            if (Math.Max(v.Without, v.With) < 0.5) continue;
            Console.WriteLine(F($"| {name} | {v.Without:F1} | {v.With:F1} | {v.With - v.Without:+0.0;-0.0;0.0} |"));
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Adds <paramref name="extra"/> still boxes far below the ground, in no camera's view, and runs three
    /// frames (also with none, so that both scenes are as far into their clock).
    /// </summary>
    internal static SceneObject? AddOutOfView(int extra)
    {
        SceneObject? holder = null;
        if (extra > 0)
        {
            var mesh = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
            var material = new Material("Out of view", new Color(0.5f, 0.5f, 0.5f));
            holder = new SceneObject("Out of view");
            var side = (int)MathF.Ceiling(MathF.Sqrt(extra));
            for (var i = 0; i < extra; i++)
            {
                // A town of boxes far below the ground: in no camera's view.
                var o = new SceneObject("Still box");
                o.Transform.SetParent(holder.Transform, false);
                o.Transform.Position = new Vector3(-2000f + i % side * 40f, -5000f, -2000f + i / side * 40f);
                var r = o.Attach<MeshRenderer>();
                r.Mesh = mesh;
                r.CommonMaterial = material;
                BenchStill.Mark(r);
                if (colliders) o.Attach<ColliderBox>().Size = new Vector3(2f, 2f, 2f);
            }
        }
        Engine.Loop.RunFrames(3);
        return holder;
    }

    private static double Median(List<double> v) => Quartile(v, 2);

    private static double Quartile(List<double> v, int q)
    {
        var s = v.OrderBy(x => x).ToList();
        var at = (s.Count - 1) * q / 4.0;
        var lo = (int)Math.Floor(at);
        var hi = (int)Math.Ceiling(at);
        return s[lo] + (s[hi] - s[lo]) * (at - lo);
    }

    private static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts[0] + " / " + parts[1] + " / " + parts[2] + " (1 / 5 / 15 min)";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
