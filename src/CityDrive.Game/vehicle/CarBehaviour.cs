using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The game's view of a drivable car body: its typed openable parts and their car-wide event, the seats
/// passengers take, the chassis drawn as one mesh far from the camera and as separate parts near it,
/// navigation obstacles that pedestrians walk around only while the car stands, and the stop routine.
/// </summary>
public partial class CarBehaviour : Behaviour
{
    /// <summary>Speed (km/h) at and above which the navigation obstacles are off.</summary>
    public const float NAV_MESH_OBSTACLE_DISABLE_SPEED = 10f;

    /// <summary>Speed (km/h) at and above which the obstacles stop carving the navigation mesh.</summary>
    public const float NAV_MESH_OBSTACLE_CARVING_SPEED = 5f;

    public ChasisType chasisType = ChasisType.SEPARATED;
    public Transform? combinedChasis;
    public Transform? separatedChasis;

    /// <summary>The chassis mode follows the camera distance.</summary>
    public bool dynamicChasisType;

    /// <summary>Camera distance (m) beyond which the chassis may become one mesh.</summary>
    public float combinedChasisDistance = 7f;

    [NotCloned] public CarPart[] parts = Array.Empty<CarPart>();
    [NotCloned] public SitPlace[] sitPlaces = Array.Empty<SitPlace>();
    [NotCloned] public VehicleController? controller;
    [NotCloned] public NavigationObstacle[] obstacles = Array.Empty<NavigationObstacle>();

    /// <summary>Last measured distance from the scene camera (m).</summary>
    public float distanceToCamera;

    [NotCloned] private Action<CarPart, bool>? partHandler;
    [NotCloned] private bool subscribed;
    [NotCloned] private List<InteractiveCarPart>? interactiveParts;

    /// <summary>True while at least one part is open.</summary>
    public bool AnyCarPartOpened { get; private set; }

    /// <summary>Raised for every open or close of any part.</summary>
    public event Action<CarPart, bool>? onCarPartStateChanged;

    public ChasisType Chasis
    {
        get => chasisType;
        set
        {
            chasisType = value;
            UpdateChasis();
        }
    }

    protected override void OnWake()
    {
        parts = GetComponentsInChildrenOf<CarPart>(includeInactive: true);
        sitPlaces = GetComponentsInChildrenOf<SitPlace>(includeInactive: false);
        controller = Get<VehicleController>();
        obstacles = GetComponentsInChildrenOf<NavigationObstacle>(includeInactive: false);
        UpdateChasis();
    }

