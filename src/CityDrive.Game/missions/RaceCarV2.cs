using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>A car's progress in a race: the waypoint it heads for, its laps and the distance it has come.</summary>
public partial class RaceCarV2 : Behaviour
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

    public float TotalPassedDistance => 0f;

    public event Action<RaceCarV2, int>? onWaypointChanged;
    public event Action<RaceCarV2, Vector3>? onDestinationReached;

    public void Reset()
    {
    }

    public virtual void UpdateWaypointDistances()
    {
    }

    // Keeps the skeleton's events referenced until the progress code raises them.
    internal void RaiseForSkeleton()
    {
        onWaypointChanged?.Invoke(this, CurrentWaypoint);
        onDestinationReached?.Invoke(this, Vector3.Zero);
    }
}
