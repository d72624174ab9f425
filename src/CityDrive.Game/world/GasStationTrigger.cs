using CityDrive.Game.foundation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// A gas station's parking spot: the current car (driven or parked) arriving hides the painted marking
/// and tells the station; its leaving shows it again. A car counts once by its colliders.
/// </summary>
public class GasStationTrigger : ColliderTrigger
{
    [Platform.Core.NotCloned] public GasStation? gasStation;
    [Platform.Core.NotCloned] public MeshRenderer? meshRenderer;
    [Platform.Core.NotCloned] private readonly CarZoneOccupancy inside = new();
    [Platform.Core.NotCloned] private Platform.Core.SceneObject? takenCar;

    /// <summary>The car on the spot, or none.</summary>
    public Platform.Core.SceneObject? TakenCar => takenCar;

    protected override void OnWake()
    {
        base.OnWake();
        gasStation = GetAbove<GasStation>();
        meshRenderer = GetBelow<MeshRenderer>(includeInactive: true);
    }

    protected override void OnDisabled()
    {
        inside.Clear();
        if (takenCar == null) return;
        takenCar = null;
        if (meshRenderer != null) meshRenderer.Enabled = true;
        gasStation?.OnCarInPlace(false);
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (gasStation == null || !gasStation.carLayer.Contains(c.SceneObject.Layer)) return;
        if (!inside.Enter(c, out var owner) || takenCar != null || !PlayerZoneFilter.IsCurrentCar(owner)) return;
        takenCar = owner;
        if (meshRenderer != null) meshRenderer.Enabled = false;
        gasStation.OnCarInPlace(true);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!inside.Exit(c, out var owner) || owner == null || owner != takenCar) return;
        takenCar = null;
        if (meshRenderer != null) meshRenderer.Enabled = true;
        gasStation?.OnCarInPlace(false);
    }
}
