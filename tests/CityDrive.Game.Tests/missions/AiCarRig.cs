using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// A catalogue car driven by the AI on flat ground: the real game model with a progress component and
/// an AI driver attached, facing +Z at the origin, settled on its wheels. The rig passes waypoints the
/// way the progress component does (within the route's pass distance) when the test asks it to.
/// </summary>
internal sealed class AiCarRig
{
    public const double Frame = 1.0 / 60;

    public readonly SceneObject Car;
    public readonly VehicleController Controller;
    public readonly RaceCarV2 Progress;
    public readonly RaceCarController Ai;
    public readonly ZRT_AIWaypointsContainer Route;
    public int Passed;

    /// <summary>The design every rig uses unless told: a rear-driven coupé of middle weight.</summary>
    public static string DefaultCar => CarDesigns.All.First(d => d.driveType == VehicleController.WheelType.RWD).id;

    public AiCarRig(string? carId = null, Vector3[]? route = null, bool closed = true, Action<RaceCarController>? setUp = null, float groundSize = 600f)
    {
        TestEngine.Reset();
        CarTemplates.Register();
        var ground = new SceneObject("Ground");
        ground.Attach<ColliderBox>().Size = new Vector3(groundSize, 1f, groundSize);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

        var routeObject = new SceneObject("Route");
        Route = routeObject.Attach<ZRT_AIWaypointsContainer>();
        Route.closeCircle = closed;
        var points = route ?? [new Vector3(0f, 0f, 200f)];
        for (var i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("waypoint_" + i);
            p.Transform.SetParent(routeObject.Transform, false);
            p.Transform.Position = points[i];
            Route.waypoints.Add(p.Transform);
        }

        Car = SceneObject.Clone(CarTemplates.GameModel(carId ?? DefaultCar), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Controller = Car.Get<VehicleController>()!;
        Engine.Loop.RunFrames(60, Frame);

        Car.SetLive(false);
        Progress = Car.Attach<RaceCarV2>();
        Progress.type = RaceCarV2.Type.WAYPOINTS;
        Progress.waypoints = Route;
        Ai = Car.Attach<RaceCarController>();
        Ai.UseSimpleNavigation = true;
        setUp?.Invoke(Ai);
        Car.SetLive(true);
    }

    public PhysicsBody Body => Car.Get<PhysicsBody>()!;

    public SuspensionWheel Wheel(int k) => Ai.wheelColliders[k]!.PhysicsWheel!;

    /// <summary>Moves the progress on to the next waypoint once the car is within the pass distance of its current one.</summary>
    public void PassWaypoints()
    {
        var n = Route.Count;
        var at = Route.Get(Progress.CurrentWaypoint % n).Position;
        var to = at - Car.Transform.Position;
        to.Y = 0f;
        if (to.Length() >= Route.passDistance) return;
        Progress.CurrentWaypoint = (Progress.CurrentWaypoint + 1) % n;
        Passed++;
        Ai.OnWaypointChanged(Progress, Progress.CurrentWaypoint);
    }

    /// <summary>Runs frames, passing waypoints after each; stops early when <paramref name="done"/> holds.</summary>
    public int Drive(int maxFrames, Func<bool>? done = null)
    {
        var frames = 0;
        while (frames < maxFrames && (done == null || !done()))
        {
            Engine.Loop.RunFrame(Frame);
            PassWaypoints();
            frames++;
        }
        return frames;
    }

    public static void Run(int frames) => Engine.Loop.RunFrames(frames, Frame);

    /// <summary>Puts the body at a speed along its heading (km/h), as of the next read.</summary>
    public void SetSpeed(float kmh) => Body.Velocity = Car.Transform.Forward * (kmh / 3.6f);
}
