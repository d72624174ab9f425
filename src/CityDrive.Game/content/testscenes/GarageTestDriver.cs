using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Runs the showroom: steps the cars' lamps through every kind in turn (head, brake, reverse, left,
/// right and hazard indicators, running lamps, the light bar), opens and closes their panels on keys,
/// switches the radio and moves the camera between the whole row and close views.
/// </summary>
public sealed class GarageTestDriver : Behaviour
{
    public const float StageSeconds = 2f;

    /// <summary>The lamp stages, in the order they are shown.</summary>
    public static readonly string[] Stages = ["head lamps", "brake lamps", "reverse lamps", "left indicators", "right indicators", "hazard lamps", "running lamps", "light bar"];

    public VehicleController[] cars = [];
    public Camera? view;
    public bool cycling = true;
    public int stage = -1;
    public int viewIndex;

    private float stageTimer;

    /// <summary>
    /// Camera places: the whole hall from above the entrance, then each car from its front corner, and
    /// close views of the coupé's tail, the pickup's hopper, the van's rear and a cabin. <c>Car</c> −1
    /// means hall coordinates; otherwise eye and target are in that car's own space (x right, z to its nose).
    /// </summary>
    public static readonly (int Car, Vector3 Eye, Vector3 Target)[] Views =
    [
        (-1, new Vector3(0f, 6.5f, -16.2f), new Vector3(0f, 0.2f, 2.4f)),
        (0, new Vector3(-2.9f, 1.55f, 4.5f), new Vector3(0f, 0.6f, 0.2f)),
        (1, new Vector3(-3.1f, 1.6f, 5.0f), new Vector3(0f, 0.6f, 0.2f)),
        (2, new Vector3(-3.1f, 1.6f, 5.1f), new Vector3(0f, 0.65f, 0.2f)),
        (3, new Vector3(-3.0f, 1.55f, 4.7f), new Vector3(0f, 0.65f, 0.2f)),
        (4, new Vector3(-3.2f, 1.75f, 5.1f), new Vector3(0f, 0.7f, 0.2f)),
        (5, new Vector3(-3.0f, 1.5f, 4.9f), new Vector3(0f, 0.55f, 0.2f)),
        (6, new Vector3(-3.3f, 1.95f, 5.4f), new Vector3(0f, 0.85f, 0.2f)),
        (7, new Vector3(-3.3f, 1.95f, 5.3f), new Vector3(0f, 0.95f, 0.2f)),
        (5, new Vector3(-2.4f, 1.35f, -4.7f), new Vector3(0f, 0.6f, -0.6f)),
        (6, new Vector3(-2.2f, 3.0f, -5.0f), new Vector3(0f, 0.9f, -1.2f)),
        (7, new Vector3(-2.3f, 1.9f, -5.2f), new Vector3(0f, 1.0f, -1.0f)),
        (1, new Vector3(-0.36f, 1.25f, -0.4f), new Vector3(-0.15f, 0.85f, 1.4f)),
    ];

    /// <summary>Where view <paramref name="index"/> puts the eye and what it looks at, in hall coordinates.</summary>
    public static (Vector3 Eye, Vector3 Target) ViewPose(int index)
    {
        var (car, eye, target) = Views[((index % Views.Length) + Views.Length) % Views.Length];
        if (car < 0) return (eye, target);
        var turn = Rotation.FromEuler(0f, GarageTestScene.CarYaw, 0f);
        var at = GarageTestScene.Slot(car);
        return (at + Vector3.Transform(eye, turn), at + Vector3.Transform(target, turn));
    }

    public void SetView(int index)
    {
        viewIndex = ((index % Views.Length) + Views.Length) % Views.Length;
        if (view == null) return;
        var (eye, target) = ViewPose(viewIndex);
        view.Transform.Position = eye;
        view.Transform.LookAt(target);
    }

    /// <summary>The car whose radio plays when the showroom opens.</summary>
    public int radioCar = 1;

    protected override void OnFirstFrame()
    {
        foreach (var car in cars)
        {
            // Up close in a showroom: always the chassis with opening parts.
            var body = car != null ? car.Get<CarBehaviour>() : null;
            if (body == null) continue;
            body.dynamicChasisType = false;
            body.Chasis = CarBehaviour.ChasisType.SEPARATED;
        }
        ToggleRadio();
        NextStage();
    }

    /// <summary>Opens or closes, on every car, the parts of the given kinds.</summary>
    public void ToggleParts(params CarPartType[] kinds)
    {
        foreach (var car in cars)
        {
            if (car == null || car.IsDestroyed) continue;
            foreach (var part in car.SceneObject.GetAllBelow<CarPart>())
                if (Array.IndexOf(kinds, part.type) >= 0 && part.Get<InteractiveCarPart>() is { } p and not InteractiveCarPartChild) p.Interact();
        }
    }

    public void ToggleRadio()
    {
        if ((uint)radioCar < (uint)cars.Length && cars[radioCar]?.SceneObject.GetBelow<MusicPlayer>() is { } radio) radio.Interact();
    }

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        if (keys.WentDown(Key.V)) SetView(viewIndex + 1);
        if (keys.WentDown(Key.Digit1)) ToggleParts(CarPartType.DOOR_FL, CarPartType.DOOR_FR, CarPartType.DOOR_RL, CarPartType.DOOR_RR);
        if (keys.WentDown(Key.Digit2)) ToggleParts(CarPartType.HOOD);
        if (keys.WentDown(Key.Digit3)) ToggleParts(CarPartType.TRUNK, CarPartType.HOPPER, CarPartType.GAS_TANK);
        if (keys.WentDown(Key.R)) ToggleRadio();
        if (keys.WentDown(Key.W))
            foreach (var car in cars)
                if (car != null)
                    foreach (var wiper in car.SceneObject.GetAllBelow<CarWiper>()) wiper.Interact();
        if (keys.WentDown(Key.L)) cycling = !cycling;
        if (keys.WentDown(Key.N)) NextStage();
        if (!cycling) return;
        stageTimer += Engine.Time.Delta;
        if (stageTimer >= StageSeconds) NextStage();
    }

    /// <summary>Shows the next lamp stage on every car.</summary>
    public void NextStage()
    {
        stageTimer = 0f;
        stage = (stage + 1) % Stages.Length;
        foreach (var car in cars)
        {
            if (car == null || car.IsDestroyed) continue;
            car.lowBeam = stage == 0;
            car.brake = stage == 1 ? 1f : 0f;
            car.direction = stage == 2 ? -1 : 1;
            car.Indicators = stage switch
            {
                3 => VehicleController.IndicatorsOn.Left,
                4 => VehicleController.IndicatorsOn.Right,
                5 => VehicleController.IndicatorsOn.All,
                _ => VehicleController.IndicatorsOn.Off,
            };
            car.engineRunning = stage == 6;
            if (car.SceneObject.GetBelow<PoliceBlinker>() is { } bar)
            {
                bar.IsActive = stage == 7;
                bar.SoundActive = stage == 7;
            }
        }
    }
}
