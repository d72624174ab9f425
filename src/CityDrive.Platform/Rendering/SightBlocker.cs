using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Solid boxes in its object's space that nothing can be seen through: the walls of a building. Culling
/// leaves out what lies wholly behind them from a camera that draws the object's layer, within that
/// layer's cull distance. Each box must lie inside opaque geometry that is drawn whenever this component
/// is running, or things behind it would vanish through a gap. The boxes are placed in the world when it
/// is enabled; it is meant for things that stand still (switch it off and on again after a move).
/// </summary>
public sealed class SightBlocker : Behaviour
{
    private readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation)> boxes = new();
    [NotCloned] private RenderWorld? world;
    [NotCloned] internal Vector3[] Corners = Array.Empty<Vector3>();
    [NotCloned] internal AxisBox[] Bounds = Array.Empty<AxisBox>();
    /// <summary>The box round all of <see cref="Bounds"/>: culling passes over the whole blocker when it is out of view or reach.</summary>
    [NotCloned] internal AxisBox AllBounds = AxisBox.Empty;
    [NotCloned] internal int Layer;

    /// <summary>Boxes one blocker may hold (a city block's buildings are a few dozen).</summary>
    public const int MaxBoxes = 4096;

    public int BoxCount => boxes.Count;

    /// <summary>Adds a box of <paramref name="size"/> round <paramref name="center"/>, turned by <paramref name="rotation"/>, in the object's space.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (boxes.Count == MaxBoxes) throw new InvalidOperationException($"a sight blocker holds at most {MaxBoxes} boxes");
        boxes.Add((center, Vector3.Abs(size), rotation));
        if (world != null) Place();
    }

    protected override void OnEnabled()
    {
        Place();
        world = Engine.Rendering;
        world.Add(this);
    }

    protected override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }

    private void Place()
    {
        Layer = SceneObject.Layer & 31;
        if (Corners.Length != boxes.Count * 8) Corners = new Vector3[boxes.Count * 8];
        if (Bounds.Length != boxes.Count) Bounds = new AxisBox[boxes.Count];
        var toWorld = Transform.LocalToWorld;
        var all = AxisBox.Empty;
        for (var b = 0; b < boxes.Count; b++)
        {
            var (center, size, rotation) = boxes[b];
            var half = size / 2f;
            var box = AxisBox.Empty;
            for (var k = 0; k < 8; k++)
            {
                // Corner k has bit 0 for x, bit 1 for y, bit 2 for z: the faces of SightDepth follow this order.
                var local = new Vector3((k & 1) != 0 ? half.X : -half.X, (k & 2) != 0 ? half.Y : -half.Y, (k & 4) != 0 ? half.Z : -half.Z);
                var p = Vector3.Transform(center + Vector3.Transform(local, rotation), toWorld);
                Corners[b * 8 + k] = p;
                box = box.Include(p);
            }
            Bounds[b] = box;
            all = all.Include(box);
        }
        AllBounds = all;
    }
}
