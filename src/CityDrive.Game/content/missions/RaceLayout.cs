using System.Numerics;

namespace CityDrive.Game.content.missions;

/// <summary>
/// Where a race runs: its waypoints in driving order (a closed circuit's last one on the start/finish
/// line, its first just past it), its grid, the brake zones before its bends and its length.
/// </summary>
public sealed class RaceLayout
{
    public RaceLayout(IReadOnlyList<Vector3> waypoints, bool closed, IReadOnlyList<RaceSlot> grid, IReadOnlyList<RaceBrakeZone> brakeZones)
    {
        Waypoints = waypoints;
        Closed = closed;
        Grid = grid;
        BrakeZones = brakeZones;
        var length = 0f;
        for (var i = 1; i < waypoints.Count; i++) length += Vector3.Distance(waypoints[i - 1], waypoints[i]);
        if (closed && waypoints.Count > 1) length += Vector3.Distance(waypoints[^1], waypoints[0]);
        Length = length;
    }

    public IReadOnlyList<Vector3> Waypoints { get; }

    public bool Closed { get; }

    public IReadOnlyList<RaceSlot> Grid { get; }

    public IReadOnlyList<RaceBrakeZone> BrakeZones { get; }

    /// <summary>Metres of one lap (the open route's length from the first waypoint to the last).</summary>
    public float Length { get; }

    /// <summary>The segments of the route in driving order, the closing one of a circuit last.</summary>
    public IEnumerable<(Vector3 A, Vector3 B)> Segments()
    {
        for (var i = 1; i < Waypoints.Count; i++) yield return (Waypoints[i - 1], Waypoints[i]);
        if (Closed && Waypoints.Count > 1) yield return (Waypoints[^1], Waypoints[0]);
    }
}
