using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The stock test car: 1,300 kg, rear drive, the kit's standard engine and gearbox, 0.31 m tyres,
/// with a shaped body and glass house, wheels on their hubs with brake calipers, and head, brake,
/// reverse, indicator and running lamps. Its origin is on the ground under the middle of the car.
/// </summary>
public static partial class DriveCar
{
    public const float Mass = 1300f;
    public const float TyreRadius = 0.31f;

    private static readonly Vector3[] WheelPlaces =
    [
        new(-0.78f, 0.41f, 1.3f), new(0.78f, 0.41f, 1.3f), new(-0.78f, 0.41f, -1.3f), new(0.78f, 0.41f, -1.3f),
    ];

    private static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>Builds the car at a pose; <paramref name="paint"/> colours the body; without <paramref name="visuals"/> only the physics and the kit.</summary>
    public static VehicleController Build(Vector3 position, Quaternion rotation, Color paint, string name = "Stock car", bool visuals = true)
    {
        var car = new SceneObject(name);
        car.Transform.SetPose(position, rotation);
        var hull = car.Attach<ColliderBox>();
        hull.Size = new Vector3(1.8f, 1.0f, 4.3f);
        hull.Center = new Vector3(0f, 0.8f, 0f);
        var rigid = car.Attach<PhysicsBody>();
        rigid.Mass = Mass;
        rigid.Interpolation = BodyInterpolation.Interpolate;
        var com = new SceneObject("Centre of mass");
        com.Transform.SetParent(car.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var eyes = new SceneObject(VehicleCamera.FirstPersonMarker);
        eyes.Transform.SetParent(car.Transform, false);
        eyes.Transform.LocalPosition = new Vector3(-0.36f, 1.3f, -0.2f);

        var kit = visuals ? new Kit() : null;
        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject(WheelNames[i]);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = WheelPlaces[i];
            var collider = w.Attach<SuspensionWheel>();
            collider.Radius = TyreRadius;
            collider.SuspensionTravel = 0.2f;
            collider.Spring = 40000f;
            collider.Damper = 4000f;
            collider.TargetPosition = 0.1f;
            var wheel = w.Attach<VehicleWheel>();
            var hub = new SceneObject("Wheel model");
            hub.Transform.SetParent(car.Transform, false);
            wheel.wheelModel = hub.Transform;
            var support = new SceneObject("Brake support");
            support.Transform.SetParent(car.Transform, false);
            wheel.supportModel = support.Transform;
            kit?.Wheel(hub, support, WheelPlaces[i].X < 0f);
        }

        var controller = car.Attach<VehicleController>();
        controller.centerOfMass = com.Transform;
        kit?.Body(car, paint);
        if (visuals) Sounds(controller);
        return controller;
    }

    /// <summary>
    /// The engine, skid and gear sounds from the sound library. The engine loops are recorded at set
    /// speeds, so the pitches here put each loop near its own speed across the rev range.
    /// </summary>
    private static void Sounds(VehicleController car)
    {
        car.engineIdleClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineIdle);
        car.engineLowClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineLow);
        car.engineHighClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineHigh);
        car.skidClip = ContentRegistry.Get<AudioClip>(DriveSounds.Skid);
        car.soundGroup = ContentRegistry.Get<MixerGroup>(SoundMixer.CAR_SOUND);
        var limit = car.maxEngineRpm;
        car.minIdleEngineSoundPitch = 0.95f;
        car.maxIdleEngineSoundPitch = 1.8f;
        car.maxIdleEngineSoundVolume = 0.5f;
        car.minLowEngineSoundPitch = car.lowEngineSoundStart * limit / SoundLibrary.EngineLowRpm;
        car.maxLowEngineSoundPitch = car.lowEngineSoundEnd * limit / SoundLibrary.EngineLowRpm;
        car.maxLowEngineSoundVolume = 0.6f;
        car.minHighEngineSoundPitch = 0.3f;
        car.maxEngineSoundPitch = limit / SoundLibrary.EngineHighRpm;
        car.maxHighEngineSoundVolume = 0.75f;
        car.InitializeSounds();
    }
}
