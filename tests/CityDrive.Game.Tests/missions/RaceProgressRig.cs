using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// A fresh engine, offline, with routes and progress components built on demand. Fixed steps are run
/// one at a time on the component, so a test sees exactly what one step does.
/// </summary>
public class RaceProgressRig : IDisposable
{
    public RaceProgressRig()
    {
        TestEngine.Reset();
        NetworkView.ResetNetwork();
        TarvelNetwork.IsConnected = false;
    }

    /// <summary>A square of side <paramref name="side"/> in the ground plane, corners in driving order from the origin.</summary>
    public static Vector3[] Square(float side) =>
        [Vector3.Zero, new(side, 0f, 0f), new(side, 0f, side), new(0f, 0f, side)];

    public static ZRT_AIWaypointsContainer Route(bool closed, params Vector3[] points)
    {
        var root = new SceneObject("Route");
        root.SetLive(false);
        var route = root.Attach<ZRT_AIWaypointsContainer>();
        route.closeCircle = closed;
        for (int i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("waypoint_" + i);
            point.Transform.SetParent(root.Transform, keepWorldPose: false);
            point.Transform.Position = points[i];
            route.waypoints.Add(point.Transform);
        }
        root.SetLive(true);
        return route;
    }

    /// <summary>A car at <paramref name="at"/> with a progress component on <paramref name="route"/>, through its first frame.</summary>
    public static RaceCarV2 Car(ZRT_AIWaypointsContainer? route, Vector3 at, Action<SceneObject>? parts = null)
    {
        var car = new SceneObject("Car");
        car.SetLive(false);
        car.Transform.Position = at;
        parts?.Invoke(car);
        var progress = car.Attach<RaceCarV2>();
        progress.waypoints = route;
        car.SetLive(true);
        Engine.Loop.RunFrame(1.0 / 60);
        return progress;
    }

    public static void Step(RaceCarV2 car, Vector3 at)
    {
        car.Transform.Position = at;
        car.RunStep(BehaviourStep.FixedStep);
    }

    public virtual void Dispose()
    {
        TarvelNetwork.IsConnected = false;
        NetworkView.ResetNetwork();
    }
}
