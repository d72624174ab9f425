/*
 * Prints three sets of tuning figures in turn: a launch table for the catalogue, the cost of
 * tuning calls on one car, and the cost of an idle workshop scene. Run drives them; the launches
 * go through DriveCases, with Tune passed in as the step that prepares the tuned car. Timings and
 * Idle each reset the engine before building their own scene, and each does its warm-up work
 * before reading the clock and the allocation counter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.garage;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// Tuning figures (<c>-- tuning</c>): every catalogue car's 0-100 stock and with pistons and turbo at
/// their top levels on the driving harness; the time of applying a full record; a rim switched 100
/// times on one car with the pool reusing the rims.
/// </summary>
internal static class TuningCases
{
    internal static int Run()
    {
        Log.ConsoleEnabled = false;
        Console.WriteLine("| car | 0-100 stock s | 0-100 tuned s | sooner % |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var d in CarDesigns.All)
        {
            var stock = DriveCases.Launch(d, "Asphalt", 0f, 30f).To100;
            var tuned = DriveCases.Launch(d, "Asphalt", 0f, 30f, car => Tune(d, car)).To100;
            // The last column is the share of the stock time saved: 10 s stock and 8 s tuned give
            // (1 - 0.8) × 100 = 20.0. A slower tuned car would show as negative.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {d.id} | {stock:0.00} | {tuned:0.00} | {(1f - tuned / stock) * 100f:0.0} |"));
        }
        Timings();
        Idle();
        return 0;
    }

    private static void Tune(CarDesign d, VehicleController car)
    {
        var tuning = car.SceneObject.Attach<TuningController>();
        tuning.carId = d.id;
        // The controller attached here has no config of its own, so it takes the one on the car's
        // game model; this comes before Initialize and before DefaultState is read.
        tuning.config = CarTemplates.GameModel(d.id).Get<TuningController>()!.config;
        tuning.Initialize();
        var record = tuning.config!.DefaultState;
        record.pistonsTear = record.turboTear = 99;
        tuning.ApplyState(record);
    }

    private static void Timings()
    {
        Engine.Reset();
        PrefabPool.ResetForTests();
        var d = CarDesigns.All[0];
        var car = SceneObject.Clone(CarTemplates.GameModel(d.id), Vector3.Zero, Quaternion.Identity).Get<TuningController>()!;
        car.Initialize();
        // The fixed seed gives the random source the same start on each run, so timings compare
        // like with like.
        var record = car.config!.GenerateRandomState(3, new RandomSource(1));
        record.improvement = 5;
        // Five untimed applies take the first-call costs, such as JIT compilation, out of the
        // average below.
        for (var i = 0; i < 5; i++) car.ApplyState(record);
        var clock = Stopwatch.StartNew();
        const int applies = 50;
        for (var i = 0; i < applies; i++) car.ApplyState(record);
        var apply = clock.Elapsed.TotalMilliseconds / applies;

        var rims = car.config.wheelConfigs.Count;
        // Fits each rim once before measuring, so the timed loop only goes back to rims this car
        // has already worn.
        for (var i = 0; i < rims; i++) car.SetWheel(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        const int switches = 100;
        // The remainder wraps round the list: with 8 rims, switch 8 is rim 0 again. It needs at
        // least one rim in the config.
        for (var i = 0; i < switches; i++) car.SetWheel(i % rims);
        var perSwitch = clock.Elapsed.TotalMilliseconds / switches;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / switches;
        var made = car.carController!.FrontLeftWheel!.wheelModel!.Children.Count;
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ApplyState of a full record: {apply:0.000} ms (target 2 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rim switch with pool reuse: {perSwitch:0.000} ms, {bytes} bytes a switch (target 0.5 ms); {made} rim objects under a wheel for {rims} rims"));
    }

    // The workshop standing open with the camera turning by itself: whole frames, after warm-up.
    private static void Idle()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        CityDrive.Game.content.scenes.SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.Load(CityDrive.Game.content.testscenes.WorkshopTestScene.SceneName);
        Engine.Loop.RunFrames(300, 1.0 / 60);
        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Engine.Loop.RunFrames(frames, 1.0 / 60);
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        // Whole-number division: fewer than 600 bytes over the 600 frames prints as 0. Only this
        // thread's allocations are counted.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"workshop idling, camera turning: {ms:0.000} ms and {bytes} bytes a whole frame (targets 1 ms of logic, 0 bytes)"));
    }
}
