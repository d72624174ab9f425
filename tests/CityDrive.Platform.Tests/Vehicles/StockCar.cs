using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Platform.Tests.Vehicles;

/// <summary>
/// The stock car the driving figures are measured on: 1,300 kg, rear drive, the controller's standard
/// engine and gearbox (190 N·m at 4,500 rpm, 6,500 rpm, five gears, final drive 3.9), 0.31 m tyres,
/// with its origin on the ground under the middle of the car; and helpers to drive it.
/// </summary>
internal static class StockCar
{
    internal const float Mass = 1300f;
    internal const float TyreRadius = 0.31f;

    internal static VehicleController Build(Vector3 position, Quaternion? rotation = null, string name = "Stock car")
    {
        var car = new SceneObject(name);
        car.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        var hull = car.Attach<ColliderBox>();
        hull.Size = new Vector3(1.8f, 1.0f, 4.3f);
        hull.Center = new Vector3(0f, 0.8f, 0f);
        var body = car.Attach<PhysicsBody>();
        body.Mass = Mass;
        var com = new SceneObject("Centre of mass");
        com.Transform.SetParent(car.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);

        var names = new[] { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
        var places = new[] { new Vector3(-0.78f, 0.41f, 1.3f), new Vector3(0.78f, 0.41f, 1.3f), new Vector3(-0.78f, 0.41f, -1.3f), new Vector3(0.78f, 0.41f, -1.3f) };
        var wheels = new VehicleWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject(names[i]);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = places[i];
            var collider = w.Attach<SuspensionWheel>();
            collider.Radius = TyreRadius;
            collider.SuspensionTravel = 0.2f;
            collider.Spring = 40000f;
            collider.Damper = 4000f;
            collider.TargetPosition = 0.1f;
            wheels[i] = w.Attach<VehicleWheel>();
            var model = new SceneObject("Model");
            model.Transform.SetParent(car.Transform, false);
            wheels[i].wheelModel = model.Transform;
        }

        var controller = car.Attach<VehicleController>();
        controller.centerOfMass = com.Transform;
        controller.canControl = true;
        return controller;
    }

    /// <summary>Runs fixed steps (one 0.02 s frame each) for <paramref name="seconds"/>.</summary>
    internal static void Run(float seconds) => Steps((int)MathF.Round(seconds / 0.02f));

    internal static void Steps(int steps) => Engine.Loop.RunFrames(steps, 0.02);

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="limit"/> seconds pass; returns the time taken.</summary>
    internal static float RunUntil(Func<bool> done, float limit)
    {
        var t = 0f;
        while (t < limit && !done())
        {
            Engine.Loop.RunFrame(0.02);
            t += 0.02f;
        }
        return t;
    }

    /// <summary>Speed along the car's own forward axis, km/h (negative backwards).</summary>
    internal static float ForwardKmh(VehicleController car) => Vector3.Dot(car.Body!.Velocity, car.Transform.Forward) * 3.6f;

    /// <summary>A flat fixed box ground, top at y = 0, <paramref name="size"/> metres square.</summary>
    internal static void FlatGround(float size = 400f)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        o.Attach<ColliderBox>().Size = new Vector3(size, 1f, size);
    }

    /// <summary>Sets the car moving forward at <paramref name="kmh"/> with its wheels rolling.</summary>
    internal static void Launch(VehicleController car, float kmh)
    {
        var v = kmh / 3.6f;
        car.Body!.Velocity = car.Transform.Forward * v;
        foreach (var w in new[] { car.FrontLeftWheel, car.FrontRightWheel, car.RearLeftWheel, car.RearRightWheel })
            w!.PhysicsWheel!.SpinUpTo(v);
    }
}
