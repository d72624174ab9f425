using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The renderers that stand still, filed by the cube of space their box is centred in and by layer (so
/// that a cube beyond its layer's distance, street furniture's being shorter than the buildings', is
/// passed over whole). Filing and unfiling cost the same with ten thousand renderers as with ten. The cubes are grouped in blocks, and
/// the blocks in a tree of boxes built as blocks are made, so culling tests a handful of boxes for still
/// renderers far off, behind the camera or below the ground however many blocks they cover, and nothing
/// is walked in a frame in which no still renderer was filed or unfiled.
/// </summary>
internal sealed class StillGrid
{
    /// <summary>
    /// Side of a cube in metres: about a city block across, and about a tower's height, so that a cube is
    /// mostly in or out of view and what lies far above or below a street is not filed with it.
    /// </summary>
    public const float CellSize = 64f;

    /// <summary>Cubes a block is across: 512 m, a district, so a whole city is a few dozen blocks.</summary>
    public const int BlockCells = 8;

    private readonly Dictionary<(int, int, int, int), StillCell> byKey = new();
    private readonly Dictionary<(int, int, int), StillBlock> blockByKey = new();
    private readonly List<StillBlock> blocks = new();
    // Cubes and blocks left empty, kept for the next new places.
    private readonly List<StillCell> spareCells = new();
    private readonly List<StillBlock> spareBlocks = new();
    // The tree's nodes with every node after the two below it, so one pass in order refreshes them all.
    private readonly List<StillNode> nodes = new();
    private readonly List<StillNode> pool = new();
    private int made;
    private StillBlock[] building = Array.Empty<StillBlock>();
    private bool changed;
    private bool grown;
    private bool madeAnew;

    // Spare cubes and blocks kept ready beside those in use (see LaySpares).
    private const int SpareCells = 32;
    private const int SpareBlocks = 4;

    /// <summary>The most blocks the grid holds without making more: those in use and the spares beside them.</summary>
    public int MostBlocks => blocks.Count + spareBlocks.Count;

    /// <summary>The top of the tree over the blocks, or none before anything was filed.</summary>
    public StillNode? Root => nodes.Count > 0 ? nodes[^1] : null;

    public void File(Renderer r)
    {
        CellAt(r.FrameBounds.Center, r.FiledLayer).Add(r);
        changed = true;
    }

    /// <summary>
    /// Makes room for a renderer that will be filed with its box centred at <paramref name="center"/>: its
    /// cube, kept while empty, and a place among the cube's members, made as the city is built rather than
    /// when it is first lit (a shop's windows at dusk) in the middle of a drive.
    /// </summary>
    public StillCell Reserve(Vector3 center, int layer)
    {
        var cell = CellAt(center, layer);
        Keep(cell);
        return cell;
    }

    /// <summary>
    /// Keeps a place in <paramref name="cell"/> for one more renderer while it is off. For one just
    /// taken out of that cube this makes nothing: its members had room for it and for those kept.
    /// </summary>
    public void Keep(StillCell cell)
    {
        cell.Reserved++;
        cell.MakeRoom();
        changed = true;
    }

    private StillCell CellAt(Vector3 center, int layer)
    {
        var key = (Step(center.X), Step(center.Y), Step(center.Z), layer);
        if (byKey.TryGetValue(key, out var cell)) return cell;
        var blockKey = (FloorDiv(key.Item1), FloorDiv(key.Item2), FloorDiv(key.Item3));
        if (!blockByKey.TryGetValue(blockKey, out var block))
        {
            block = Spare(spareBlocks) ?? NewBlock();
            (block.X, block.Y, block.Z) = blockKey;
            blockByKey.Add(blockKey, block);
            blocks.Add(block);
            grown = true;
        }
        cell = Spare(spareCells) ?? NewCell();
        cell.Block = block;
        cell.Key = key;
        block.Cells.Add(cell);
        byKey.Add(key, cell);
        return cell;
    }

    public void Unfile(Renderer r)
    {
        if (r.Cell == null) return;
        r.Cell.Remove(r);
        changed = true;
    }

    /// <summary>Brings the boxes and counts of the cubes, blocks and tree up to date after filing or unfiling.</summary>
    public void RefreshBounds()
    {
        if (!changed) return;
        changed = false;
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            var block = blocks[i];
            // Only a block renderers left can hold a cube left empty.
            if (block.BoundsStale) ReleaseEmpty(block);
            if (block.Cells.Count > 0)
            {
                block.RefreshBounds();
                continue;
            }
            blocks[i] = blocks[^1];
            blocks.RemoveAt(blocks.Count - 1);
            blockByKey.Remove((block.X, block.Y, block.Z));
            block.BoundsStale = false;
            block.Bounds = AxisBox.Empty;
            spareBlocks.Add(block);
            grown = true;
        }
        if (madeAnew)
        {
            madeAnew = false;
            LaySpares();
        }
        if (grown)
        {
            grown = false;
            Build();
        }
        for (var i = 0; i < nodes.Count; i++) nodes[i].Refresh();
    }

    /// <summary>
    /// When the grid had to make cubes or blocks anyway (as a city is filed while it loads), it makes a few
    /// more beside them, and room for them in its maps and its tree, so that what moves about later (a
    /// knocked prop, a parked car) takes those: new places in the middle of a drive make nothing.
    /// </summary>
    private void LaySpares()
    {
        while (spareCells.Count < SpareCells) spareCells.Add(NewCell());
        while (spareBlocks.Count < SpareBlocks) spareBlocks.Add(NewBlock());
        madeAnew = false;
        byKey.EnsureCapacity(byKey.Count + spareCells.Count);
        blockByKey.EnsureCapacity(blockByKey.Count + spareBlocks.Count);
        var most = blocks.Count + spareBlocks.Count;
        blocks.EnsureCapacity(most);
        if (building.Length < most) building = new StillBlock[most * 2];
        // A tree over n blocks has 2n - 1 nodes.
        while (pool.Count < 2 * most) pool.Add(new StillNode());
    }

    private StillCell NewCell()
    {
        madeAnew = true;
        var cell = new StillCell();
        cell.Members.EnsureCapacity(8);
        return cell;
    }

    private StillBlock NewBlock()
    {
        madeAnew = true;
        var block = new StillBlock();
        block.Cells.EnsureCapacity(8);
        return block;
    }

    private static T? Spare<T>(List<T> spares) where T : class
    {
        if (spares.Count == 0) return null;
        var spare = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return spare;
    }

    /// <summary>
    /// Puts the block's empty cubes aside for the next new place: what moves about the city (a prop a
    /// car knocked flying, a parked car left) leaves cubes behind it, and making one for each new place
    /// would make bytes in the middle of a drive; the cubes in use stay few.
    /// </summary>
    private void ReleaseEmpty(StillBlock block)
    {
        var cells = block.Cells;
        for (var k = cells.Count - 1; k >= 0; k--)
        {
            var cell = cells[k];
            if (cell.Members.Count > 0 || cell.Reserved > 0) continue;
            cells[k] = cells[^1];
            cells.RemoveAt(cells.Count - 1);
            byKey.Remove(cell.Key);
            cell.Bounds = AxisBox.Empty;
            cell.BoundsStale = false;
            spareCells.Add(cell);
        }
    }

    /// <summary>The tree anew over all blocks: each node splits its blocks in halves across the longest side of their keys.</summary>
    private void Build()
    {
        nodes.Clear();
        made = 0;
        if (blocks.Count == 0) return;
        if (building.Length < blocks.Count) building = new StillBlock[blocks.Count * 2];
        blocks.CopyTo(building);
        Build(0, blocks.Count);
    }

    private StillNode Build(int from, int to)
    {
        StillNode node;
        if (to - from == 1)
        {
            node = Node();
            node.Block = building[from];
        }
        else
        {
            int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
            for (var i = from; i < to; i++)
            {
                var b = building[i];
                minX = Math.Min(minX, b.X);
                maxX = Math.Max(maxX, b.X);
                minY = Math.Min(minY, b.Y);
                maxY = Math.Max(maxY, b.Y);
                minZ = Math.Min(minZ, b.Z);
                maxZ = Math.Max(maxZ, b.Z);
            }
            int dx = maxX - minX, dy = maxY - minY, dz = maxZ - minZ;
            var order = dx >= dy && dx >= dz ? ByX : dz >= dy ? ByZ : ByY;
            building.AsSpan(from, to - from).Sort(order);
            var middle = (from + to) / 2;
            var left = Build(from, middle);
            var right = Build(middle, to);
            node = Node();
            node.Left = left;
            node.Right = right;
        }
        nodes.Add(node);
        return node;
    }

    private StillNode Node()
    {
        // Nodes are kept for the next build: the tree is built again only when a block is made.
        StillNode n;
        if (made < pool.Count) n = pool[made];
        else
        {
            n = new StillNode();
            pool.Add(n);
        }
        made++;
        n.Block = null;
        n.Left = null;
        n.Right = null;
        return n;
    }

    // Keys are unique, so each order is total and the tree the same on every run. Plain comparisons, not
    // comparers: sorting with a comparer makes a delegate of its method on every call.
    private static readonly Comparison<StillBlock> ByX = (a, b) => Compare(a.X, b.X, a.Z, b.Z, a.Y, b.Y);
    private static readonly Comparison<StillBlock> ByY = (a, b) => Compare(a.Y, b.Y, a.X, b.X, a.Z, b.Z);
    private static readonly Comparison<StillBlock> ByZ = (a, b) => Compare(a.Z, b.Z, a.X, b.X, a.Y, b.Y);

    private static int Compare(int a1, int b1, int a2, int b2, int a3, int b3) =>
        a1 != b1 ? a1.CompareTo(b1) : a2 != b2 ? a2.CompareTo(b2) : a3.CompareTo(b3);

    private static int Step(float metres) => (int)MathF.Floor(metres / CellSize);

    private static int FloorDiv(int cell) => cell >= 0 ? cell / BlockCells : (cell - BlockCells + 1) / BlockCells;

    /// <summary>The nearest squared distance from <paramref name="eye"/> to the box.</summary>
    public static float NearestSquared(in AxisBox b, Vector3 eye) => Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye);
}
