using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Bench;

/// <summary>
/// The world's hazards (`-- hazards`): prop bodies alive with no vehicle near them, in the hazards street
/// after a whole crash and reset cycle and in the game city as it loads (target 0 each); and the bytes
/// a frame allocates in steady state while sound zones are busy and props are falling (target 0).
/// </summary>
internal static class HazardCases
{
    private const double Frame = 1.0 / 60.0;

    internal static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-hazards-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Street(folder);
        City(folder);
        return 0;
    }

    private static void Fresh(string folder)
    {
        Engine.Reset();
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);
    }

    // Bodies of intact or reset props with nothing of their vehicle layers in their zones.
    private static (int Alive, int Props, int WithVehicle) Bodies()
    {
        var alive = 0;
        var near = 0;
        var props = SceneObject.FindAll<DynamicObject>(includeInactive: true);
        foreach (var p in props)
        {
            if (p.count > 0)
            {
                near++;
                continue;
            }
            var body = p.rig;
            if (body != null && body.IsInWorld && !p.IsCrashed) alive++;
        }
        return (alive, props.Length, near);
    }

    private static void Street(string folder)
    {
        Fresh(folder);
        Engine.Scenes.Load(HazardsTestScene.SceneName);
        Engine.Loop.RunFrames(10, Frame);
        var placed = HazardsTestScene.Placed!;
        var car = GameController.Instance!.CurrentCar!;
        var body = car.rigidbody!;

        // Busy sound zones: the car circling on the gravel; falling props: all of them knocked down.
        var gravel = placed.Gravel!.Transform.Position;
        foreach (var p in placed.Props)
        {
            p.SetPhysicsEnabled(true);
            p.OnCrashed((Collision?)null);
        }
        var t = 0.0;
        void Circle()
        {
            t += Frame;
            var a = (float)(t * 1.2);
            var at = gravel + new Vector3(MathF.Cos(a) * 3f, 0.6f, MathF.Sin(a) * 3f);
            body.Position = at;
            body.Velocity = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * 3.6f;
        }
        for (var i = 0; i < 120; i++)
        {
            Circle();
            Engine.Loop.RunFrames(1, Frame);
        }
        const int frames = 600;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var gc0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Circle();
            Engine.Loop.RunFrames(1, Frame);
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var sources = placed.Gravel.activeRigs.Count;
        var falling = 0;
        foreach (var p in placed.Props)
            if (p.IsCrashed && p.model!.SceneObject.LiveSelf) falling++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| street, sound zone busy ({sources} body), {falling} props down | frame | {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs | {(double)bytes / frames:F1} B | {GC.CollectionCount(0) - gc0} gen-0 | {frames} frames |"));

        // The car away, the crash cycle run out (hidden after 20 s, back 60 s later).
        body.Position = new Vector3(-60f, 0.6f, -60f);
        body.Velocity = Vector3.Zero;
        Engine.Loop.RunFrames(90 * 60, Frame);
        var (alive, props, near) = Bodies();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| street after the crash cycle, car away | prop bodies alive | {alive} (of {props} props, {near} with a vehicle in the zone) | target 0 |"));
    }

    private static void City(string folder)
    {
        Fresh(folder);
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Engine.Loop.RunFrames(120, Frame);
        var (alive, props, near) = Bodies();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| game city, 2 s after loading | prop bodies alive | {alive} (of {props} props, {near} with a vehicle in the zone) | target 0 |"));
    }
}
