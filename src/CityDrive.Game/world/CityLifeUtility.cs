using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>Bounds of groups of renderers, for traffic cars and the showroom.</summary>
public static class CityLifeUtility
{
    /// <summary>
    /// The world box round the renderers: it starts as the zero box (zero centre, zero extents); each renderer
    /// in turn replaces it while it is still the zero box, and otherwise grows it to enclose the renderer's box.
    /// </summary>
    public static AxisBox CalculateBounds(IEnumerable<MeshRenderer> renderers)
    {
        var box = new AxisBox(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        foreach (var r in renderers)
        {
            var b = r.WorldBounds;
            if (box.Center == System.Numerics.Vector3.Zero && box.Extents == System.Numerics.Vector3.Zero) box = b;
            else box = box.Include(b);
        }
        return box;
    }
}
