using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.UI;

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle. Anchors (normalized
/// points of the parent's rectangle) fix where it hangs; the size is the stretch between the anchors
/// plus <see cref="SizeOffset"/>; the <see cref="Pivot"/> (normalized point of its own rectangle) sits
/// at <see cref="AnchorOffset"/> from the anchors' reference point. Rotation and scale are the
/// object's transform. The rectangle's own coordinates (<see cref="Rect"/>) are relative to the pivot.
/// </summary>
/// <remarks>
/// The object's local position is the single truth for where the rectangle is: the anchored position
/// is read from it against the anchors' reference point, so moving the transform directly (a clone
/// placed at a pose, a parent change) is reflected at once. When the parent's rectangle or the anchors
/// change, the local position is shifted so the anchored position stays what it was.
/// </remarks>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeOffset = new(100f, 100f);

    // The anchors' reference point the local position was last aligned to, and the parent it was
    // measured in; a different parent means the local position is taken as it stands.
    private Vector2 anchorReference;
    private Transform? referenceParent;
    private bool referenceValid;

    [NotCloned] private Transform? cachedParent;
    [NotCloned] private UiRect? cachedParentRect;
    [NotCloned] private int cachedAtCreation = -1;

    // Rectangles made since start-up: a parent found without one is looked at again once more exist.
    private static int created;

    // The interface's walk reads each size many times (to align, to place, to fit, to build) and each
    // read climbs to the root, so while it walks a size is worked out once and kept. A change of
    // anchors or size forgets what is kept below it, stopping where nothing is kept (nothing is kept
    // below a forgotten size): a layout placing many children forgets each moved child's branch once
    // and leaves its other children as they were. Outside a walk nothing is kept, so game code sees a
    // parent changed or the screen resized at once, as always.
    private static int walk;
    private static int walks;
    [NotCloned] private int keptInWalk;
    [NotCloned] private int keptAtCreation;
    [NotCloned] private UiRect? keptParent;
    [NotCloned] private Vector2 keptSize;

    /// <summary>Sizes worked out rather than read from what a walk kept, since made (tests count them).</summary>
    [NotCloned] internal int SizesWorkedOut;

    public UiRect() => created++;

    /// <summary>The canvas whose root this is; it sizes this rectangle to the screen.</summary>
    [NotCloned] internal UiCanvas? CanvasRoot;

    /// <summary>Raised on every change of anchors, pivot or size (layout and graphics compare against it).</summary>
    [NotCloned] internal int Version;

    public Vector2 AnchorFrom
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            Sync();
            anchorMin = value;
            Reshaped();
            Sync();
        }
    }

    public Vector2 AnchorTo
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            Sync();
            anchorMax = value;
            Reshaped();
            Sync();
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (anchorMin == min && anchorMax == max) return;
        Sync();
        anchorMin = min;
        anchorMax = max;
        Reshaped();
        Sync();
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            Sync();
            pivot = value;
            Reshaped();
            Sync();
        }
    }

    /// <summary>What the size adds to the stretch between the anchors (the whole size for point anchors).</summary>
    public Vector2 SizeOffset
    {
        get => sizeOffset;
        set
        {
            if (sizeOffset == value) return;
            sizeOffset = value;
            Reshaped();
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchorOffset
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X - anchorReference.X, p.Y - anchorReference.Y);
        }
        set
        {
            Sync();
            var p = Transform.LocalPosition;
            var x = anchorReference.X + value.X;
            var y = anchorReference.Y + value.Y;
            if (p.X == x && p.Y == y) return;
            Transform.LocalPosition = new Vector3(x, y, p.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower anchor.</summary>
    public Vector2 EdgeOffsetMin
    {
        get => AnchorOffset - sizeOffset * pivot;
        set
        {
            var offset = value - EdgeOffsetMin;
            SizeOffset = sizeOffset - offset;
            AnchorOffset += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper anchor.</summary>
    public Vector2 EdgeOffsetMax
    {
        get => AnchorOffset + sizeOffset * (Vector2.One - pivot);
        set
        {
            var offset = value - EdgeOffsetMax;
            SizeOffset = sizeOffset + offset;
            AnchorOffset += offset * pivot;
        }
    }

    /// <summary>The size in the rectangle's own units.</summary>
    public Vector2 Size
    {
        get
        {
            CanvasRoot?.ApplyScreen();
            var parent = ParentRect;
            if (walk != 0 && keptInWalk == walk && keptAtCreation == created && keptParent == parent) return keptSize;
            SizesWorkedOut++;
            var parentSize = parent?.Size ?? Vector2.Zero;
            var size = parentSize * (anchorMax - anchorMin) + sizeOffset;
            if (walk != 0)
            {
                keptInWalk = walk;
                keptAtCreation = created;
                keptParent = parent;
                keptSize = size;
            }
            return size;
        }
    }

    /// <summary>The interface starts walking its canvases: sizes are kept until <see cref="EndWalk"/>.</summary>
    internal static void BeginWalk()
    {
        walks = walks == int.MaxValue ? 1 : walks + 1;
        walk = walks;
    }

    internal static void EndWalk() => walk = 0;

    private void Reshaped()
    {
        Version++;
        if (walk != 0) ForgetKeptSizes();
    }

    private void ForgetKeptSizes()
    {
        if (keptInWalk != walk) return;
        keptInWalk = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.Get<UiRect>()?.ForgetKeptSizes();
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in its own coordinates: relative to the pivot, unscaled.</summary>
    public RectArea Rect
    {
        get
        {
            var size = Size;
            return new RectArea(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle of the parent element, if the parent is one.</summary>
    public UiRect? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != cachedParent || cachedParentRect is { IsDestroyed: true } || (cachedParentRect == null && cachedAtCreation != created))
            {
                cachedParent = parent;
                cachedAtCreation = created;
                cachedParentRect = parent?.SceneObject.Get<UiRect>();
            }
            return cachedParentRect;
        }
    }

    /// <summary>The world position of the pivot; setting it moves the anchored position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Sync();
            Transform.Position = value;
        }
    }

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set
        {
            Sync();
            Transform.LocalPosition = value;
        }
    }

    /// <summary>Makes the size along one axis (0 x, 1 y) <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var s = sizeOffset;
        if (axis == 0) s.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else s.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeOffset = s;
    }

    /// <summary>Makes the size <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSize(0, size.X);
        SetSize(1, size.Y);
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeOffset = Vector2.Zero;
        AnchorOffset = Vector2.Zero;
    }

    /// <summary>The world corners, counter-clockwise from the lower left: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCornersInWorld(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>A world point in the rectangle's own coordinates (a zero scale on any axis reads as 0 there).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var local = Transform.PointToLocal(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>A point of the rectangle's own coordinates in the world.</summary>
    public Vector3 LocalToWorld(Vector2 local) => Transform.PointToWorld(new Vector3(local, 0f));

    /// <summary>
    /// Where a screen point (pixels, y up, origin bottom-left) meets the rectangle's plane, in world
    /// space. <paramref name="camera"/> is none for overlay canvases (the screen is the world there).
    /// False when the line of sight runs along the plane.
    /// </summary>
    public bool ScreenPointToWorld(Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        Vector3 origin, direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, -1f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.RayFromScreen(UiScreen.ToCameraScreen(screenPoint));
            origin = ray.Origin;
            direction = ray.Direction;
        }
        var normal = Transform.DirectionToWorld(Vector3.UnitZ);
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            world = default;
            return false;
        }
        var distance = Vector3.Dot(Transform.Position - origin, normal) / denominator;
        world = origin + direction * distance;
        return camera == null || distance >= 0f;
    }

    /// <summary>A screen point in the rectangle's own coordinates (see <see cref="ScreenPointToWorld"/>).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorld(screenPoint, camera, out var world))
        {
            local = default;
            return false;
        }
        local = WorldToLocal(world);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocal(screenPoint, camera, out var local) && Rect.Contains(local);

    /// <summary>The anchors' reference point in the parent's coordinates.</summary>
    private Vector2 CurrentAnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var ax = anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X;
        var ay = anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y;
        return new Vector2(pr.XMin + pr.Width * ax, pr.YMin + pr.Height * ay);
    }

    /// <summary>Keeps the anchored position through changes of the parent's rectangle or the anchors.</summary>
    internal void Sync()
    {
        var parent = Transform.Parent;
        var reference = CurrentAnchorReference();
        if (!referenceValid || parent != referenceParent)
        {
            referenceParent = parent;
            anchorReference = reference;
            referenceValid = true;
            return;
        }
        if (reference == anchorReference) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + reference.X - anchorReference.X, p.Y + reference.Y - anchorReference.Y, p.Z);
        anchorReference = reference;
    }
}
