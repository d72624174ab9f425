using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.missions;

/// <summary>
/// A taxi stop's zone, pick-up (START) or drop-off (FINISH): the current car arriving tells its taxi
/// mission. A car counts once, at the first of its colliders in and the last out. The plain zone's
/// events and mission calls do not happen here.
/// </summary>
public class TaxiMissionTrigger : MissionTrigger
{
    /// <summary>The zone's mission as a taxi, or none when it is of another kind.</summary>
    [Platform.Core.NotCloned] public TaxiMission? taxiMission;

    [Platform.Core.NotCloned] private readonly CarZoneOccupancy inside = new();

    protected override void OnWake()
    {
        base.OnWake();
        mission ??= GetAbove<Mission>();
        taxiMission = mission as TaxiMission;
    }

    // Moved to its next stop while off: what was inside stays behind, unheard.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        inside.Clear();
    }

    protected override void OnTriggerEntered(Collider c)
    {
        if (!Utilities.IsMaskContainsValue(mask, c.SceneObject.Layer)) return;
        if (!inside.Enter(c, out var owner) || !PlayerZoneFilter.IsCurrentCar(owner)) return;
        taxiMission?.OnPlayerInTaxiMissionTrigger(type, true);
    }

    protected override void OnTriggerExited(Collider c)
    {
        if (!inside.Exit(c, out var owner) || !PlayerZoneFilter.IsCurrentCar(owner)) return;
        taxiMission?.OnPlayerInTaxiMissionTrigger(type, false);
    }

    protected override void OnTriggerStayed(Collider c)
    {
    }
}
