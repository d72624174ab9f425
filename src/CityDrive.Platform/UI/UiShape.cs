namespace CityDrive.Platform.UI;

/// <summary>
/// A graphic whose triangles the deriving class makes itself (gauges, colour ramps, the caret). The
/// hook runs when the rectangle changes or after <see cref="UiGraphic.SetDirty"/>.
/// </summary>
public abstract class UiShape : UiGraphic
{
    protected sealed override void BuildMesh(UiMesh target, RectArea area) => Build(target, area);

    /// <summary>Fills <paramref name="mesh"/> for the rectangle <paramref name="area"/> (own coordinates, y up).</summary>
    protected abstract void Build(UiMesh mesh, RectArea area);
}
