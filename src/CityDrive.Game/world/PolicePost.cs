using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.world;

/// <summary>
/// A police checkpoint and its outer zone. The player's car entering the zone brings up the scene's
/// <see cref="PoliceUI"/>; faster than <see cref="limitSpeed"/> inside the stop zone (a child with
/// <see cref="PolicePostTrigger"/>) it is stopped and held until the fine is paid. The car is taken
/// once, on its first collider's entry, and let go on its last collider's exit.
/// </summary>
public class PolicePost : ColliderTrigger
{
    public const string SPEED_LIMIT_REACHED = "speed_limit_reached";
    public const string POLICEMAN_HIT = "hit_police";

    /// <summary>Speed limit of the stop zone, km/h.</summary>
    public float limitSpeed = 90f;

    public int speedLimitTicket = 100;
    public int hitPolicemanTicket = 500;

    /// <summary>Layers of the car colliders the post and its stop zone react to.</summary>
    public LayerMask mask;

    public List<SceneObject> cars = new();
    public Transform? carSpawn;
    public List<SceneObject> policemans = new();
    public Transform? policemanSpawn;

    [NotCloned] private PhysicsBody? carRig;
    [NotCloned] private PoliceUI? ui;
    [NotCloned] private Policeman? policeman;
    [NotCloned] private Horn? policeHorn;
    [NotCloned] private PolicePostTrigger? stopZone;
    [NotCloned] private SceneObject? takenCar;
    [NotCloned] private readonly CarZoneOccupancy inside = new();

    public bool CarInPost { get; set; }
    public VehicleController? Car { get; private set; }
    public bool IsCarStopped { get; private set; }
    public bool IsCriminalCaptired { get; private set; }

    /// <summary>The fine of the open stop dialog (what Pay charges), or -1 with no dialog open.</summary>
    public int PendingFine { get; private set; } = -1;

    /// <summary>The arrest reason of the open stop dialog, or none.</summary>
    public string? PendingReason { get; private set; }

    /// <summary>The car the zone took: matched against every exit, whichever car is current by then.</summary>
    public SceneObject? TakenCar => takenCar;

    public Horn? PoliceHorn => policeHorn;

    public Policeman? Officer => policeman;

    protected override void OnWake()
    {
        base.OnWake();
        ui = SceneObject.FindFirst<PoliceUI>(includeInactive: true);
        if (cars.Count > 0)
        {
            var template = cars[RandomSource.Shared.Range(0, cars.Count)];
            if (template != null) Place(template, carSpawn);
            policeHorn = SceneObject.GetBelow<Horn>(includeInactive: true);
            if (policeHorn?.source is { } s) s.Loop = true;
        }
        if (policemans.Count > 0)
        {
            var template = policemans[RandomSource.Shared.Range(0, policemans.Count)];
            if (template != null) Place(template, policemanSpawn);
        }
        policeman = SceneObject.GetBelow<Policeman>(includeInactive: true);
        stopZone = SceneObject.GetBelow<PolicePostTrigger>(includeInactive: true);
    }

    // Made where it stands: a copy goes live as it is made, and its solid collider with it.
    private void Place(SceneObject template, Transform? parent)
    {
        var at = parent ?? Transform;
        var o = SceneObject.Clone(template, at.Position, at.Rotation, at);
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        o.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        o.SetLive(true);
    }

    // The display may come after the post in the scene's making.
    protected override void OnFirstFrame() => ui ??= SceneObject.FindFirst<PoliceUI>(includeInactive: true);

    protected override void OnDisabled()
    {
        // The physics forgets a switched-off zone's contents without exits.
        inside.Clear();
        if (takenCar != null) Release();
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!mask.Contains(c.SceneObject.Layer)) return;
        if (!inside.Enter(c, out var owner) || takenCar != null || !PlayerZoneFilter.IsDrivenCar(owner)) return;
        takenCar = owner;
        Car = owner.Get<VehicleController>() ?? owner.GetAbove<VehicleController>();
        carRig = Car?.SceneObject.Get<PhysicsBody>();
        CarInPost = stopZone != null && stopZone.Holds(owner);
        IsCarStopped = false;
        IsCriminalCaptired = false;
        ui?.AttachPost(this);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!inside.Exit(c, out var owner) || owner == null || owner != takenCar) return;
        Release();
    }

    private void Release()
    {
        takenCar = null;
        CarInPost = false;
        Car = null;
        carRig = null;
        IsCarStopped = false;
        IsCriminalCaptired = false;
        PendingFine = -1;
        PendingReason = null;
        // The horn loops: left on, a car that drove off unpaid would leave it sounding for ever.
        policeHorn?.Stop();
        ui?.DetachPost();
    }

    protected override void OnFixedStep()
    {
        if (Car != null && !IsCriminalCaptired && CarInPost && Car.speed > limitSpeed) StopCar();
    }

    protected override void OnFrame()
    {
        if (!IsCarStopped || carRig == null) return;
        // A long frame stops the car rather than turning it round.
        carRig.Velocity *= MathF.Max(0f, 1f - Engine.Time.Delta);
    }

    /// <summary>Stops the car for speeding.</summary>
    public void StopCar()
    {
        IsCarStopped = true;
        PendingFine = speedLimitTicket;
        PendingReason = SPEED_LIMIT_REACHED;
        ui?.OnCarStopped();
        IsCriminalCaptired = true;
        policeman?.OnCaughtCriminal();
        policeHorn?.Play();
        GlobalEvents.OnPlayerArrested(SPEED_LIMIT_REACHED);
    }

    /// <summary>The policeman was hit: the stop dialog with the larger fine, the car not held.</summary>
    public void OnPolicemanHit()
    {
        if (policeHorn != null)
        {
            // With no car here nothing would stop a looping horn again.
            if (Car != null) policeHorn.Play();
            else policeHorn.PlayOnShot();
        }
        policeman?.OnCaughtCriminal();
        if (Car != null)
        {
            PendingFine = hitPolicemanTicket;
            PendingReason = POLICEMAN_HIT;
        }
        ui?.OnPolicemanHit();
        GlobalEvents.OnPlayerArrested(POLICEMAN_HIT);
    }

    /// <summary>Releases the car; it is not stopped again before it has left the outer zone.</summary>
    public void ResetCar()
    {
        IsCarStopped = false;
        PendingFine = -1;
        PendingReason = null;
        if (Car != null)
        {
            Car.handbrake = 0f;
            Car.brake = 0f;
        }
        ui?.HideStopDialog();
        policeman?.OnReleased();
        policeHorn?.Stop();
    }

    /// <summary>Pays the fine the dialog shows and, when the balance covers it, releases the car.</summary>
    public void PayAndGo()
    {
        var fine = PendingFine >= 0 ? PendingFine : IsCarStopped ? speedLimitTicket : hitPolicemanTicket;
        if (PlayerMoney.GetMoney(fine)) ResetCar();
    }

    /// <summary>Surrender: nothing happens.</summary>
    public void MoveCarToThePoliceStation()
    {
    }

    /// <summary>Called by the stop zone.</summary>
    internal void OnStopZone(SceneObject owner, bool inside)
    {
        if (owner == takenCar || (inside && takenCar == null && PlayerZoneFilter.IsDrivenCar(owner))) CarInPost = inside;
    }
}
