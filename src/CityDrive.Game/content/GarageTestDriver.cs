using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content;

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

    /// <summary>Camera places: the whole row, then close views of the police car, the coupé's rear, the pickup, the van and a cabin.</summary>
    public static readonly (Vector3 Eye, Vector3 Target)[] Views =
    [
        (new Vector3(0f, 3.4f, -15.5f), new Vector3(0f, 0.9f, 0.5f)),
        (new Vector3(-2.4f, 1.7f, -5.2f), new Vector3(0.5f, 0.8f, 0f)),
        (new Vector3(3.2f, 1.5f, 4.6f), new Vector3(4.6f, 0.7f, 0f)),
        (new Vector3(13.5f, 2.6f, -6.2f), new Vector3(11f, 0.9f, 0f)),
        (new Vector3(17.5f, 2.4f, 5.4f), new Vector3(15.4f, 1.1f, 0f)),
        (new Vector3(-12.6f, 2.3f, -5.3f), new Vector3(-15.4f, 0.8f, 0f)),
        (new Vector3(-6.2f, 1.6f, -4.6f), new Vector3(-7.9f, 0.7f, 0.3f)),
    ];

    public void SetView(int index)
    {
        viewIndex = ((index % Views.Length) + Views.Length) % Views.Length;
        if (view == null) return;
        var (eye, target) = Views[viewIndex];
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
            var body = car != null ? car.GetComponent<CarBehaviour>() : null;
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
            foreach (var part in car.SceneObject.GetComponentsInChildren<CarPart>())
                if (Array.IndexOf(kinds, part.type) >= 0 && part.GetComponent<InteractiveCarPart>() is { } p and not InteractiveCarPartChild) p.Interact();
        }
    }

    public void ToggleRadio()
    {
        if ((uint)radioCar < (uint)cars.Length && cars[radioCar]?.SceneObject.GetComponentInChildren<MusicPlayer>() is { } radio) radio.Interact();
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
                    foreach (var wiper in car.SceneObject.GetComponentsInChildren<CarWiper>()) wiper.Interact();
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
            if (car.SceneObject.GetComponentInChildren<PoliceBlinker>() is { } bar)
            {
                bar.IsActive = stage == 7;
                bar.SoundActive = stage == 7;
            }
        }
    }
}
