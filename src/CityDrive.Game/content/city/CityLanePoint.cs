using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A road point: where traffic drives next, with the points it may drive on to.</summary>
public sealed class CityLanePoint
{
    public CityLanePoint(int id, Vector3 position, int lane, int junction)
    {
        Id = id;
        Position = position;
        Lane = lane;
        Junction = junction;
    }

    public int Id { get; }

    public string Name => "road_point_" + Id.ToString("00000", System.Globalization.CultureInfo.InvariantCulture);

    public Vector3 Position { get; }

    /// <summary>The lane it belongs to, or -1 for a point on a turn through a junction.</summary>
    public int Lane { get; }

    /// <summary>The junction whose turn it is on, or whose entry it is; -1 elsewhere.</summary>
    public int Junction { get; internal set; }

    /// <summary>Whether it is the point before a junction's stop line, listed in one of its phases.</summary>
    public bool IsJunctionEntry { get; internal set; }

    public List<int> Next { get; } = new();
}
