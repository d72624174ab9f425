using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;

namespace CityDrive.Bench;

/// <summary>
/// The roadside objects on the world test street, headless on a fixed clock: the frame of a speed-camera
/// pass with its save (target under 16 ms), and the bytes allocated per frame in steady state with
/// the car held at the checkpoint and a refuel running at the station (target 0).
/// <c>-- world [PASSES]</c> (40 by default).
/// </summary>
internal static class WorldCases
{
    private const double Frame = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        var passes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        var game = Load();
        CameraPasses(game, passes);
        Baseline(game);
        HeldAndRefuelling(game);
        return 0;
    }

    private static GameController Load()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-world-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);
        GameState.CurrentCar = "car_hatch";
        GameController.PlayerInCarSaved = true;
        Engine.Scenes.Load(WorldTestScene.SceneName);
        Engine.Loop.RunFrames(30, Frame);
        var game = GameController.Instance ?? throw new InvalidOperationException("no game controller");
        if (!game.IsPlayerInCar) game.ChangePlayerInCarState(true, game.CurrentCar!.enterExit, true);
        Engine.Loop.RunFrames(5, Frame);
        return game;
    }

    private static void Place(GameController game, float z, float kmh)
    {
        var body = game.CurrentCar!.rigidbody!;
        body.Position = new Vector3(2f, 0.5f, z);
        body.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        body.AngularVelocity = Vector3.Zero;
    }

    private static void CameraPasses(GameController game, int passes)
    {
        var passed = 0;
        SpeedCameraTrigger.onTriggered += (_, _) => passed++;
        var clock = new Stopwatch();
        var times = new List<double>();
        for (var i = 0; i < passes + 5; i++)
        {
            // Just short of the zone, then one frame on at a speed that beats the record each time.
            Place(game, WorldTestScene.CameraAt - 6f, 100f + i);
            Engine.Loop.RunFrame(Frame);
            var before = passed;
            Place(game, WorldTestScene.CameraAt - 1f, 100f + i);
            clock.Restart();
            Engine.Loop.RunFrame(Frame);
            clock.Stop();
            if (passed == before) Engine.Loop.RunFrame(Frame);
            if (i >= 5) times.Add(clock.Elapsed.TotalMilliseconds);
            Place(game, WorldTestScene.CameraAt + 30f, 0f);
            Engine.Loop.RunFrames(3, Frame);
        }
        times.Sort();
        Console.WriteLine($"| speed-camera pass frame (with its save), {times.Count} passes, {passed} counted | mean {times.Average():F2} ms | median {times[times.Count / 2]:F2} ms | max {times[^1]:F2} ms | target < 16 ms |");
    }

    // The same street with the car parked out of every zone: what the scene costs without the objects at work.
    private static void Baseline(GameController game)
    {
        Place(game, WorldTestScene.CameraAt + 40f, 0f);
        Engine.Loop.RunFrames(600, Frame);
        const int frames = 1200;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Engine.Loop.RunFrames(frames, Frame);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"| the same street, car parked out of every zone, {frames} frames | | {clock.Elapsed.TotalMilliseconds / frames:F2} ms/frame | {allocated / (double)frames:F1} B/frame | | |");
    }

    private static void HeldAndRefuelling(GameController game)
    {
        var post = SceneObject.FindFirst<PolicePost>()!;
        var station = SceneObject.FindFirst<GasStation>()!;
        var fuel = game.CurrentCar!.gasoline!;
        // The car held at the post: into the stop zone over the limit.
        Place(game, WorldTestScene.CheckpointAt - 5f, 120f);
        for (var i = 0; i < 10 && !post.IsCarStopped; i++) Engine.Loop.RunFrame(Frame);
        if (!post.IsCarStopped) throw new InvalidOperationException("the post did not stop the car");
        Measure("car held at the post", post, station, fuel);
        // A station refuel running for the car, its level kept low so it never completes.
        fuel.gasoline = 0.05f;
        station.OnCarInPlace(true);
        PlayerMoney.AddMoney(100000);
        station.Refuel();
        Measure("car held at the post + refuel running", post, station, fuel);
    }

    private static void Measure(string what, PolicePost post, GasStation station, Gasoline fuel)
    {
        // Long enough for every first-use cost (a sound's samples made, lists reaching their size).
        for (var i = 0; i < 600; i++)
        {
            if (fuel.gasoline > 0.9f) fuel.gasoline = 0.05f;
            Engine.Loop.RunFrame(Frame);
        }
        const int frames = 1200;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            if (fuel.gasoline > 0.9f) fuel.gasoline = 0.05f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Loop.RunFrame(Frame);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"| {what}, {frames} frames | held {post.IsCarStopped}, refuelling {station.Refuelling} | {clock.Elapsed.TotalMilliseconds / frames:F2} ms/frame | {allocated / (double)frames:F1} B/frame, {allocating} frames allocating | {GC.CollectionCount(0) - gcs} gen-0 GCs | target 0 B/frame |");
    }
}
