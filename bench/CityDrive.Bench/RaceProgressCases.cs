using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Bench;

/// <summary>
/// Race progress and the route-following AI controller (`-- race-progress`): the progress of 8 cars
/// moving round a 40-waypoint route, per fixed step of all 8 (their steps alone, nothing else runs);
/// and one AI-controlled bare stock car lapping the drive-test track, per whole fixed-step frame
/// (physics, kit, agent and controller), next to the same car under the track's autopilot. Bytes per
/// step: target 0.
/// </summary>
internal static class RaceProgressCases
{
    private const int Cars = 8;
    private const int Waypoints = 40;

    internal static int Run() => Program.PrintTable(
    [
        new BenchCase("race progress: 8 cars on a 40-waypoint route", "fixed step", ProgressSetup, 20000, 2000),
        new BenchCase("AI controller: 1 car lapping the drive-test track", "fixed step", () => TrackSetup(ai: true), 1500, 0),
        new BenchCase("autopilot: the same car and track, for comparison", "fixed step", () => TrackSetup(ai: false), 1500, 0),
    ]);

    private static ZRT_AIWaypointsContainer Route()
    {
        var root = new SceneObject("Route");
        root.SetLive(false);
        var route = root.Attach<ZRT_AIWaypointsContainer>();
        for (int i = 0; i < Waypoints; i++)
        {
            var point = new SceneObject("waypoint_" + i);
            point.Transform.SetParent(root.Transform, keepWorldPose: false);
            point.Transform.Position = DriveTrack.PointAt(20f + i * DriveTrack.LapLength / Waypoints).Position;
            route.waypoints.Add(point.Transform);
        }
        root.SetLive(true);
        return route;
    }

    private static Action ProgressSetup()
    {
        Engine.Reset();
        var route = Route();
        var cars = new RaceCarV2[Cars];
        var travelled = new float[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var car = new SceneObject("Car " + i);
            car.SetLive(false);
            cars[i] = car.Attach<RaceCarV2>();
            cars[i].waypoints = route;
            car.SetLive(true);
            travelled[i] = 20f + i * 3f;
        }
        Engine.Loop.RunFrame(0.02);
        var laps = 0;
        foreach (var car in cars) car.onWaypointChanged += (c, w) => { if (w == 0) laps++; };
        return () =>
        {
            for (int i = 0; i < Cars; i++)
            {
                // 30 m/s at a 50 Hz step.
                travelled[i] += 0.6f;
                cars[i].Transform.Position = DriveTrack.PointAt(travelled[i]).Position;
                cars[i].RunStep(BehaviourStep.FixedStep);
            }
        };
    }

    private static Action TrackSetup(bool ai)
    {
        Engine.Reset();
        Engine.Time.FixedDelta = 0.02f;
        DriveTrack.Build(visuals: false);
        NavigationWorld.Current.SetMesh(DriveTrackNavigation.LoopMesh());
        var route = Route();
        var car = StockCar.BuildBare(DriveTestScene.StartPosition, Quaternion.Identity, "AI car");
        car.canControl = true;
        var obj = car.SceneObject;
        obj.SetLive(false);
        if (ai) obj.Attach<ZRT_AICarControllerV2>().waypointsContainer = route;
        else obj.Attach<DriveAutopilot>();
        obj.SetLive(true);
        // Up to speed first (4 s).
        Engine.Loop.RunFrames(200, 0.02);
        return () => Engine.Loop.RunFrame(0.02);
    }
}
