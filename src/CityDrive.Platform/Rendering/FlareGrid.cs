using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The flares that stand still (a city's street lamps and signal lenses), filed by the square of ground
/// they stand on, the squares grouped in blocks, each with the box round its flares and the farthest
/// reach among them: a flare step tests a few dozen blocks and the squares of those near and in view,
/// not every lamp of the city. Filing and unfiling cost the same with ten thousand flares as with ten.
/// </summary>
internal sealed class FlareGrid
{
    /// <summary>Side of a square in metres: a few lamps of one street, so a square is mostly in or out of view.</summary>
    public const float CellSize = 32f;

    /// <summary>Squares a block is across: 256 m, about the reach of the farthest-seen lamps.</summary>
    public const int BlockCells = 8;

    private readonly Dictionary<(int, int, int), FlareCell> cellByKey = new();
    private readonly Dictionary<(int, int, int), FlareBlock> blockByKey = new();

    private bool stale;

    public List<FlareBlock> Blocks { get; } = new();

    public void File(LensFlare f, Vector3 position)
    {
        var cell = CellAt(position);
        f.FiledAt = position;
        f.CellSlot = cell.Members.Count;
        f.Cell = cell;
        cell.Members.Add(f);
        cell.Include(f);
        cell.Block.Include(cell);
    }

    /// <summary>
    /// Makes room for a flare that will be filed at <paramref name="position"/>: its square and block, and
    /// a place among the square's members, made while the city is built rather than when the lamp is
    /// first lit in the middle of a drive.
    /// </summary>
    public void Reserve(Vector3 position)
    {
        var cell = CellAt(position);
        cell.Reserved++;
        cell.Members.EnsureCapacity(cell.Reserved);
    }

    private FlareCell CellAt(Vector3 position)
    {
        var key = (Step(position.X), Step(position.Y), Step(position.Z));
        if (cellByKey.TryGetValue(key, out var cell)) return cell;
        var blockKey = (FloorDiv(key.Item1), FloorDiv(key.Item2), FloorDiv(key.Item3));
        if (!blockByKey.TryGetValue(blockKey, out var block))
        {
            block = new FlareBlock();
            blockByKey.Add(blockKey, block);
            Blocks.Add(block);
        }
        cell = new FlareCell { Block = block };
        block.Cells.Add(cell);
        cellByKey.Add(key, cell);
        return cell;
    }

    /// <summary>Takes a flare out of its square; the boxes and reaches are narrowed by the next <see cref="Refresh"/>.</summary>
    public void Unfile(LensFlare f)
    {
        var cell = f.Cell;
        if (cell == null) return;
        var members = cell.Members;
        var last = members[^1];
        members[f.CellSlot] = last;
        last.CellSlot = f.CellSlot;
        members.RemoveAt(members.Count - 1);
        f.Cell = null;
        f.CellSlot = -1;
        cell.Stale = true;
        cell.Block.Stale = true;
        stale = true;
    }

    /// <summary>
    /// Narrows the boxes and reaches of the squares flares left since the last time: a flare whose reach
    /// is set anew is filed again, and its square should not keep the reach it had.
    /// </summary>
    public void Refresh()
    {
        if (!stale) return;
        stale = false;
        for (var b = 0; b < Blocks.Count; b++)
        {
            var block = Blocks[b];
            if (!block.Stale) continue;
            block.Stale = false;
            block.Bounds = AxisBox.Empty;
            block.ReachSquared = 0f;
            for (var k = 0; k < block.Cells.Count; k++)
            {
                var cell = block.Cells[k];
                if (cell.Stale)
                {
                    cell.Stale = false;
                    cell.Bounds = AxisBox.Empty;
                    cell.ReachSquared = 0f;
                    for (var i = 0; i < cell.Members.Count; i++) cell.Include(cell.Members[i]);
                }
                block.Include(cell);
            }
        }
    }

    private static int Step(float metres) => (int)MathF.Floor(metres / CellSize);

    private static int FloorDiv(int cell) => cell >= 0 ? cell / BlockCells : (cell - BlockCells + 1) / BlockCells;
}
