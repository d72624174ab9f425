using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The driving test scene: the test track with the stock car at the start line under the car camera,
/// a few cars lapping on their own, the game's driving display (its controls pressed by the keys too:
/// W/S or the arrows for gas and brake, A/D to steer, Space handbrake, Shift boost, L lights, Z/X/V
/// indicators and hazard lights, C the camera mode, F1 the key list), and E to get out and walk, and
/// back in.
/// </summary>
public static class DriveTestScene
{
    public const string SceneName = "drive-test";

    /// <summary>Where the player's car starts: on the right straight before the start line, facing up the track.</summary>
    public static readonly Vector3 StartPosition = new(DriveTrack.CurveRadius + 2.5f, 0f, -DriveTrack.StraightLength / 2f + 8f);

    private static readonly Color[] TrafficPaint =
    [
        new(0.10f, 0.24f, 0.62f), new(0.9f, 0.88f, 0.84f), new(0.12f, 0.12f, 0.13f),
    ];

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        DriveSounds.Register();
        // The steering the player chose in the settings.
        new SceneObject("Steering").Attach<foundation.ControlsTypeSettings>();
        Light();
        DriveTrack.Build();

        var car = StockCar.Build(StartPosition, Quaternion.Identity, "Player car");
        var seat = car.Get<VehicleEnterExit>()!;

        for (var i = 0; i < TrafficPaint.Length; i++)
        {
            var (point, forward) = DriveTrack.PointAt(60f + i * 150f);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var lane = (i & 1) == 0 ? 2.5f : -2.5f;
            var other = StockCar.Build(point + right * lane, Rotation.LookAlong(forward), "Lapping car " + (i + 1), TrafficPaint[i]);
            other.canControl = true;
            other.lowBeam = true;
            var pilot = other.SceneObject.Attach<DriveAutopilot>();
            pilot.laneOffset = lane;
            pilot.straightSpeed = 70f + 10f * i;
        }

        var rig = new SceneObject("Car Camera");
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, false);
        var camera = lens.Attach<Camera>();
        camera.NearPlane = 0.1f;
        camera.FarPlane = 900f;
        camera.ClearColor = new Color(0.58f, 0.72f, 0.9f);
        var carCamera = rig.Attach<VehicleCamera>();
        carCamera.TargetCar = car.SceneObject;

        var player = Walker(StartPosition + new Vector3(-3f, 0f, 0f));

        var driver = new SceneObject("Drive Test").Attach<DriveTestDriver>();
        driver.car = car;
        driver.seat = seat;
        driver.carCamera = carCamera;
        driver.player = player;
        BuildDrivingCanvas(driver, carCamera);
        BuildWalkingCanvas(driver, player);
        Log.Info("Drive test: W/S gas and brake, A/D steer, Space handbrake, Shift boost, C camera, E get out or in, F1 the keys");
    }

    private static void Light()
    {
        SceneKit.Sky();
        SceneKit.Ambient(new Color(0.60f, 0.68f, 0.82f), new Color(0.42f, 0.39f, 0.34f), 0.7f);
        SceneKit.Fog(new Color(0.72f, 0.79f, 0.88f), 0.0018f);
        SceneKit.Sun(new Vector3(48f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 1.6f);
    }

    private static FirstPersonController Walker(Vector3 at)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = at;
        o.Attach<CapsuleMotor>();
        var motor = o.Attach<WalkingMotor>();
        motor.footstepClips = Clips(SoundLibrary.Footstep1, SoundLibrary.Footstep2, SoundLibrary.Footstep3, SoundLibrary.Footstep4);
        var view = new SceneObject("FPSmain");
        view.Transform.SetParent(o.Transform, false);
        view.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        var eyes = new SceneObject("Camera");
        eyes.Transform.SetParent(view.Transform, false);
        var camera = eyes.Attach<Camera>();
        camera.FieldOfView = 65f;
        camera.NearPlane = 0.05f;
        camera.FarPlane = 900f;
        var fps = o.Attach<FirstPersonController>();
        fps.FPSmain = view.Transform;
        return fps;
    }

    private static void BuildDrivingCanvas(DriveTestDriver driver, VehicleCamera carCamera)
    {
        var display = DrivingDisplay.Build();
        var car = driver.car!;
        // No game controller here: the test driver hands the controls to the car and fills the read-out,
        // the switches work the car's lamps directly and the screen swings the car camera.
        display.lightsToggle?.onValueChanged.Subscribe(on => car.lowBeam = car.highBeam = on);
        display.leftToggle?.onValueChanged.Subscribe(on => car.Indicators = on ? VehicleController.IndicatorsOn.Left : VehicleController.IndicatorsOn.Off);
        display.rightToggle?.onValueChanged.Subscribe(on => car.Indicators = on ? VehicleController.IndicatorsOn.Right : VehicleController.IndicatorsOn.Off);
        display.emergencyToggle?.onValueChanged.Subscribe(on => car.Indicators = on ? VehicleController.IndicatorsOn.All : VehicleController.IndicatorsOn.Off);
        display.sirenButton?.SceneObject.SetLive(false);
        display.touchImage!.SceneObject.Attach<DriveLookArea>().carCamera = carCamera;
        display.Get<DrivingKeys>()!.cameraButton!.onClick.Subscribe(carCamera.NextMode);
        driver.display = display;
        driver.dashboard = display.dashboard;
        driver.drivingCanvas = display.Get<UiCanvas>();
        ControlsHelp.Build();
    }

    private static void BuildWalkingCanvas(DriveTestDriver driver, FirstPersonController player)
    {
        var canvas = UiKit.Canvas("Walking Canvas");
        var root = canvas.Transform;
        var look = UiKit.Image(root, "Look Area", null, new Color(0f, 0f, 0f, 0f), hit: true);
        look.Rect.Fill();
        look.SceneObject.Attach<DriveLookArea>().player = player;
        UiKit.Image(root, "Crosshair", UiSprites.Circle, new Color(1f, 1f, 1f, 0.7f)).Rect.Centered(10f, 10f);
        UiKit.Label(root, "Keys", "W/S walk · A/D step aside · arrows or drag look · Shift run · Space jump · E get in by the car", UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Center)
            .Rect.AtTopLeft(360f, 1030f, 1200f, 36f);
        canvas.SceneObject.SetLive(false);
        driver.walkingCanvas = canvas;
    }

    private static AudioClip[] Clips(params string[] paths)
    {
        var found = new List<AudioClip>();
        foreach (var p in paths)
            if (ContentRegistry.Get<AudioClip>(p) is { } clip) found.Add(clip);
        return found.ToArray();
    }
}
