namespace CityDrive.Platform.Rendering;

/// <summary>A block of squares of <see cref="FlareGrid"/>: the box round all their flares and the farthest reach among them (squared).</summary>
internal sealed class FlareBlock
{
    public readonly List<FlareCell> Cells = new();
    public AxisBox Bounds = AxisBox.Empty;
    public float ReachSquared;
    public bool Stale;

    public void Include(FlareCell cell)
    {
        Bounds = Bounds.Include(cell.Bounds);
        ReachSquared = MathF.Max(ReachSquared, cell.ReachSquared);
    }
}
