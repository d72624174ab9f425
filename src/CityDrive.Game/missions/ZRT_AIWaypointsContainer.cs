using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>A race route: waypoints in driving order, open or closed, with the distance at which a car has passed one.</summary>
public class ZRT_AIWaypointsContainer : Behaviour
{
    public bool closeCircle = true;
    public List<Transform> waypoints = new();
    public float passDistance = 15f;

    /// <summary>The route's length, measured on waking.</summary>
    public float PathDistance { get; private set; }

    public int Count => waypoints.Count;

    /// <summary>
    /// Waypoint <paramref name="index"/> taken round the route, so a lap's wrap or a one-waypoint route
    /// never reads past the end. An empty route has no waypoint to give.
    /// </summary>
    public Transform Get(int index)
    {
        if (waypoints.Count == 0) throw new InvalidOperationException("The route has no waypoints");
        return waypoints[Wrap(index)];
    }

    /// <summary><paramref name="index"/> taken round the route (0 for an empty one).</summary>
    public int Wrap(int index)
    {
        var count = waypoints.Count;
        if (count == 0) return 0;
        var wrapped = index % count;
        return wrapped < 0 ? wrapped + count : wrapped;
    }

    public float CalculatePathDistance()
    {
        var count = waypoints.Count;
        var segments = closeCircle ? count : count - 1;
        var total = 0f;
        for (int i = 0; i < segments; i++)
            total += Vector3.Distance(waypoints[i].Position, waypoints[(i + 1) % count].Position);
        PathDistance = total;
        return total;
    }

    protected override void OnWake() => CalculatePathDistance();
}