    protected override void OnEnabled()
    {
        if (controller == null)
        {
            Enabled = false;
            return;
        }
        partHandler ??= OnPartStateChanged;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] != null) parts[i].onOpenStateChanged += partHandler;
        }
        subscribed = true;
        // Parts may have finished while the car was off (the car goes off before its parts do).
        AnyCarPartOpened = CountOpened() > 0;
    }

    protected override void OnDisabled()
    {
        if (!subscribed || partHandler == null) return;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] != null) parts[i].onOpenStateChanged -= partHandler;
        }
        subscribed = false;
    }

    protected override void OnLateStep()
    {
        if (GameTimer.LongUpdateInterval)
        {
            distanceToCamera = Vector3.Distance(StaticCamera.Position, Transform.Position);
            if (dynamicChasisType) ApplyDistanceRule();
        }
        if (GameTimer.MediumUpdateInterfal && controller != null)
        {
            var speed = controller.speed;
            for (var i = 0; i < obstacles.Length; i++)
            {
                var obstacle = obstacles[i];
                if (obstacle == null || obstacle.IsDestroyed) continue;
                obstacle.Enabled = speed < NAV_MESH_OBSTACLE_DISABLE_SPEED;
                obstacle.cutsMesh = speed < NAV_MESH_OBSTACLE_CARVING_SPEED;
            }
        }
    }

    // An open part keeps the separate chassis however far the camera goes.
    private void ApplyDistanceRule()
    {
        if (distanceToCamera > combinedChasisDistance)
        {
            if (chasisType == ChasisType.SEPARATED && !AnyCarPartOpened) Chasis = ChasisType.COMBINED;
        }
        else if (chasisType == ChasisType.COMBINED)
        {
            Chasis = ChasisType.SEPARATED;
        }
    }

    public void UpdateChasis()
    {
        if (combinedChasis != null) combinedChasis.SceneObject.SetLive(chasisType == ChasisType.COMBINED);
        if (separatedChasis != null) separatedChasis.SceneObject.SetLive(chasisType == ChasisType.SEPARATED);
    }

    /// <summary>The first part of that type, or none.</summary>
    public CarPart? Get(CarPartType type)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] != null && parts[i].type == type) return parts[i];
        }
        return null;
    }

    public bool IsCarPartOpened(CarPartType type) => Get(type) is { IsOpened: true };

    /// <summary>Animates every active part below the car whose state differs from <paramref name="value"/> to it.</summary>
    public void SetAllPartsOpened(bool value)
    {
        var list = interactiveParts ??= new List<InteractiveCarPart>();
        list.Clear();
        SceneObject.GetAllBelow(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsOpened != value) list[i].Interact();
        }
        list.Clear();
    }

    /// <summary>The first seat not occupied, or none.</summary>
    public SitPlace? FreeSitPlace
    {
        get
        {
            for (var i = 0; i < sitPlaces.Length; i++)
            {
                if (sitPlaces[i] != null && !sitPlaces[i].Occupied) return sitPlaces[i];
            }
            return null;
        }
    }

    public int FreeSitPlaces
    {
        get
        {
            var free = 0;
            for (var i = 0; i < sitPlaces.Length; i++)
            {
                if (sitPlaces[i] != null && !sitPlaces[i].Occupied) free++;
            }
            return free;
        }
    }

    private void OnPartStateChanged(CarPart part, bool isOpened)
    {
        AnyCarPartOpened = isOpened || CountOpened() > 0;
        onCarPartStateChanged?.Invoke(part, isOpened);
    }

    private int CountOpened()
    {
        var opened = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] != null && parts[i].IsOpened) opened++;
        }
        return opened;
    }

    private T[] GetComponentsInChildrenOf<T>(bool includeInactive) where T : class =>
        SceneObject.GetAllBelow<T>(includeInactive);

    // ---- stopping a car ---------------------------------------------------------------------

    /// <summary>
    /// Brings the car to rest over <paramref name="time"/> scaled seconds, on a routine of the controller
    /// (it lives and dies with it); then calls <paramref name="onCarStopped"/>. A time of 0 stops at once.
    /// </summary>
    public static void StopCar(VehicleController car, float time, Action<VehicleController>? onCarStopped)
    {
        if (car == null || car.IsDestroyed) return;
        car.StartRoutine(StopRoutine(car, time, onCarStopped));
    }

    /// <summary>Stops the car at once.</summary>
    public static void StopCar(VehicleController car, Action<VehicleController>? onCarStopped)
    {
        if (car == null || car.IsDestroyed) return;
        var body = car.Body;
        if (body != null && !body.IsDestroyed)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        car.gas = 0f;
        if (body != null && !body.IsDestroyed) body.ResetInertia();
        onCarStopped?.Invoke(car);
    }

    private static IEnumerator StopRoutine(VehicleController car, float time, Action<VehicleController>? onCarStopped)
    {
        var body = car.Body;
        // Without a body there is no motion left to take out: the car is as stopped as it gets.
        if (body == null || body.IsDestroyed)
        {
            onCarStopped?.Invoke(car);
            yield break;
        }
        var startVelocity = body.Velocity;
        var startAngularVelocity = body.AngularVelocity;
        var timer = time;
        var frameWait = new WaitSeconds(0f);
        while (time > 0f && timer >= 0f)
        {
            // The stop's brake is no driver's press: on a car already at rest it must hold, not reverse.
            car.ClearReverse();
            car.handbrake = 0f;
            car.gas = 0f;
            car.brake = 1f;
            var k = MathUtil.Saturate(timer / time);
            body.Velocity = Vector3.Lerp(Vector3.Zero, startVelocity, k);
            body.AngularVelocity = Vector3.Lerp(Vector3.Zero, startAngularVelocity, k);
            frameWait.Seconds = Engine.Time.Delta;
            yield return frameWait;
            // A controller switched off, gone or unloaded with its scene takes its stop with it, unheard.
            if (!IsLive(car)) yield break;
            if (body.IsDestroyed)
            {
                onCarStopped?.Invoke(car);
                yield break;
            }
            timer -= Engine.Time.Delta;
        }
        if (!(time > 0f))
        {
            // At once: the end of the fall, with no division by the zero time.
            car.handbrake = 0f;
            car.gas = 0f;
            car.brake = 1f;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        car.ClearReverse();
        body.ResetInertia();
        onCarStopped?.Invoke(car);
    }

    private static bool IsLive(VehicleController car) =>
        !car.IsDestroyed && car.Enabled && car.SceneObject.IsLive && car.SceneObject.Scene is not { IsLoaded: false };
}
