using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A place where roads meet: its position and the roads that end there, in counter-clockwise order.</summary>
public sealed class CityNode
{
    public CityNode(int id, Vector2 position)
    {
        Id = id;
        Position = position;
    }

    public int Id { get; }

    /// <summary>On the ground: (x, z).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The roads ending here, sorted counter-clockwise by the direction they leave in.</summary>
    public List<int> Roads { get; } = new();

    /// <summary>The junction built here, or -1 (there is one wherever three or more roads meet).</summary>
    public int Junction { get; internal set; } = -1;
}
