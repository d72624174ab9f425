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

    /// <summary>Squares a block is across: 512 m, a district, so a whole city is a few dozen blocks.</summary>
    public const int BlockCells = 8;

    private readonly Dictionary<(int, int), StillCell> byKey = new();
    private readonly Dictionary<(int, int), StillBlock> blockByKey = new();
    private readonly List<StillBlock> blocks = new();

    public List<StillBlock> Blocks => blocks;

    public void File(Renderer r)
    {
        var c = r.FrameBounds.Center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!byKey.TryGetValue(key, out var cell))
        {
            var blockKey = (FloorDiv(key.Item1), FloorDiv(key.Item2));
            if (!blockByKey.TryGetValue(blockKey, out var block))
            {
                block = new StillBlock();
                blockByKey.Add(blockKey, block);
                blocks.Add(block);
            }
            cell = new StillCell { Block = block };
            block.Cells.Add(cell);
            byKey.Add(key, cell);
        }
        cell.Add(r);
    }

    public static void Unfile(Renderer r) => r.Cell?.Remove(r);

    public void RefreshBounds()
    {
        for (var i = 0; i < blocks.Count; i++) blocks[i].RefreshBounds();
    }

    private static int FloorDiv(int cell) => cell >= 0 ? cell / BlockCells : (cell - BlockCells + 1) / BlockCells;

    /// <summary>The nearest squared distance from <paramref name="eye"/> to the box.</summary>
    public static float NearestSquared(in AxisBox b, Vector3 eye) => Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye);
}
