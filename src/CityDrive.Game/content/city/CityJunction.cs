using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// A signalled junction: its arms in counter-clockwise order, its asphalt outline, and its phases, each
/// grouping the lane entries, crossings and signal heads that go green together.
/// </summary>
public sealed class CityJunction
{
    public CityJunction(int id, int node, Vector2 position)
    {
        Id = id;
        Node = node;
        Position = position;
    }

    public int Id { get; }

    public string Name => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"junction_{Id:000}");

    public int Node { get; }

    public Vector2 Position { get; }

    public List<CityArm> Arms { get; } = new();

    /// <summary>The outline of the junction's asphalt, counter-clockwise (y = 0).</summary>
    public List<Vector3> Outline { get; } = new();

    public List<CityPhase> Phases { get; } = new();

    /// <summary>Green time of a phase (s).</summary>
    public float PhaseTime { get; internal set; } = 15f;

    /// <summary>Yellow time (s).</summary>
    public float PhaseChangeTime { get; internal set; } = 3f;

    public bool IsT => Arms.Count == 3;
}
