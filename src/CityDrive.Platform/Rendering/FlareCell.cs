using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>One square of <see cref="FlareGrid"/>: its still flares, the box round their points and the farthest reach among them (squared).</summary>
internal sealed class FlareCell
{
    // Boxes grow by this much round the flares' points: a flare on the edge of the view, by the
    // rounding of the plane test, must not fall outside its square's box.
    private const float Margin = 1f;

    public readonly List<LensFlare> Members = new();
    public AxisBox Bounds = AxisBox.Empty;
    public float ReachSquared;
    public bool Stale;
    public FlareBlock Block = null!;

    /// <summary>Flares that made room here before they were first filed (see <see cref="FlareGrid.Reserve"/>).</summary>
    public int Reserved;

    public void Include(LensFlare f)
    {
        Bounds = Bounds.Include(new AxisBox(f.FiledAt - new Vector3(Margin), f.FiledAt + new Vector3(Margin)));
        ReachSquared = MathF.Max(ReachSquared, f.Reach * f.Reach);
    }
}
