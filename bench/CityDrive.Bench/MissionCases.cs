using System.Diagnostics;
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;

namespace CityDrive.Bench;

/// <summary>
/// The mission layer of the game scene (`-- missions`): frame time and bytes a frame with every
/// mission present and idle, with one of them running (the first the manager offers, started as its
/// display's button would), and with the whole layer switched off for comparison; the layer's cost is
/// the difference. Bytes a frame in steady state: target 0.
/// </summary>
internal static class MissionCases
{
    private const double Frame = 1.0 / 60.0;
    private const int Frames = 1200;
    private const int WarmUp = 2400;

    internal static int Run()
    {
        // Once as played, once with the living city held still: its spawning allocates in bursts that
        // hide the mission layer's own figures.
        Scene(quiet: false);
        Scene(quiet: true);
        return 0;
    }

    private static void Scene(bool quiet)
    {
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-missions-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Engine.Reset();
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Engine.Loop.RunFrames(300, Frame);
        var label = quiet ? "game scene, living city still" : "game scene";
        if (quiet)
            foreach (var life in SceneObject.FindAll<CityLifeController>()) life.Enabled = false;
        // The scene keeps settling for about half a minute after its load (it allocates meanwhile).
        Engine.Loop.RunFrames(WarmUp, Frame);

        var manager = MissionManager.Instance;
        var missions = manager != null && manager.missions.Count > 0 ? manager.missions.ToArray() : SceneObject.FindAll<Mission>();
        var props = SceneObject.FindAll<MissionObject>(includeInactive: true).Count(o => o.any);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label} | mission layer | {(manager != null ? 1 : 0)} manager, {missions.Length} missions, {props} scene-wide objects |"));
        var idle = Measure(label, "every mission idle");

        // Each mission running in turn, started as its display's button would (a chained one too: the
        // bench asks for its cost, not its lock), with the loop's sections that allocated.
        foreach (var running in missions)
        {
            if (running == null) continue;
            running.ui?.AttachMission(running);
            running.StartMission();
            Engine.Loop.RunFrames(300, Frame);
            var busy = Measure(label, "one mission running: " + running.missionID + (running.Started ? "" : " (did not start)"), sections: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {label}, {running.missionID} running vs idle | difference | {busy.Micros - idle.Micros:F1} µs | {busy.Bytes - idle.Bytes:F1} B |"));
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
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
    }

    private static (double Micros, double Bytes) Measure(string label, string what, bool sections = false)
    {
        FrameCostMeter.Clear();
        FrameCostMeter.Enabled = sections;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var gc0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        Engine.Loop.RunFrames(Frames, Frame);
        watch.Stop();
        FrameCostMeter.Enabled = false;
        var micros = watch.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label}, {what} | frame | {micros:F1} µs | {bytes:F1} B | {GC.CollectionCount(0) - gc0} gen-0 | {Frames} frames |"));
        foreach (var s in FrameCostMeter.Sections.Where(s => s.Bytes > 0).OrderByDescending(s => s.Bytes).Take(12))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"|   {s.Name} | allocates | {(double)s.Bytes / Frames:F1} B a frame | {s.Calls} calls |"));
        return (micros, bytes);
    }
}
