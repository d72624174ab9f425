using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using CityDrive.Game.content.city;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Bench;

/// <summary>
/// What building the city cold allocates, step by step (between the builder's progress points) and by
/// type (from the runtime's sampled allocation events, about one per 100 kB), for the "memory" mode;
/// by step and type when asked.
/// </summary>
internal static class BuildAllocation
{
    internal static void Print(bool byStep = false, bool hold = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-build-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        DataFolder.Override = folder;
        var picture = CityMapPicture.PathFor(CityGenerator.GameSeed);
        if (File.Exists(picture)) File.Delete(picture);
        Engine.Reset();
        ContentRegistry.Clear();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        using var types = new TypeSampler();
        var steps = new List<(string Step, long Bytes, double Ms)>();
        var builder = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
        var start = GC.GetAllocatedBytesForCurrentThread();
        var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var paused = GC.GetTotalPauseDuration();
        var mark = start;
        var (ran, waited) = ThreadClock();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        var previous = 0f;
        foreach (var progress in builder.Build(Engine.Scenes.ActiveScene))
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (progress != previous || steps.Count == 0)
                steps.Add((string.Create(CultureInfo.InvariantCulture, $"to {progress:F2}"), now - mark, watch.Elapsed.TotalMilliseconds - last));
            else
                steps[^1] = (steps[^1].Step, steps[^1].Bytes + now - mark, steps[^1].Ms + watch.Elapsed.TotalMilliseconds - last);
            previous = progress;
            // Sampled from here on: the step that ends at the next progress point.
            types.Step = byStep ? string.Create(CultureInfo.InvariantCulture, $"after {progress:F2}: ") : "";
            mark = now;
            last = watch.Elapsed.TotalMilliseconds;
        }
        Engine.Loop.RunFrame(0.02);
        steps.Add(("first frame", GC.GetAllocatedBytesForCurrentThread() - mark, watch.Elapsed.TotalMilliseconds - last));
        var (ranAfter, waitedAfter) = ThreadClock();
        var cpuAfter = Process.GetCurrentProcess().TotalProcessorTime;
        // What the build hands to worker threads is counted where it is allocated, and added here.
        steps.Add(("on worker threads (plan, navigation mesh, map picture, street and block meshes)", builder.WorkerBytes, 0));
        var total = GC.GetAllocatedBytesForCurrentThread() - start + builder.WorkerBytes;
        Console.WriteLine();
        Console.WriteLine("| city build, cold: step | MB allocated | ms |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var (step, bytes, ms) in steps) Console.WriteLine(F($"| {step} | {bytes / 1048576.0:F1} | {ms:F0} |"));
        Console.WriteLine(F($"| whole build and first frame | {total / 1048576.0:F1} | {watch.Elapsed.TotalMilliseconds:F0} |"));
        // The collections' pauses stop the main thread wherever it is: they are in the steps' times.
        Console.WriteLine();
        Console.WriteLine(F($"collections in the build and first frame: {GC.CollectionCount(0) - collections[0]} young, {GC.CollectionCount(1) - collections[1]} middle, {GC.CollectionCount(2) - collections[2]} full; paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F0} ms"));
        // On a shared machine the wall time swings with the load: the main thread's own time on a core, and
        // its time ready but waiting for one, tell the work from the queue.
        if (ran >= 0)
            Console.WriteLine(F($"main thread: {(ranAfter - ran) / 1e6:F0} ms on a core, {(waitedAfter - waited) / 1e6:F0} ms ready but waiting for one; all threads: {(cpuAfter - cpu).TotalMilliseconds:F0} ms on cores"));
        // What the build keeps, after a full collection, and so what it allocated only to let go.
        var held = GC.GetTotalMemory(forceFullCollection: true) - before;
        Console.WriteLine(F($"kept after a full collection: {held / 1048576.0:F1} MB; let go: {(total - held) / 1048576.0:F1} MB"));
        long triangles = 0;
        int meshColliders = 0, boxes = 0, capsules = 0, meshBoxes = 0, meshTriangles = 0;
        foreach (var c in builder.Root.GetAllBelow<CityDrive.Platform.Physics.Collider>(includeInactive: true))
        {
            if (c is CityDrive.Platform.Physics.ColliderMesh m)
            {
                meshColliders++;
                triangles += m.Mesh?.TriangleCount ?? 0;
                var (found, left) = m.ShapeCounts;
                meshBoxes += found;
                meshTriangles += left;
            }
            else if (c is CityDrive.Platform.Physics.ColliderBox) boxes++;
            else if (c is CityDrive.Platform.Physics.ColliderCapsule) capsules++;
        }
        Console.WriteLine();
        Console.WriteLine(F($"city colliders: {meshColliders} meshes of {triangles} triangles, {boxes} boxes, {capsules} capsules; library bodies {Engine.Physics.LibraryBodyCount}"));
        Console.WriteLine(F($"mesh colliders' library shapes: {meshBoxes} boxes found in their triangles, {meshTriangles} triangles; tree nodes {Engine.Physics.LibraryTreeNodes}"));
        Console.WriteLine();
        Console.WriteLine("| city meshes kept, by group | meshes | MB (arrays) |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var child in builder.Root.Transform.Children)
        {
            var kept = new HashSet<CityDrive.Platform.Rendering.Mesh>();
            foreach (var r in child.SceneObject.GetAllBelow<CityDrive.Platform.Rendering.MeshRenderer>(includeInactive: true))
                if (r.Mesh != null) kept.Add(r.Mesh);
            foreach (var c in child.SceneObject.GetAllBelow<CityDrive.Platform.Physics.ColliderMesh>(includeInactive: true))
                if (c.Mesh != null) kept.Add(c.Mesh);
            if (kept.Count == 0) continue;
            Console.WriteLine(F($"| {child.SceneObject.Name} | {kept.Count} | {kept.Sum(MeshBytes) / 1048576.0:F1} |"));
        }
        Console.WriteLine();
        Console.WriteLine("| sampled type | MB (about) |");
        Console.WriteLine("|---|---:|");
        foreach (var (type, bytes) in types.Top(byStep ? 60 : 15)) Console.WriteLine(F($"| {type} | {bytes / 1048576.0:F1} |"));
        // What the built city keeps: the floor under the build's allocations, whatever garbage it makes.
        // Read before the fingerprint, whose walk asks every object for its list of components.
        var keptBytes = GC.GetTotalMemory(forceFullCollection: true);
        CityFingerprint.Print(builder.Root, builder.Root.Get<CityInfo>()?.navMesh, picture);
        Console.WriteLine();
        Console.WriteLine(F($"managed heap kept after a full collection: {keptBytes / 1048576.0:F1} MB"));
        // The plan and the workers' shares made again here, warm, one at a time on this thread: what each
        // allocates by itself (the worker line above lumps them together).
        Console.WriteLine(F($"made again alone, warm: plan {Alone(() => CityGenerator.Generate(CityGenerator.GameSeed)) / 1048576.0:F1} MB, navigation mesh {Alone(() => CityNavigation.BuildMesh(builder.Plan)) / 1048576.0:F1} MB, map picture file {Alone(() => { File.Delete(picture); return CityMapPicture.Ensure(builder.Plan); }) / 1048576.0:F1} MB"));
        if (hold)
        {
            // For a heap dump of the built city (dotnet-gcdump collect -p PID): waits for a line on stdin.
            Console.WriteLine(F($"holding the city in process {Environment.ProcessId}; press enter to end"));
            Console.ReadLine();
            GC.KeepAlive(builder);
        }
    }

    // This thread's nanoseconds on a core and waiting in the run queue, from the kernel's scheduler
    // statistics (−1 where there are none).
    private static (long Ran, long Waited) ThreadClock()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return (long.Parse(fields[0], CultureInfo.InvariantCulture), long.Parse(fields[1], CultureInfo.InvariantCulture));
        }
        catch (IOException)
        {
            return (-1, -1);
        }
        catch (UnauthorizedAccessException)
        {
            return (-1, -1);
        }
    }

    private static long Alone<T>(Func<T> work)
    {
        GC.KeepAlive(work());
        var start = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(work());
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    internal static long MeshBytes(CityDrive.Platform.Rendering.Mesh m) =>
        m.VertexCount * ((m.HasGridPositions ? 6L : 12L) + (m.HasPackedNormals ? 4L : 12L) + (m.HasByteColors ? 4L : m.HasColors ? 16L : 0L) + (m.HasUvs ? 8L : 0L)) + (SharesQuadIndices(m) ? 0L : m.IndexCount * (m.HasShortIndices ? 2L : 4L));

    // A mesh of quads in order reads its indices from the one shared array.
    private static bool SharesQuadIndices(CityDrive.Platform.Rendering.Mesh m) =>
        m.HoldsGeometry && ReferenceEquals(m.ShortIndices, CityDrive.Platform.Rendering.QuadIndices.Pattern);

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed class TypeSampler : EventListener
    {
        private readonly Dictionary<string, long> bytes = new();
        private volatile bool on = true;

        // Put before each sampled type's name (empty: by type alone).
        public volatile string Step = "";

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            var name = e.PayloadNames!.IndexOf("TypeName");
            var amount = e.PayloadNames.IndexOf("AllocationAmount64");
            if (name < 0 || amount < 0) return;
            var type = Step + (e.Payload[name] as string ?? "?");
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture);
        }

        public List<(string, long)> Top(int count)
        {
            on = false;
            lock (bytes) return bytes.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
