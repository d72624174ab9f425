using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.garage;

/// <summary>
/// One parking place of a garage: it stores the id of the car whose home it is, shows that car's drivable
/// model while the door is open, and reports catalogue cars driven in and out. Only a car that drives out
/// leaves: a car switched off or removed where it stands keeps the place's car object as it was.
/// </summary>
public partial class GaragePlace : ColliderTrigger
{
    /// <summary>The content of a free place.</summary>
    public const string CAR_NONE = " - ";

    public string placeId = "";
    public LayerMask carLayer;

    public static event GarageDelegate? onEnterPlace;
    public static event GarageDelegate? onEnterOccupiedPlace;
    public static event GarageDelegate? onExitPlace;

    [NotCloned] private readonly ZoneOccupants occupants = new();
    [NotCloned] private Garage? garage;
    [NotCloned] private SceneObject? carInPlace;

    public Garage? Garage => garage ??= GetAbove<Garage>();

    /// <summary>The catalogue entry of the stored car, cached.</summary>
    public CarState? CarState { get; set; }

    /// <summary>The car object standing here; a destroyed one reads as none.</summary>
    public SceneObject? CarInPlace
    {
        get => carInPlace is { IsDestroyed: true } ? null : carInPlace;
        set => carInPlace = value;
    }

    public bool Spawned { get; set; }

    public string ID => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Garage?.id, placeId);

    public string Car
    {
        get => GameData.GetString(ID, CAR_NONE) ?? CAR_NONE;
        set => GameData.SetString(ID, value);
    }

    public bool Free => Car == CAR_NONE;

    /// <summary>Drops the listeners of the static events: a test's engine reset leaves components subscribed.</summary>
    public static void ResetForTests()
    {
        onEnterPlace = null;
        onEnterOccupiedPlace = null;
        onExitPlace = null;
    }

    protected override void OnWake()
    {
        base.OnWake();
        Refresh();
    }

    public void Refresh()
    {
        garage ??= GetAbove<Garage>();
        CarState ??= CarSettings.FindCarById(Car);
    }

    public void AttachCar(string car)
    {
        Car = car;
        CarState = CarSettings.FindCarById(car);
    }

    public void Clear()
    {
        Car = CAR_NONE;
        CarState = null;
        Spawned = false;
    }

    /// <summary>Makes the car's model the first time, puts it on the place and shows it.</summary>
    public void ShowCar()
    {
        if (!Free && !Spawned)
        {
            Spawned = true;
            var entry = CarSettings.FindCarById(Car);
            if (entry?.gameModel != null)
            {
                var model = entry.InstantiateGameModel(Transform.Position, Transform.Rotation, null, false);
                CarInPlace = model;
                var tuning = model.Get<TuningController>();
                if (tuning != null)
                {
                    tuning.carId = entry.id;
                    tuning.Initialize();
                    tuning.Load();
                }
                var behaviour = model.Get<CarBehaviour>();
                if (behaviour != null) behaviour.dynamicChasisType = true;
            }
        }
        ResetCarPosition();
        CarInPlace?.SetLive(true);
    }

    /// <summary>Switches the car object off; a car the player sits in stays.</summary>
    public void HideCar()
    {
        var car = CarInPlace;
        if (car == null || IsPlayersCar(car)) return;
        car.SetLive(false);
    }

    public void ResetCarPosition()
    {
        var car = CarInPlace;
        if (car == null) return;
        car.Transform.Position = Transform.Position;
        car.Transform.Rotation = Transform.Rotation;
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!Utilities.IsMaskContainsLayer(carLayer, c.SceneObject.Layer)) return;
        var holder = c.GetAbove<CarStateHolder>();
        if (holder?.state?.id is not { } carId) return;
        if (!occupants.Enter(c, out var car)) return;
        if (Free)
        {
            Spawned = true;
            CarInPlace = car;
            onEnterPlace?.Invoke(carId, this);
            return;
        }
        if (CarInPlace != null) return;
        // Driven in, the car is the place's object: opening the door makes no second model.
        Spawned = true;
        CarInPlace = car;
        onEnterOccupiedPlace?.Invoke(carId, this);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!Utilities.IsMaskContainsLayer(carLayer, c.SceneObject.Layer)) return;
        var holder = c.GetAbove<CarStateHolder>();
        if (holder?.state?.id is not { } carId) return;
        if (!occupants.Exit(c, out var car) || car == null || car.IsDestroyed) return;
        if (CarInPlace == null || CarInPlace != car) return;
        CarInPlace = null;
        onExitPlace?.Invoke(carId, this);
    }

    private static bool IsPlayersCar(SceneObject car)
    {
        var controller = GameController.Instance;
        return controller is { IsDestroyed: false, IsPlayerInCar: true } && controller.CurrentCar?.gameObject == car;
    }
}
