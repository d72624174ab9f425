using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>A bare car (a controller with no body) to hang lamps on, stepped at 60 frames a second.</summary>
internal sealed class LampRig
{
    public const double Frame = 1.0 / 60;

    public readonly SceneObject Car;
    public readonly VehicleController Controller;

    public LampRig()
    {
        TestEngine.Reset();
        Car = new SceneObject("car");
        Controller = Car.Attach<VehicleController>();
        Controller.engineRunning = false;
    }

    /// <summary>
    /// A lamp of the given kind at <paramref name="x"/> across the car, woken with its settings. With
    /// <paramref name="snap"/> its easing rate is 60, so one gated step at 60 frames a second reaches the target.
    /// </summary>
    public T Lamp<T>(ZRT_LightType type, float x = 0f, bool snap = false, bool online = false, Action<T>? setUp = null)
        where T : ZRT_LightBase, new()
    {
        var obj = new SceneObject(type + " lamp");
        obj.SetLive(false);
        obj.Transform.SetParent(Car.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, 0.7f, 2f);
        var lamp = obj.Attach<T>();
        lamp.lightType = type;
        lamp.isOnline = online;
        if (snap)
        {
            lamp.overrideInertia = true;
            lamp.newInertia = 60f;
        }
        setUp?.Invoke(lamp);
        obj.SetLive(true);
        return lamp;
    }

    public static void Run(int frames) => Engine.Loop.RunFrames(frames, Frame);

    /// <summary>Runs up to and including the next frame whose number is a multiple of 5 (a lamp step).</summary>
    public static void ToNextStep()
    {
        do Engine.Loop.RunFrame(Frame);
        while (Engine.Time.FrameCount % 5 != 0);
    }
}
