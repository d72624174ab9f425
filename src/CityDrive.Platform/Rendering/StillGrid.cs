using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The renderers that stand still, filed by the square of the ground their box is centred in. Filing and
/// unfiling cost the same with ten thousand renderers as with ten, and culling walks the squares, not the
/// renderers, so a still city far off or behind the camera costs a handful of box tests.
/// </summary>
internal sealed class StillGrid
{
    /// <summary>Side of a square in metres: about a city block, so that a square is mostly in or out of view.</summary>
    public const float CellSize = 64f;

    private readonly Dictionary<(int, int), StillCell> byKey = new();
    private readonly List<StillCell> cells = new();

    public List<StillCell> Cells => cells;

    public void File(Renderer r)
    {
        var c = r.FrameBounds.Center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!byKey.TryGetValue(key, out var cell))
        {
            cell = new StillCell();
            byKey.Add(key, cell);
            cells.Add(cell);
        }
        cell.Add(r);
    }

    public static void Unfile(Renderer r) => r.Cell?.Remove(r);

    public void RefreshBounds()
    {
        for (var i = 0; i < cells.Count; i++) cells[i].RefreshBounds();
    }

    /// <summary>The nearest squared distance from <paramref name="eye"/> to the box.</summary>
    public static float NearestSquared(in AxisBox b, Vector3 eye) => Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye);
}
