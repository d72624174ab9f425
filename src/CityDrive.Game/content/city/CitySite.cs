using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A place for a world object of a later system, with its id from the site table and its named points.</summary>
public sealed class CitySite
{
    public CitySite(string id, string kind, int ordinal, Vector3 position, float yaw)
    {
        Id = id;
        Kind = kind;
        Ordinal = ordinal;
        Position = position;
        Yaw = yaw;
    }

    /// <summary>Kind and ordinal, as "speed_camera_02".</summary>
    public string Id { get; }

    public string Kind { get; }

    /// <summary>From 1.</summary>
    public int Ordinal { get; }

    public Vector3 Position { get; }

    public float Yaw { get; }

    /// <summary>The road it stands on or beside, or -1.</summary>
    public int Road { get; internal set; } = -1;

    /// <summary>The block it takes land from, or -1.</summary>
    public int Block { get; internal set; } = -1;

    public List<CitySitePoint> Points { get; } = new();

    public CitySitePoint? Point(string name)
    {
        foreach (var p in Points)
            if (p.Name == name) return p;
        return null;
    }
}
