/*
 * Assembles a drivable car from scene objects: a root with the hull collider and rigid body, four
 * wheel objects, and separate models for bodywork, tyres and calipers. Build makes the root and
 * its physics first, then the wheels, and adds the VehicleController last, handing it the centre
 * of mass. Part turns one shared cube mesh into the visible pieces, and BuildLamps adds the lamps
 * through Lamp. Distances are in the car's own space, with +z forward, +x right and y up from the
 * ground.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content;

/// <summary>
/// The stock test car: 1,300 kg, rear drive, the kit's standard engine and gearbox, 0.31 m tyres,
/// with a body, glass, wheels on their hubs and brake calipers, and head, brake, reverse, indicator and
/// running lamps. Its origin is on the ground under the middle of the car.
/// </summary>
public static class DriveCar
{
    public const float Mass = 1300f;
    public const float TyreRadius = 0.31f;

    /// <summary>
    /// Mounts in the order front left, front right, rear left, rear right; WheelNames is read with
    /// the same index, so the two must stay in step. The height is TyreRadius plus 0.1: a wheel
    /// hanging 0.1 m below its mount touches the ground at y = 0.
    /// </summary>
    private static readonly Vector3[] WheelPlaces =
    [
        new(-0.78f, 0.41f, 1.3f), new(0.78f, 0.41f, 1.3f), new(-0.78f, 0.41f, -1.3f), new(0.78f, 0.41f, -1.3f),
    ];

    private static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>Builds the car at a pose; <paramref name="paint"/> colours the body; without <paramref name="visuals"/> only the physics and the kit.</summary>
    public static VehicleController Build(Vector3 position, Quaternion rotation, Color paint, string name = "Stock car", bool visuals = true)
    {
        // A null cube carries the physics-only choice through the build: Part returns at once on
        // it and BuildLamps is not called. The materials and the empty hub and support objects are
        // made either way.
        var cube = visuals ? MeshBuilder.Box(Vector3.One) : null;
        var body = new Material("Car paint", paint) { Specular = 0.55f, Shininess = 48f };
        var trim = new Material("Car trim", new Color(0.08f, 0.08f, 0.09f)) { Specular = 0.2f };
        var glass = new Material("Car glass", new Color(0.12f, 0.16f, 0.22f)) { Specular = 0.9f, Shininess = 96f };
        var tyre = new Material("Tyre", new Color(0.07f, 0.07f, 0.08f)) { Specular = 0.05f };
        var rim = new Material("Rim", new Color(0.74f, 0.75f, 0.77f)) { Specular = 0.6f, Shininess = 60f };
        var caliper = new Material("Caliper", new Color(0.7f, 0.1f, 0.08f)) { Specular = 0.3f };

        var car = new SceneObject(name);
        car.Transform.SetPose(position, rotation);
        var model = new SceneObject("Body");
        model.Transform.SetParent(car.Transform, false);
        Part(model, "Lower body", cube, body, new Vector3(0f, 0.62f, 0f), new Vector3(1.8f, 0.5f, 4.3f));
        Part(model, "Bonnet", cube, body, new Vector3(0f, 0.9f, 1.35f), new Vector3(1.74f, 0.08f, 1.5f));
        Part(model, "Cabin", cube, glass, new Vector3(0f, 1.12f, -0.25f), new Vector3(1.6f, 0.5f, 2.2f));
        Part(model, "Roof", cube, body, new Vector3(0f, 1.39f, -0.3f), new Vector3(1.56f, 0.05f, 1.8f));
        Part(model, "Bumper", cube, trim, new Vector3(0f, 0.45f, 2.17f), new Vector3(1.82f, 0.22f, 0.1f));
        Part(model, "Bumper", cube, trim, new Vector3(0f, 0.45f, -2.17f), new Vector3(1.82f, 0.22f, 0.1f));
        Part(model, "Sill", cube, trim, new Vector3(0f, 0.38f, 0f), new Vector3(1.84f, 0.06f, 2.2f));

        var hull = car.AddComponent<ColliderBox>();
        hull.Size = new Vector3(1.8f, 1.0f, 4.3f);
        // The box spans y 0.3 to 1.3 (0.8 plus or minus 0.5), leaving 0.3 m of clearance so that
        // the wheels, not the hull, meet the ground.
        hull.Center = new Vector3(0f, 0.8f, 0f);
        var rigid = car.AddComponent<PhysicsBody>();
        rigid.Mass = Mass;
        rigid.Interpolation = BodyInterpolation.Interpolate;
        // An empty marker 0.3 m below the hull's centre, passed to the controller as centerOfMass
        // at the end.
        var com = new SceneObject("Centre of mass");
        com.Transform.SetParent(car.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);

        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject(WheelNames[i]);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = WheelPlaces[i];
            var collider = w.AddComponent<SuspensionWheel>();
            collider.Radius = TyreRadius;
            collider.SuspensionDistance = 0.2f;
            collider.Spring = 40000f;
            collider.Damper = 4000f;
            collider.TargetPosition = 0.1f;
            var wheel = w.AddComponent<VehicleWheel>();
            var left = WheelPlaces[i].X < 0f;

            // The hub is a child of the car, not of the wheel object, which knows it through
            // wheelModel. It exists even without visuals, so that reference is set in both cases.
            var hub = new SceneObject("Wheel model");
            hub.Transform.SetParent(car.Transform, false);
            // Three crossed boxes approximate a round tyre: their corners lie 0.43 to 0.44 m from
            // the hub.
            Part(hub, "Tyre", cube, tyre, Vector3.Zero, new Vector3(0.22f, 0.62f, 0.62f));
            Part(hub, "Tyre", cube, tyre, Vector3.Zero, new Vector3(0.22f, 0.44f, 0.74f));
            Part(hub, "Tyre", cube, tyre, Vector3.Zero, new Vector3(0.22f, 0.74f, 0.44f));
            // The rim is pushed outward: 0.07 plus half its 0.1 width is 0.12, so it shows 0.01 m
            // beyond the tyre's half width of 0.11.
            Part(hub, "Rim", cube, rim, new Vector3(left ? -0.07f : 0.07f, 0f, 0f), new Vector3(0.1f, 0.34f, 0.34f));
            wheel.wheelModel = hub.Transform;
            var support = new SceneObject("Brake support");
            support.Transform.SetParent(car.Transform, false);
            // The caliper is offset inward instead, and hangs on its own support so that turning
            // the hub does not carry it round.
            Part(support, "Caliper", cube, caliper, new Vector3(left ? 0.03f : -0.03f, 0.1f, -0.12f), new Vector3(0.08f, 0.12f, 0.16f));
            wheel.supportModel = support.Transform;
        }

        var controller = car.AddComponent<VehicleController>();
        controller.centerOfMass = com.Transform;
        if (cube != null) BuildLamps(model, cube);
        return controller;
    }

    /// <summary>
    /// Places six lamps on each side, mirrored by the sign of x. The boxes straddle the body's end
    /// faces at z = 2.15 and -2.15, so they stand slightly proud: a head lamp covers 2.12 to 2.18.
    /// An indicator is given no side here beyond its x position.
    /// </summary>
    private static void BuildLamps(SceneObject model, Mesh cube)
    {
        var white = new Color(1f, 0.97f, 0.88f);
        var red = new Color(1f, 0.08f, 0.05f);
        var amber = new Color(1f, 0.55f, 0.05f);
        for (var side = -1; side <= 1; side += 2)
        {
            Lamp(model, "Head lamp", cube, new Vector3(side * 0.62f, 0.74f, 2.15f), new Vector3(0.38f, 0.14f, 0.06f), new Color(0.8f, 0.8f, 0.76f), white * 1.4f, VehicleLight.LampType.HeadLight);
            Lamp(model, "Running lamp", cube, new Vector3(side * 0.62f, 0.64f, 2.16f), new Vector3(0.3f, 0.04f, 0.05f), new Color(0.75f, 0.75f, 0.72f), white, VehicleLight.LampType.RunningLight);
            Lamp(model, "Brake lamp", cube, new Vector3(side * 0.66f, 0.76f, -2.15f), new Vector3(0.34f, 0.14f, 0.06f), new Color(0.35f, 0.04f, 0.03f), red * 1.6f, VehicleLight.LampType.BrakeLight);
            Lamp(model, "Reverse lamp", cube, new Vector3(side * 0.4f, 0.76f, -2.16f), new Vector3(0.12f, 0.1f, 0.05f), new Color(0.7f, 0.7f, 0.7f), white, VehicleLight.LampType.ReverseLight);
            Lamp(model, "Indicator", cube, new Vector3(side * 0.84f, 0.74f, 2.12f), new Vector3(0.1f, 0.1f, 0.06f), new Color(0.45f, 0.25f, 0.03f), amber * 1.5f, VehicleLight.LampType.Indicator);
            Lamp(model, "Indicator", cube, new Vector3(side * 0.86f, 0.76f, -2.13f), new Vector3(0.1f, 0.1f, 0.06f), new Color(0.45f, 0.25f, 0.03f), amber * 1.5f, VehicleLight.LampType.Indicator);
        }
    }

    private static VehicleLight Lamp(SceneObject parent, string name, Mesh cube, Vector3 at, Vector3 size, Color glassColor, Color lit, VehicleLight.LampType type)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        // Each lamp gets its own glass material, because its VehicleLight holds that material
        // beside the lit colour; with a shared one, a change for one lamp would show on others.
        var glass = new Material(name, glassColor) { Specular = 0.8f, Shininess = 80f };
        Part(o, "Glass", cube, glass, Vector3.Zero, size);
        var light = o.AddComponent<VehicleLight>();
        light.lightType = type;
        light.glass = glass;
        light.litColor = lit;
        return light;
    }

    private static void Part(SceneObject parent, string name, Mesh? cube, Material material, Vector3 center, Vector3 size)
    {
        if (cube == null) return;
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = center;
        // The cube has unit sides, so the scale is the piece's size in metres.
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = cube;
        renderer.Material = material;
    }
}
