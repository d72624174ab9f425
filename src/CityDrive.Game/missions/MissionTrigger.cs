using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;

namespace CityDrive.Game.missions;

/// <summary>
/// A mission's start zone, which offers it, or finish zone, which ends it with the zone's result. A car
/// counts once however many colliders it brings: its first collider in is the arrival, its last one
/// out the departure.
/// </summary>
public partial class MissionTrigger : ColliderTrigger
{
    /// <summary>Seconds a finish zone takes to bring the car to rest.</summary>
    public const float CAR_STOP_TIME = 0.5f;

    /// <summary>The zone's mission; when not set, the one on the zone's object or above it.</summary>
    public Mission? mission;

    /// <summary>Badge shown at the zone while the first completion pays double.</summary>
    public SceneObject? doubleRewardUI;

    public UiText? missionNameText;
    public Type type = Type.START;

    /// <summary>Layers of the colliders that count; nothing counts when empty.</summary>
    public int mask;

    public bool stopCar = true;
    public Mission.MissionResult result = Mission.MissionResult.SUCCESS;

    [NotCloned] private readonly CarZoneOccupancy inside = new();

    // The car a finish zone is bringing to rest; further arrivals wait for it.
    [NotCloned] private VehicleController? stopping;
    [NotCloned] private Action<VehicleController>? onCarStopped;

    /// <summary>Whether a finish zone is bringing a car to rest before it ends the run (a car switched off takes its stop with it).</summary>
    public bool IsStopPending => stopping != null && stopping.IsRunning;

    protected override void OnWake()
    {
        base.OnWake();
        if (mission == null) mission = GetAbove<Mission>();
        Refresh();
    }

    protected override void OnFirstFrame()
    {
        if (missionNameText != null)
            missionNameText.Text = mission != null ? TextLocalization.Localize(mission.missionID) : string.Empty;
    }

    // The physics forgets what was inside a switched-off zone without exits; a new run starts clean.
    protected override void OnDisabled()
    {
        inside.Clear();
        stopping = null;
    }

    /// <summary>Sets the double-reward badge by the mission's state.</summary>
    public void Refresh()
    {
        if (doubleRewardUI == null || mission == null) return;
        doubleRewardUI.SetLive(mission.AvailableInHierarchy && !mission.IsCompleted && mission.doubleRewardAtFirstComplete);
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!Counts(c) || mission == null) return;
        if (type == Type.START && IsMissionOwned(c)) return;
        if (!inside.Enter(c, out _)) return;
        if (type == Type.START)
        {
            mission.OnPlayerInMissionTrigger(this, true);
            return;
        }
        if (IsStopPending) return;
        var car = c.SceneObject.GetAbove<VehicleController>();
        if (stopCar && car != null && !car.IsDestroyed)
        {
            stopping = car;
            onCarStopped ??= OnCarStopped;
            CarBehaviour.StopCar(car, CAR_STOP_TIME, onCarStopped);
            return;
        }
        FinishRun();
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        // Only colliders counted in are in the occupancy, so the mask is not asked again: a car whose
        // colliders changed layer while inside must still be seen leaving, or its offer never closes.
        if (!inside.Exit(c, out _)) return;
        if (type == Type.START) mission?.OnPlayerInMissionTrigger(this, false);
    }

    private bool Counts(Collider c) => (mask & (1 << c.SceneObject.Layer)) != 0;

    // A car a mission owns (a race copy, a police car, an opponent) lies under one of its objects or
    // under the mission itself: it is no player to offer a run to.
    private static bool IsMissionOwned(Collider c) =>
        c.SceneObject.GetAbove<MissionObject>() != null || c.SceneObject.GetAbove<Mission>() != null;

    private void OnCarStopped(VehicleController car)
    {
        if (car == stopping) stopping = null;
        FinishRun();
    }

    // A stop outlives the zone (it runs on the car): by the time it ends the run may have timed out,
    // been left or restarted, and a finished run must not be paid or saved again.
    private void FinishRun()
    {
        var m = mission;
        if (m == null || m.IsDestroyed || !m.Started || m.Finished) return;
        m.FinishMission(result);
    }
}
