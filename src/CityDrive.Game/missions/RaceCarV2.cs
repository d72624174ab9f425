/*
 * Measures how far a car has come, either along a looping list of waypoints or towards a chased
 * transform. On each fixed step the peer that owns the car's network view, or any peer while
 * offline, updates the remaining distance and, on a route, moves on the waypoint, lap and
 * completed length. Other clients skip that step and take the same values from the owner's
 * serialized record. The segment length must be measured again whenever the waypoint changes,
 * because the total distance is derived from it.
 */
using System.Numerics;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

/// <summary>A car's progress in a race: the waypoint it heads for, its laps and the distance it has come.</summary>
public partial class RaceCarV2 : Behaviour, INetworkViewSerializer
{
    public const float CHASE_PASS_DISTANCE = 3.0f;

    public Type type = Type.WAYPOINTS;
    public ZRT_AIWaypointsContainer? waypoints;
    public Transform? chaseTransform;
    public PlayerConfig playerConfig = new();

    public bool ControlLocally { get; set; }
    public int CurrentWaypoint { get; set; }
    public float RemainingDistance { get; set; }
    public bool Finished { get; set; }
    public int CurrentLap { get; set; }

    /// <summary>The most laps a peer's record may claim; the race sets it to its laps + 1.</summary>
    public int LapLimit { get; set; } = int.MaxValue;

    /// <summary>The lengths of the route segments already completed, laps included.</summary>
    public float waypointPassedDistance;

    /// <summary>The segment ending at <see cref="CurrentWaypoint"/> (chase: the target's distance when last measured).</summary>
    public float distanceToNextWaypoint;

    [NotCloned] public Transform? self;

    /// <summary>
    /// Completed segments plus the covered part of the current one: 100 passed, a 40 segment and 15
    /// remaining give 125. In a chase it is the distance closed since the last measurement, so 50
    /// then and 20 now give 30.
    /// </summary>
    public float TotalPassedDistance => waypointPassedDistance + distanceToNextWaypoint - RemainingDistance;

    public event Action<RaceCarV2, int>? onWaypointChanged;
    public event Action<RaceCarV2, Vector3>? onDestinationReached;

    /// <summary>A route with no waypoints is no route: nothing is measured on it.</summary>
    private bool HasRoute => waypoints != null && !waypoints.IsDestroyed && waypoints.Count > 0;

    private bool HasTarget => chaseTransform != null && !chaseTransform.SceneObject.IsDestroyed;

    private NetworkView? View => SceneObject.TryGet<NetworkView>(out var view) ? view : null;

    protected override void OnWake()
    {
        self = Transform;
        // Waypoint 1 comes first because a segment runs from the previous waypoint to the current
        // one, so the first starts at waypoint 0.
        CurrentWaypoint = 1;
        CurrentLap = 0;
    }

    protected override void OnEnabled()
    {
        var controller = Get<VehicleController>();
        // A car with an AI driver or a switched-off controller does not count as locally
        // controlled; when connected, the view must also be owned here.
        var local = controller != null && controller.Enabled && Get<RaceCarController>() == null;
        if (local && TarvelNetwork.IsConnected)
            local = View is { IsOwnedHere: true };
        ControlLocally = local;
        Finished = false;
    }

    /// <summary>
    /// A route assigned right after attaching, as RaceCarController.Refresh does, is in place by
    /// the time this measures it.
    /// </summary>
    protected override void OnFirstFrame() => UpdateWaypointDistances();

    public void Reset()
    {
        CurrentWaypoint = 1;
        RemainingDistance = 0f;
        CurrentLap = 0;
        waypointPassedDistance = 0f;
        UpdateWaypointDistances();
    }

    public virtual void UpdateWaypointDistances()
    {
        if (type == Type.WAYPOINTS && HasRoute)
        {
            var route = waypoints!;
            var current = route.Wrap(CurrentWaypoint);
            distanceToNextWaypoint = Vector3.Distance(route.Get(current).Position, route.Get(current - 1).Position);
        }
        else if (type == Type.CHASE && HasTarget)
            distanceToNextWaypoint = Vector3.Distance(Position, chaseTransform!.Position);
        else
            distanceToNextWaypoint = 0f;
    }

    protected override void OnFixedStep()
    {
        // Ownership is checked on every step, so measuring starts or stops here as soon as it
        // changes hands.
        if (!ComputesHere) return;
        if (type == Type.WAYPOINTS && HasRoute) FollowRoute(waypoints!);
        else if (type == Type.CHASE && HasTarget) Chase(chaseTransform!);
    }

    /// <summary>The owner of the car's view measures; every other client takes the owner's record.</summary>
    private bool ComputesHere => !TarvelNetwork.IsConnected || View is { IsOwnedHere: true };

    private Vector3 Position => (self ?? Transform).Position;

    private void FollowRoute(ZRT_AIWaypointsContainer route)
    {
        var current = route.Wrap(CurrentWaypoint);
        CurrentWaypoint = current;
        RemainingDistance = Vector3.Distance(Position, route.Get(current).Position);
        if (RemainingDistance >= route.passDistance) return;
        CurrentWaypoint = (current + 1) % route.Count;
        // The lap counts when the last waypoint is passed: with 4 waypoints, passing 3 gives (3 +
        // 1) % 4 = 0.
        if (CurrentWaypoint == 0) CurrentLap++;
        // Add the finished segment before measuring again, since UpdateWaypointDistances
        // overwrites its length. Handlers are called last and see the new waypoint, lap and
        // segment.
        waypointPassedDistance += distanceToNextWaypoint;
        UpdateWaypointDistances();
        onWaypointChanged?.Invoke(this, CurrentWaypoint);
    }

    private void Chase(Transform target)
    {
        var at = target.Position;
        RemainingDistance = Vector3.Distance(Position, at);
        // Raised on every fixed step spent within range, not just on arrival, so handlers must
        // cope with repeats.
        if (RemainingDistance < CHASE_PASS_DISTANCE) onDestinationReached?.Invoke(this, at);
    }

    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            // The reading side takes these values in this same order and with these types; change
            // both together.
            stream.Write(RemainingDistance);
            stream.Write(waypointPassedDistance);
            stream.Write(distanceToNextWaypoint);
            stream.Write(CurrentWaypoint);
            stream.Write(CurrentLap);
            stream.Write(Finished);
            return;
        }
        // The whole record or nothing: a short, mistyped or nonsensical one leaves the last values standing.
        if (!stream.TryRead(out float remaining) || !stream.TryRead(out float passed) || !stream.TryRead(out float segment)
            || !stream.TryRead(out int waypoint) || !stream.TryRead(out int lap) || !stream.TryRead(out bool finished))
            return;
        if (!IsDistance(remaining) || !IsDistance(passed) || !IsDistance(segment)) return;
        RemainingDistance = remaining;
        waypointPassedDistance = passed;
        distanceToNextWaypoint = segment;
        // The index is clamped to the local route, so a record naming waypoint 9 of 4 becomes 3.
        CurrentWaypoint = HasRoute ? Math.Clamp(waypoint, 0, waypoints!.Count - 1) : Math.Max(waypoint, 0);
        // A record can raise the lap but never lower it: at lap 2 with a limit of 4, a claim of 9
        // gives 4 and a claim of 1 leaves 2.
        CurrentLap = Math.Max(CurrentLap, Math.Min(lap, LapLimit));
        Finished = finished;
    }

    /// <summary>
    /// The finite test turns away NaN and infinity, which would otherwise spread into
    /// TotalPassedDistance.
    /// </summary>
    private static bool IsDistance(float value) => float.IsFinite(value) && value >= 0f;
}
