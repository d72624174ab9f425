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

    public Transform Get(int index) => waypoints[index];

    public float CalculatePathDistance() => PathDistance;
}
