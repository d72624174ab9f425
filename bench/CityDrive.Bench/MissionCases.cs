using System.Diagnostics;
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.sound;

namespace CityDrive.Bench;

/// <summary>
/// The mission layer of the game scene (`-- missions`): frame time and bytes a frame with every
/// mission present and idle, with one of them running (each in turn, started as its display's button
/// would), and with the whole layer switched off for comparison. Bytes a frame in steady state:
/// target 0. Each row splits its bytes into the mission layer's own steps (missions, their displays
/// and content), the rest of the scene's steps, and what the loop did outside any step.
/// The game's random source is seeded, so a row repeats from run to run.
/// <c>-- missions [live|still] [MISSION_ID ...] [--frames N] [--seed N] [--marks]</c>: only the city
/// as played or held still, only the named missions (a part of the id is enough), N measured frames a
/// row (1800 by default), and each window's start and end (UTC ticks) on the error stream, to cut an
/// allocation trace to the windows.
/// </summary>
internal static class MissionCases
{
    private const double Frame = 1.0 / 60.0;
    private const int WarmUp = 2400;
    private const int Settle = 720;

    private static readonly long StartTicks = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;

    private static int frames = 1800;
    private static bool marks;

    internal static int Run(string[] args)
    {
        var seed = 20261219L;
        var filters = new List<string>();
        bool live = true, still = true;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = long.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--marks") marks = true;
            else if (args[i] == "live") still = false;
            else if (args[i] == "still") live = false;
            else filters.Add(args[i]);
        }
        // Once as played, once with the living city held still: its spawning allocates in bursts that
        // hide the mission layer's own figures.
        if (live) Scene(quiet: false, seed, filters);
        if (still) Scene(quiet: true, seed, filters);
        return 0;
    }

    private static void Scene(bool quiet, long seed, List<string> filters)
    {
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-missions-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Engine.Reset();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        // A player's save names the car driven; the races copy it onto their grid.
        GameState.CurrentCar = CarDesigns.Van;
        PlatformServices.Reset(folder);
        // Repeatable: the game's random source seeded, the wall clock (mission locks, saves) fixed.
        RandomSource.Shared.SetSeed(seed);
        SystemClock.Set(StartTicks);
        SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        FrameCostMeter.Clear();
        FrameCostMeter.Enabled = true;
        Engine.Loop.RunFrames(300, Frame);
        var label = quiet ? "game scene, living city still" : "game scene";
        if (quiet)
            foreach (var life in SceneObject.FindAll<CityLifeController>()) life.Enabled = false;
        // The scene keeps settling for about half a minute after its load (it allocates meanwhile).
        Engine.Loop.RunFrames(WarmUp, Frame);
        // The sounds made on workers are all made before a window opens: one whose worker is late is
        // made by its first play on this thread instead, and a row would swing with the machine's load.
        SoundLibrary.WarmUp();
        DriveSounds.Warming?.Wait();

        var manager = MissionManager.Instance;
        var missions = manager != null && manager.missions.Count > 0 ? manager.missions.ToArray() : SceneObject.FindAll<Mission>();
        var props = SceneObject.FindAll<MissionObject>(includeInactive: true).Count(o => o.any);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label} | mission layer | {(manager != null ? 1 : 0)} manager, {missions.Length} missions, {props} scene-wide objects, {frames} frames a row, seed {seed} |"));
        var idle = Measure(label, "every mission idle");

        // Each mission running in turn, started as its display's button would (a chained one too: the
        // bench asks for its cost, not its lock).
        foreach (var running in missions)
        {
            if (running == null) continue;
            if (filters.Count > 0 && !filters.Any(f => running.missionID.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
            running.ui?.AttachMission(running);
            running.StartMission();
            // Past a race's countdown and release, so that the window holds the run itself.
            Engine.Loop.RunFrames(Settle, Frame);
            var started = running.Started;
            // A run that ends inside its window (a clock running out with nobody driving) counts its
            // finish there too: the row says so, as it is no steady state.
            var busy = Measure(label, "one mission running: " + running.missionID, () =>
                !started ? " (did not start)" : running.Started && !running.Finished ? "" : " (ended in the window: " + running.Result + ")");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {label}, {running.missionID} running vs idle | difference | {busy.Micros - idle.Micros:F1} µs | {busy.Bytes - idle.Bytes:F1} B |"));
            // Left as the pause menu's exit leaves it (a race or a pursuit gives the own car back), then
            // made ready at once.
            if (running.Started && !running.Finished) GlobalEvents.OnExitMissionPressed(running);
            if (running.Started && !running.Finished) running.FinishMission(Mission.MissionResult.CANCEL);
            running.ForceReset();
            Engine.Loop.RunFrames(120, Frame);
        }

        // The whole layer off: what remains is the rest of the scene.
        foreach (var m in missions) m.SceneObject.SetLive(false);
        manager?.SceneObject.SetLive(false);
        SceneObject.FindByName(MissionDisplays.CanvasName)?.SetLive(false);
        Engine.Loop.RunFrames(120, Frame);
        var off = Measure(label, "mission layer switched off");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label}, idle layer vs switched off | difference | {idle.Micros - off.Micros:F1} µs | {idle.Bytes - off.Bytes:F1} B |"));
        FrameCostMeter.Enabled = false;
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
    }

    // Each section's totals when the window opened. The meter stays on from the load onwards, so its
    // sections exist before a window and its own bookkeeping does not count in the window's bytes.
    private static readonly Dictionary<FrameCostMeter.Section, (long Bytes, long Calls)> before = new();

    private static (double Micros, double Bytes) Measure(string label, string what, Func<string>? after = null)
    {
        before.Clear();
        foreach (var s in FrameCostMeter.Sections) before[s] = (s.Bytes, s.Calls);
        if (marks) Console.Error.WriteLine("WINDOW start " + DateTime.UtcNow.Ticks + " " + label + ", " + what);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var gc0 = GC.CollectionCount(0);
        var ticks0 = Stopwatch.GetTimestamp();
        Engine.Loop.RunFrames(frames, Frame);
        var elapsed = Stopwatch.GetElapsedTime(ticks0);
        var total = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var gcs = GC.CollectionCount(0) - gc0;
        if (marks) Console.Error.WriteLine("WINDOW stop " + DateTime.UtcNow.Ticks + " " + label + ", " + what);
        var micros = elapsed.TotalMilliseconds * 1000.0 / frames;
        if (after != null) what += after();
        var charged = new List<(string Name, long Bytes, long Calls)>();
        long layer = 0, rest = 0;
        foreach (var s in FrameCostMeter.Sections)
        {
            before.TryGetValue(s, out var start);
            var bytes = s.Bytes - start.Bytes;
            if (bytes == 0) continue;
            charged.Add((s.Name, bytes, s.Calls - start.Calls));
            if (IsMissionLayer(s.Name)) layer += bytes;
            else rest += bytes;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label}, {what} | frame | {micros:F1} µs | {(double)total / frames:F1} B ({total} B) | mission layer {(double)layer / frames:F1} B ({layer} B), rest of the scene {(double)rest / frames:F1} B ({rest} B), outside any step {(double)(total - layer - rest) / frames:F1} B | {gcs} gen-0 |"));
        foreach (var s in charged.OrderByDescending(s => s.Bytes).Take(12))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"|   {s.Name}{(IsMissionLayer(s.Name) ? " (mission layer)" : "")} | allocates | {(double)s.Bytes / frames:F1} B a frame ({s.Bytes} B) | {s.Calls} calls |"));
        return (micros, (double)total / frames);
    }

    // A section is named "kind TypeName"; the mission layer's types live in the missions folders.
    private static readonly HashSet<string> layerTypes = typeof(Mission).Assembly.GetTypes()
        .Where(t => t.Namespace is "CityDrive.Game.missions" or "CityDrive.Game.content.missions")
        .Select(t => t.Name).ToHashSet();

    private static bool IsMissionLayer(string section)
    {
        var space = section.LastIndexOf(' ');
        return space >= 0 && layerTypes.Contains(section[(space + 1)..]);
    }
}
