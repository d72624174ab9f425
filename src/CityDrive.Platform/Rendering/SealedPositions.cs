using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The positions a sealed mesh is given: floats as they are, or three 16-bit counts a vertex on a
/// <see cref="PositionGrid"/> (half the room of floats, and what video memory then holds).
/// </summary>
public readonly struct SealedPositions
{
    private SealedPositions(Vector3[]? floats, ushort[]? counts, PositionGrid grid)
    {
        Floats = floats;
        Counts = counts;
        Grid = grid;
    }

    /// <summary>Positions as floats.</summary>
    public static SealedPositions Of(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        return new(positions, null, default);
    }

    /// <summary>Positions on <paramref name="grid"/>: x, y and z counts of steps for each vertex in turn.</summary>
    public static SealedPositions OnGrid(PositionGrid grid, ushort[] counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        if (counts.Length % 3 != 0) throw new ArgumentException($"{counts.Length} counts do not make whole positions", nameof(counts));
        return new(null, counts, grid);
    }

    public static implicit operator SealedPositions(Vector3[] positions) => Of(positions);

    public Vector3[]? Floats { get; }

    public ushort[]? Counts { get; }

    public PositionGrid Grid { get; }

    public int Length => Floats?.Length ?? (Counts?.Length ?? 0) / 3;
}
