using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A named place within a site (a pump, a parking place, a zone), with a heading and, for zones, a size.</summary>
public readonly struct CitySitePoint
{
    public CitySitePoint(string name, Vector3 position, float yaw, Vector3 size = default)
    {
        Name = name;
        Position = position;
        Yaw = yaw;
        Size = size;
    }

    public string Name { get; }

    public Vector3 Position { get; }

    /// <summary>Degrees about y.</summary>
    public float Yaw { get; }

    /// <summary>The box of a zone (zero for a plain point).</summary>
    public Vector3 Size { get; }
}
