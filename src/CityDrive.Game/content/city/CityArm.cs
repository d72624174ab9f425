using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>One road leaving a junction: which road, which end of it, the direction it leaves in and its cut back.</summary>
public readonly struct CityArm
{
    public CityArm(int road, bool atStart, Vector2 direction)
    {
        Road = road;
        AtStart = atStart;
        Direction = direction;
    }

    public int Road { get; }

    /// <summary>Whether the junction is at the road's start node.</summary>
    public bool AtStart { get; }

    /// <summary>Unit direction on the ground away from the junction.</summary>
    public Vector2 Direction { get; }
}
