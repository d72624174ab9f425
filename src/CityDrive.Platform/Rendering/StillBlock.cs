namespace CityDrive.Platform.Rendering;

/// <summary>
/// A cube of <see cref="StillGrid.BlockCells"/> grid cubes to a side, with the box around them and their
/// counts per layer: a leaf of the grid's tree, so that culling passes over a whole district far off or
/// behind the camera with one test instead of one per cube.
/// </summary>
internal sealed class StillBlock
{
    public readonly List<StillCell> Cells = new();
    public readonly int[] LayerCounts = new int[Camera.LayerCount];
    public AxisBox Bounds = AxisBox.Empty;
    public int LayerMask;
    public bool BoundsStale;

    /// <summary>Its place on the grid of blocks.</summary>
    public int X, Y, Z;

    public void Counted(int layer, int change)
    {
        LayerCounts[layer] += change;
        if (LayerCounts[layer] == 0) LayerMask &= ~(1 << layer);
        else LayerMask |= 1 << layer;
    }

    /// <summary>Brings its cubes' boxes and its own up to date after renderers left them.</summary>
    public void RefreshBounds()
    {
        if (!BoundsStale) return;
        var b = AxisBox.Empty;
        for (var i = 0; i < Cells.Count; i++)
        {
            var cell = Cells[i];
            cell.RefreshBounds();
            if (cell.Members.Count > 0) b = b.Include(cell.Bounds);
        }
        Bounds = b;
        BoundsStale = false;
    }

    /// <summary>Members on the layers of <paramref name="mask"/>.</summary>
    public int CountOn(int mask) => CountOn(LayerCounts, LayerMask & mask);

    /// <summary>The sum of <paramref name="counts"/> over the layers set in <paramref name="mask"/>.</summary>
    internal static int CountOn(int[] counts, int mask)
    {
        var n = 0;
        while (mask != 0)
        {
            n += counts[System.Numerics.BitOperations.TrailingZeroCount(mask)];
            mask &= mask - 1;
        }
        return n;
    }
}
