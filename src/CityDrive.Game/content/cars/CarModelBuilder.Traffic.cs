using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    /// <summary>Tail lamps of every traffic car: always a dull red glow.</summary>
    public static readonly Material TrafficTailLamp = new("Traffic tail lamp", new Color(0.5f, 0.04f, 0.03f))
    {
        Emission = new Color(0.9f, 0.06f, 0.04f), Smoothness = 0.9f,
    };

    /// <summary>Head-lamp glass of every traffic car; its glow follows the day (the environment drives it).</summary>
    public static readonly Material TrafficHeadLamp = new("Traffic head lamp", new Color(0.85f, 0.86f, 0.82f)) { Smoothness = 0.95f };

    /// <summary>
    /// A light traffic car as a template: the one-piece masked-paint body and glass, lamp glasses, wheels
    /// on suspension, the centre of mass, a body collider on the traffic layer and the traffic driver
    /// with its engine and horn. No interior, no opening part.
    /// </summary>
    public SceneObject BuildTrafficModel(TrafficTuning tuning)
    {
        layer = CityLayers.TrafficCars;
        var root = SceneObject.CreateTemplate(d.id + "_traffic");
        root.Layer = layer;
        var hull = root.Attach<ColliderBox>();
        var top = d.hullTop ?? d.roofHeight;
        hull.Size = new Vector3(d.width - 0.04f, top - d.sillHeight, d.length - 0.06f);
        hull.Center = new Vector3(0f, (top + d.sillHeight) * 0.5f, 0f);
        var rigid = root.Attach<PhysicsBody>();
        rigid.Mass = tuning.mass;
        rigid.Interpolation = BodyInterpolation.Interpolate;
        var com = Child(root, "COM", new Vector3(0f, d.centerOfMassHeight, (d.frontAxle + d.rearAxle) * 0.5f + d.centerOfMassAhead));

        var body = Child(root, "Body", Vector3.Zero);
        Renderer(body, this.body.Combined, kit.ChassisSlots);
        body.Attach<CarChasisRenderer>().materialIndex = CarBodyBuilder.Paint;
        FarVersion(body, this.body.Far, CarDetailDistances.Body);
        var lamps = Child(root, "Lamps", Vector3.Zero);
        foreach (var rear in (ReadOnlySpan<bool>)[true, false])
        {
            var lamp = Child(lamps, rear ? "Tail" : "Head", Vector3.Zero);
            Renderer(lamp, LampPair(rear, RoundCube), [rear ? TrafficTailLamp : TrafficHeadLamp]);
            FarVersion(lamp, LampPair(rear, PlainCube), CarDetailDistances.Lamps);
        }

        var car = root.Attach<TrafficCarV2>();
        var hubs = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var hub = WheelHub(i);
            var left = hub.X < 0f;
            var w = Child(root, CarNames.Wheels[i], hub + new Vector3(0f, d.suspensionDistance * 0.5f, 0f));
            var collider = w.Attach<SuspensionWheel>();
            collider.Radius = d.tyreRadius;
            collider.SuspensionTravel = d.suspensionDistance;
            var axle = AxleShare(i < 2);
            collider.Spring = d.spring * axle * tuning.mass / d.mass;
            collider.Damper = d.damper * axle * tuning.mass / d.mass;
            collider.TargetPosition = 0.5f * d.suspensionDistance;
            // A street of traffic casts hundreds of rays a step; a town car's wheels follow the road's plane between them.
            collider.OneGroundCastPerStep = true;
            var model = Child(root, CarNames.WheelModels[i], hub);
            var tyre = Child(model, "Tyre", Vector3.Zero);
            Renderer(tyre, wheels[left ? 0 : 1], [CarKit.Tyre, kit.Rim]);
            FarVersion(tyre, farWheels[left ? 0 : 1], CarDetailDistances.Wheels);
            var tw = model.Attach<TrafficCarWheel>();
            tw.wheelCollider = collider;
            tw.applySteering = i < 2;
            hubs[i] = model.Transform;
        }
        car.config.wheelFL = hubs[0];
        car.config.wheelFR = hubs[1];
        car.config.wheelRL = hubs[2];
        car.config.wheelRR = hubs[3];
        car.config.COM = com.Transform;
        car.drive = tuning.drive;
        car.maxSpeed = tuning.maxSpeed;
        car.maxEngineTorque = tuning.engineTorque;
        car.acceleration = tuning.acceleration;
        car.maxBrakeTorque = tuning.brakeTorque;
        car.maxSteerAngle = 35f;
        car.steeringSpeed = 6f;
        car.obstacleDistance = tuning.obstacleDistance;
        car.obstacleStopDistance = 2.5f;
        car.crosswalkStopDistance = tuning.crosswalkStopDistance;
        car.obstacleMask = CityLayers.TrafficObstacleMask;
        car.hornMask = CityLayers.HornMask;
        car.engineClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineLow);
        car.maxEngineVolume = 0.45f;
        car.minEnginePitch = 0.55f * d.soundPitch;
        car.maxEnginePitch = 1.25f * d.soundPitch;
        car.hornClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Horn);
        car.hornVolume = 0.8f;
        layer = CityLayers.PlayerCars;
        return root;
    }

    private static readonly Mesh PlainCube = MeshBuilder.Box(Vector3.One);

    // Two lamp glasses at the corners of one end, in one mesh, each a copy of piece.
    private Mesh LampPair(bool rear, Mesh piece)
    {
        var m = new MeshWriter();
        var z = rear ? shape.Rear + 0.03f : shape.Front - 0.05f;
        var y = rear ? d.tailTop - 0.12f : d.noseTop + 0.02f;
        var size = rear ? new Vector3(0.3f, 0.1f, 0.08f) : new Vector3(0.26f, 0.09f, 0.1f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            m.Add(piece, new Vector3(side * (d.width * 0.5f - 0.22f), y, z), size, Vector3.Zero);
        return m.ToMesh(d.id + (rear ? " tail lamps" : " head lamps") + (piece == PlainCube ? " far" : ""));
    }
}
