using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// Keeps the homes of the player's cars: on waking it repairs the stored places (duplicates and cars no
/// longer owned go, owned cars without a place get a free one), it follows cars driven out of and into
/// places, it marks a bought car owned and finishes the purchase by delivery or by handing the car over at
/// the showroom.
/// </summary>
public partial class CarManagerV2 : Behaviour
{
    /// <summary>How long the bought car takes to be ready at the showroom, in game seconds.</summary>
    public const float DRIVE_AWAY_DELAY = 3f;

    public Garage[] garages = [];
    public CarShowRoom[] showRooms = [];
    [NotCloned] public CarSettings? settings;

    /// <summary>The cars out of their place, each with the place it belongs to. Outlives scenes.</summary>
    public static readonly Dictionary<string, GaragePlace?> ActiveCars = new();

    public static event CarDelegate? onCarUnlocked;
    public static event CarBoughtDelegate? onCarPlacesToGarage;

    public static CarShowRoom? ActiveShowRoom { get; set; }

    /// <summary>The car of the stand entered last: the car the purchase panel is about.</summary>
    public static CarState? BuingCar { get; set; }

    /// <summary>The car bought last whose purchase is not finished.</summary>
    public static CarState? BoughtCar;

    public static bool BuyingInProgress => BoughtCar != null;

    public GaragePlace? FreeGaragePlace { get; private set; }

    [NotCloned] private readonly List<GaragePlace> freePlaces = new();
    [NotCloned] private readonly List<string> dropped = new();
    [NotCloned] private readonly List<KeyValuePair<string, GaragePlace?>> repointed = new();

