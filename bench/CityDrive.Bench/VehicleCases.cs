using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the vehicle kit: 30 (and, for the physics world alone, 100 and 300) stock cars lapping the test track under the autopilot, per fixed step.
/// The track and cars are built without their drawn parts, so a frame is its fixed step. The second
/// case takes the same traffic up to speed and then steps only the physics world, the wheels keeping
/// the torques and angles the kit last gave them: the physics alone; the difference is the kit's share.
/// </summary>
internal static class VehicleCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("vehicles: 30 cars driving the track (physics + kit)", "fixed step", () => Setup(30, kit: true), 300, 0);
        yield return new BenchCase("vehicles: the same 30 cars, the physics world alone", "fixed step", () => Setup(30, kit: false), 300, 0);
        yield return new BenchCase("vehicles: 100 cars driving the track, the physics world alone (1 thread)", "fixed step", () => Setup(100, kit: false), 300, 0);
        yield return new BenchCase("vehicles: 100 cars, the physics world alone (worker threads)", "fixed step", () => Setup(100, kit: false, workers: true), 300, 0);
        yield return new BenchCase("vehicles: 300 cars driving the track, the physics world alone (1 thread)", "fixed step", () => Setup(300, kit: false), 300, 0);
        yield return new BenchCase("vehicles: 300 cars, the physics world alone (worker threads)", "fixed step", () => Setup(300, kit: false, workers: true), 300, 0);
    }

    private static Action Setup(int cars, bool kit, bool workers = false)
    {
        Engine.Reset();
        Engine.Physics.Multithreaded = workers;
        DriveTrack.Build(visuals: false);
        for (var i = 0; i < cars; i++)
        {
            var (point, forward) = DriveTrack.PointAt(i * DriveTrack.LapLength / cars);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var lane = (i & 1) == 0 ? -2.5f : 2.5f;
            var car = StockCar.BuildBare(point + right * lane, Rotation.LookAlong(forward), "Car " + i);
            car.canControl = true;
            var pilot = car.SceneObject.Attach<DriveAutopilot>();
            pilot.laneOffset = lane;
            pilot.straightSpeed = 70f + (i % 5) * 4f;
        }
        // Up to speed round the track first (8 s).
        Engine.Loop.RunFrames(400, 0.02);
        if (kit) return () => Engine.Loop.RunFrame(0.02);
        var physics = Engine.Physics;
        return physics.Run;
    }
}
