using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// One openable panel cut from a car's skin: which part it is, where it hinges (the car-space point its
/// object stands on; its mesh is drawn round that point), how it opens, and the window it carries.
/// </summary>
public sealed class CarPanel
{
    public CarPanel(string part, Vector3 pivot, Mesh mesh)
    {
        Part = part;
        Pivot = pivot;
        Mesh = mesh;
    }

    /// <summary>The part's type name: DOOR_FL, DOOR_FR, DOOR_RL, DOOR_RR, TRUNK, HOOD, GAS_TANK or HOPPER.</summary>
    public string Part { get; }

    public Vector3 Pivot { get; }

    public Mesh Mesh { get; }

    /// <summary>The opened pose: a turn in degrees, or a slide in metres, from the closed pose.</summary>
    public Vector3 OpenRotation { get; init; }

    public Vector3 OpenOffset { get; init; }

    public float Time { get; init; } = 1f;

    /// <summary>The door's window (drawn round the same hinge point), its type name and how far it drops.</summary>
    public Mesh? Window { get; init; }

    public string? WindowPart { get; init; }

    /// <summary>The panel this one hangs on (the pickup's tailgate on its hopper), or none.</summary>
    public string? Parent { get; init; }

    public bool IsDoor => Part.StartsWith("DOOR_", StringComparison.Ordinal);
}