    /// <summary>Makes the car owned and starts its purchase; saves at once unless told not to.</summary>
    public static void UnlockCar(CarState car, bool saveBoughtStateNow = true)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.Available = true;
        BoughtCar = car;
        onCarUnlocked?.Invoke(car);
        if (saveBoughtStateNow) GameSaveManager.Save(true);
    }

    /// <summary>Forgets the records and the purchase a test left behind.</summary>
    public static void ResetForTests()
    {
        ActiveCars.Clear();
        BoughtCar = null;
        BuingCar = null;
        ActiveShowRoom = null;
        onCarUnlocked = null;
        onCarPlacesToGarage = null;
        Garage.ResetForTests();
        GaragePlace.ResetForTests();
    }

    protected override void OnWake()
    {
        settings = CarSettings.Instance;
        if (garages.Length == 0) garages = SceneObject.FindAll<Garage>().ToArray();
        if (showRooms.Length == 0) showRooms = SceneObject.FindAll<CarShowRoom>().ToArray();
        RepointActiveCars();
        FindAndResolveCarPlaceConflicts();
        BoughtCar = null;
    }

    protected override void OnEnabled()
    {
        GaragePlace.onEnterPlace += OnEnterPlace;
        GaragePlace.onExitPlace += OnExitPlace;
        GaragePlace.onEnterOccupiedPlace += OnEnterOccupiedPlace;
        GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
        Garage.onGarageUnlocked += OnGarageUnlocked;
    }

    protected override void OnDisabled()
    {
        GaragePlace.onEnterPlace -= OnEnterPlace;
        GaragePlace.onExitPlace -= OnExitPlace;
        GaragePlace.onEnterOccupiedPlace -= OnEnterOccupiedPlace;
        GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
        Garage.onGarageUnlocked -= OnGarageUnlocked;
    }

    protected override void OnFirstFrame() => RefreshGarageMarkers();

    /// <summary>The first place, in garage and place order, that stores <paramref name="carId"/>.</summary>
    public GaragePlace? FindPlaceOf(string? carId)
    {
        if (carId == null) return null;
        foreach (var garage in garages)
        {
            if (garage == null) continue;
            foreach (var place in garage.Places)
                if (place != null && place.Car == carId) return place;
        }
        return null;
    }

    /// <summary>The first owned garage holding the current car, else the first owned garage, else none.</summary>
    public Garage? CurrentGarage
    {
        get
        {
            var current = GameState.CurrentCar;
            Garage? firstOwned = null;
            foreach (var garage in garages)
            {
                if (garage == null || !garage.Unlocked) continue;
                firstOwned ??= garage;
                if (current != null && IsCarInGarage(current, garage)) return garage;
            }
            return firstOwned;
        }
    }

    /// <summary>Whether a place of <paramref name="garage"/> holds the car.</summary>
    public bool IsCarInGarage(CarState car, Garage garage) => car?.id != null && IsCarInGarage(car.id, garage);

    private static bool IsCarInGarage(string carId, Garage garage)
    {
        foreach (var place in garage.Places)
            if (place != null && place.Car == carId) return true;
        return false;
    }

    public void RefreshFreeGaragePlace()
    {
        foreach (var garage in garages)
        {
            if (garage == null || !garage.Unlocked) continue;
            var place = garage.GetFreePlace();
            if (place == null) continue;
            FreeGaragePlace = place;
            return;
        }
        // Every owned garage is full: the last answer stands only while it is still free.
        if (FreeGaragePlace != null && !FreeGaragePlace.Free) FreeGaragePlace = null;
    }

    /// <summary>Repairs the parking state: duplicates and cars no longer owned go, owned cars without a home get one.</summary>
    public void FindAndResolveCarPlaceConflicts()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        freePlaces.Clear();
        foreach (var garage in garages)
        {
            if (garage == null) continue;
            foreach (var place in garage.Places)
            {
                if (place == null) continue;
                place.Refresh();
                if (!place.Free)
                {
                    var id = place.Car;
                    var entry = CarSettings.FindCarById(id);
                    if (entry != null && entry.Available && seen.Add(id)) { }
                    else place.Clear();
                }
                if (garage.Unlocked && place.Free) freePlaces.Add(place);
            }
        }
        var catalogue = settings?.cars ?? CarSettings.Instance.cars;
        foreach (var car in catalogue)
        {
            if (car?.id == null || !car.Available || FindPlaceOf(car.id) != null) continue;
            // A record goes back to its own place only while that place is free: another car's home stays.
            if (ActiveCars.TryGetValue(car.id, out var recorded) && IsLive(recorded) && recorded!.Free)
            {
                recorded!.AttachCar(car.id);
                freePlaces.Remove(recorded);
                ActiveCars.Remove(car.id);
            }
            else if (freePlaces.Count > 0)
            {
                ActiveCars.Remove(car.id);
                freePlaces[0].AttachCar(car.id);
                freePlaces.RemoveAt(0);
            }
        }
        freePlaces.Clear();
        RefreshFreeGaragePlace();
    }

    public void RefreshGarageMarkers()
    {
        foreach (var garage in garages) RefreshGarageMarkers(garage);
    }

    public void RefreshGarageMarkers(Garage? garage)
    {
        if (garage == null || garage.IsDestroyed) return;
        foreach (var marker in garage.SceneObject.GetAllBelow<@interface.MapProjectable>())
            if (marker.IsRunning) marker.Refresh();
    }

    /// <summary>Delivers the bought car into the garage's first free place; false when it has none.</summary>
    public bool PlaceCarToGarage(CarState car, Garage garage)
    {
        var place = garage?.GetFreePlace();
        if (car?.id == null || garage == null || place == null) return false;
        place.AttachCar(car.id);
        RefreshFreeGaragePlace();
        RefreshGarageMarkers(garage);
        onCarPlacesToGarage?.Invoke(car, place);
        BoughtCar = null;
        return true;
    }

    /// <summary>Sends the current car home and, after a short wait, seats the player in the bought car at the showroom.</summary>
    public void DriveBoughtCar()
    {
        var controller = GameController.Instance;
        var current = controller is { IsDestroyed: false } ? controller.CurrentCar : null;
        if (current?.stateHolder?.state?.id is { } currentId && !current.gameObject.IsDestroyed)
        {
            var home = FindPlaceOf(currentId);
            if (home != null)
            {
                // The place takes the current car back as its own model; one it made earlier goes.
                var own = home.CarInPlace;
                if (own != null && own != current.gameObject) own.Destroy();
                home.CarInPlace = current.gameObject;
                home.Spawned = true;
                home.HideCar();
                ActiveCars.Remove(currentId);
            }
        }
        var bought = BoughtCar;
        CarManagementV2UI.Instance?.ShowPreloader(DRIVE_AWAY_DELAY);
        if (bought != null) CoroutineUtility.Do(this, () => HandOver(bought), DRIVE_AWAY_DELAY);
        BoughtCar = null;
    }

    private void HandOver(CarState bought)
    {
        if (bought.id == null) return;
        var spawn = ActiveShowRoom?.carSpawnPlace;
        var position = spawn?.Position ?? Transform.Position;
        var rotation = spawn?.Rotation ?? Quaternion.Identity;
        var model = bought.InstantiateGameModel(position, rotation, null, false);
        var tuning = model.Get<TuningController>();
        if (tuning != null)
        {
            tuning.carId ??= bought.id;
            tuning.Initialize();
            tuning.Load();
        }
        var seat = model.GetBelow<VehicleEnterExit>(includeInactive: true);
        if (seat != null) GlobalEvents.OnPlayerInCarStateChanged(true, seat);
        RefreshFreeGaragePlace();
        var home = FreeGaragePlace;
        if (home != null && home.Free)
        {
            home.AttachCar(bought.id);
            home.Spawned = true;
            ActiveCars[bought.id] = home;
            RefreshGarageMarkers(home.Garage);
            RefreshFreeGaragePlace();
        }
        // Raised past the scene controller's own hand-over, so the current car is stored here.
        GameState.CurrentCar = bought.id;
    }

    private void OnGarageUnlocked(Garage garage)
    {
        FindAndResolveCarPlaceConflicts();
        RefreshGarageMarkers(garage);
    }

    private void OnExitPlace(string carId, GaragePlace place) => ActiveCars[carId] = FindPlaceOf(carId);

    private void OnEnterPlace(string carId, GaragePlace place)
    {
        if (!ActiveCars.TryGetValue(carId, out var recorded) || !IsLive(recorded)) return;
        recorded!.Clear();
        place.AttachCar(carId);
        ActiveCars.Remove(carId);
        RefreshGarageMarkers(recorded.Garage);
        RefreshGarageMarkers(place.Garage);
        GameSaveManager.Save(false);
    }

    private void OnEnterOccupiedPlace(string carId, GaragePlace place)
    {
        var other = place.Car;
        if (other == carId)
        {
            ActiveCars.Remove(carId);
            return;
        }
        if (!ActiveCars.TryGetValue(carId, out var former) || !IsLive(former)) return;
        if (!ActiveCars.TryGetValue(other, out var otherRecord) || !IsLive(otherRecord)) return;
        place.AttachCar(carId);
        former!.AttachCar(other);
        ActiveCars[carId] = place;
        ActiveCars[other] = former;
        RefreshGarageMarkers(place.Garage);
        if (former.Garage != place.Garage) RefreshGarageMarkers(former.Garage);
        GameSaveManager.Save(false);
    }

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit enterExit)
    {
        if (!inCar || enterExit == null || enterExit.IsDestroyed) return;
        // The seat may sit on a child of the car; the entry hangs on the car object.
        var holder = enterExit.GetAbove<CarStateHolder>();
        if (holder?.state != null) holder.state.IsNew = false;
    }

    // A record made in an earlier scene points at a place that is gone: it is moved onto this scene's place
    // of the same store key, or dropped when there is none.
    private void RepointActiveCars()
    {
        dropped.Clear();
        repointed.Clear();
        foreach (var pair in ActiveCars)
        {
            var place = pair.Value;
            if (place == null || IsLive(place) && Array.IndexOf(garages, place.Garage) >= 0) continue;
            var same = FindPlaceById(place.ID);
            if (same != null) repointed.Add(new(pair.Key, same));
            else dropped.Add(pair.Key);
        }
        foreach (var pair in repointed) ActiveCars[pair.Key] = pair.Value;
        foreach (var id in dropped) ActiveCars.Remove(id);
        dropped.Clear();
        repointed.Clear();
    }

    private GaragePlace? FindPlaceById(string id)
    {
        foreach (var garage in garages)
        {
            if (garage == null) continue;
            foreach (var place in garage.Places)
                if (place != null && !place.IsDestroyed && place.ID == id) return place;
        }
        return null;
    }

    private static bool IsLive(GaragePlace? place) => place != null && !place.IsDestroyed;
}
