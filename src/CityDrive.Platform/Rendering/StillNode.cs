namespace CityDrive.Platform.Rendering;

/// <summary>
/// One node of the tree <see cref="StillGrid"/> keeps over its blocks: a block itself, or two nodes
/// with the box around both and their counts per layer, so that culling passes over everything below
/// it with one test when that box is out of view and out of the shadows' reach.
/// </summary>
internal sealed class StillNode
{
    public readonly int[] LayerCounts = new int[Camera.LayerCount];
    public AxisBox Bounds = AxisBox.Empty;
    public int LayerMask;

    /// <summary>The block of a leaf; none for a node with two below it.</summary>
    public StillBlock? Block;

    public StillNode? Left;
    public StillNode? Right;

    /// <summary>Takes its box and counts from its block or from the two below it, which are up to date.</summary>
    public void Refresh()
    {
        if (Block != null)
        {
            Bounds = Block.LayerMask == 0 ? AxisBox.Empty : Block.Bounds;
            LayerMask = Block.LayerMask;
            Array.Copy(Block.LayerCounts, LayerCounts, LayerCounts.Length);
            return;
        }
        var left = Left!;
        var right = Right!;
        Bounds = left.Bounds.Include(right.Bounds);
        LayerMask = left.LayerMask | right.LayerMask;
        for (var i = 0; i < LayerCounts.Length; i++) LayerCounts[i] = left.LayerCounts[i] + right.LayerCounts[i];
    }

    /// <summary>Renderers below it on the layers of <paramref name="mask"/>.</summary>
    public int CountOn(int mask) => StillBlock.CountOn(LayerCounts, LayerMask & mask);
}
