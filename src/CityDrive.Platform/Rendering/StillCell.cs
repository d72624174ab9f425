namespace CityDrive.Platform.Rendering;

/// <summary>
/// One cube of space in <see cref="StillGrid"/>: the still renderers of one layer whose boxes are centred
/// in it, the box around all of them and how many there are, so that culling can pass over the whole cube
/// with one test and still count what it left out.
/// </summary>
internal sealed class StillCell
{
    public readonly List<Renderer> Members = new();
    public readonly int[] LayerCounts = new int[Camera.LayerCount];
    public AxisBox Bounds = AxisBox.Empty;
    public int LayerMask;
    public bool BoundsStale;

    /// <summary>The coarser cube this one lies in.</summary>
    public StillBlock Block = null!;

    /// <summary>Its key in the grid while it is in use.</summary>
    public (int, int, int, int) Key;

    /// <summary>
    /// Renderers that keep a place here while they are off (see <see cref="StillGrid.Reserve"/>); such a
    /// cube is kept while empty, and its members always have room for all of them on top of the others.
    /// </summary>
    public int Reserved;

    /// <summary>Of the members, those that keep a place here: filing them again takes the room they kept.</summary>
    private int keptIn;

    /// <summary>Room for every renderer keeping a place here beside the members that keep none.</summary>
    public void MakeRoom() => Members.EnsureCapacity(Members.Count - keptIn + Reserved);

    public void Add(Renderer r)
    {
        if (r.KeptCell == this) keptIn++;
        // Another renderer grows the room by one, so that those switched off here still fit when they
        // come back (a shop's windows lit at dusk beside the walls filed since they were switched off).
        else if (Reserved > 0) Members.EnsureCapacity(Members.Count - keptIn + 1 + Reserved);
        r.CellIndex = Members.Count;
        r.Cell = this;
        Members.Add(r);
        Bounds = Bounds.Include(r.FrameBounds);
        Block.Bounds = Block.Bounds.Include(r.FrameBounds);
        var layer = r.FiledLayer;
        LayerCounts[layer]++;
        LayerMask |= 1 << layer;
        Block.Counted(layer, 1);
    }

    public void Remove(Renderer r)
    {
        var at = r.CellIndex;
        var last = Members[^1];
        Members[at] = last;
        last.CellIndex = at;
        Members.RemoveAt(Members.Count - 1);
        r.Cell = null;
        r.CellIndex = -1;
        if (r.KeptCell == this) keptIn--;
        var layer = r.FiledLayer;
        if (--LayerCounts[layer] == 0) LayerMask &= ~(1 << layer);
        Block.Counted(layer, -1);
        // A box only shrinks when it is next needed: removing many costs one pass, not one each.
        BoundsStale = true;
        Block.BoundsStale = true;
    }

    public void RefreshBounds()
    {
        if (!BoundsStale) return;
        var b = AxisBox.Empty;
        for (var i = 0; i < Members.Count; i++) b = b.Include(Members[i].FrameBounds);
        Bounds = b;
        BoundsStale = false;
    }

    /// <summary>Members on the layers of <paramref name="mask"/>.</summary>
    public int CountOn(int mask)
    {
        mask &= LayerMask;
        var n = 0;
        while (mask != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(mask);
            n += LayerCounts[layer];
            mask &= mask - 1;
        }
        return n;
    }
}
