using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>The land between roads: its outline (the back of its sidewalks), what fills it, and its buildings.</summary>
public sealed class CityBlock
{
    public CityBlock(int id, CityBlockKind kind, List<Vector2> outline)
    {
        Id = id;
        Kind = kind;
        Outline = outline;
    }

    public int Id { get; }

    public string Name => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"block_{Id:000}");

    public CityBlockKind Kind { get; internal set; }

    /// <summary>Counter-clockwise on the ground.</summary>
    public List<Vector2> Outline { get; }

    public List<CityBuilding> Buildings { get; } = new();

    /// <summary>The roads round the block.</summary>
    public List<int> Roads { get; } = new();

    /// <summary>The outline's straight sides with the road each faces, counter-clockwise.</summary>
    public List<CityBlockSide> Sides { get; } = new();

    /// <summary>Rectangles given to sites, kept free of buildings.</summary>
    internal List<Vector2[]> Reserved { get; } = new();

    public Vector2 Center { get; internal set; }

    public float Area { get; internal set; }
}
