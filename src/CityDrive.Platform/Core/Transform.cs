using System.Numerics;

namespace CityDrive.Platform.Core;

/// <summary>
/// The pose of a <see cref="SceneObject"/> and its place in the hierarchy: local position, rotation and
/// scale relative to the parent, an ordered list of children, and world values derived from them.
/// World values are cached and recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform
{
    // Most objects never have children: they share one empty list until the first child comes.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    // The count of changes and two flags in one word: two flags of their own took eight bytes more on
    // each of the city's tens of thousands of transforms, the fields padded to whole words.
    private const int DirtyFlag = 1;
    private const int QueuedFlag = 2;
    private const int OneChange = 4;
    private int state = DirtyFlag;
    // The world matrix is kept as its four rows of three: its fourth column is always 0, 0, 0, 1, and
    // sixteen bytes less on each of the city's tens of thousands of objects are worth rebuilding the
    // matrix when it is read. Its last row is kept apart from the world position, which is worked out
    // another way and may differ from it in the last bit.
    private PoseRows worldRows = PoseRows.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Raised after any change of this transform's local pose or parent (also caused above it is not reported).</summary>
    internal int Version => state >> 2;

    // The world values are out of date: a change here or above came since they were worked out.
    private bool WorldDirty
    {
        get => (state & DirtyFlag) != 0;
        set => state = value ? state | DirtyFlag : state & ~DirtyFlag;
    }

    /// <summary>
    /// Tells <paramref name="listener"/> whenever the world pose, read since the last time, may have changed
    /// (this transform or one above it changed): what caches a world pose listens here instead of
    /// comparing it every frame.
    /// </summary>
    internal void AddPoseListener(IPoseListener listener) => moved.Add(listener);

    internal void RemovePoseListener(IPoseListener listener) => moved.Remove(listener);

    // The listeners are objects, not delegates: a renderer stops and starts listening each time it
    // moves and settles again, and a handler made on its first filing would be bytes in the middle of
    // a drive. Most transforms have one listener at most, so only a second one makes a list.
    private OneOrList<IPoseListener> moved;

    /// <summary>Told when the world pose may have changed; see <see cref="ITransformWatcher"/>.</summary>
    internal ITransformWatcher? Watcher;

    /// <summary>Whether the watcher already holds this transform in its list of changes to handle.</summary>
    internal bool WatchQueued
    {
        get => (state & QueuedFlag) != 0;
        set => state = value ? state | QueuedFlag : state & ~QueuedFlag;
    }

    public Transform? Parent => parent;

    /// <summary>The topmost ancestor (the transform itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, for an object that takes others under it now and then while the game runs.</summary>
    public void ReserveChildren(int count)
    {
        // The shared empty list must never take room for one object: that object gets its own.
        if (children == NoChildren) children = new List<Transform>(count);
        else children.EnsureCapacity(count);
    }

    /// <summary>The children in order; do not modify.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees (z, x, y order), each read back in [0, 360).</summary>
    public Vector3 LocalAngles
    {
        get => Core.Rotation.ToEuler(localRotation);
        set => LocalRotation = Core.Rotation.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            LocalPosition = parent == null ? value : parent.PointToLocal(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            LocalRotation = parent == null
                ? value
                : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 Angles
    {
        get => Core.Rotation.ToEuler(Rotation);
        set => Rotation = Core.Rotation.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated non-uniform parents introduce.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return WorldMatrix(); }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Core.Rotation.LookAlong(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            SetLocalPose(position, rotation);
            return;
        }
        SetLocalPose(parent.PointToLocal(position), Quaternion.Inverse(parent.Rotation) * rotation);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (none: to the scene root). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and (as far as possible) scale stay;
    /// otherwise the local values stay. A transform cannot become a child of itself or its descendants.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                Log.Error("Cannot parent {0} under its own descendant {1}", SceneObject.Name, newParent!.SceneObject.Name);
                return;
            }
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = WorldScale;
        }

        var wasActive = SceneObject.IsLive;
        SceneObject.DetachFromCurrentPlace();
        parent = newParent;
        if (newParent != null)
        {
            newParent.OwnChildren().Add(this);
            SceneObject.AdoptScene(newParent.SceneObject.Scene);
        }
        else
        {
            SceneObject.AttachAsRoot(SceneObject.Scene ?? SceneObject.DefaultSceneForNewRoots());
        }

        if (keepWorldPose)
        {
            if (newParent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.PointToLocal(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.WorldScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public int SiblingIndex
    {
        get
        {
            var list = parent?.children ?? SceneObject.Scene?.RootList;
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            var list = parent?.children ?? SceneObject.Scene?.RootList;
            if (list == null) return;
            var index = list.IndexOf(this);
            if (index < 0) return;
            list.RemoveAt(index);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void MoveToLast() => SiblingIndex = int.MaxValue;

    public void MoveToFirst() => SiblingIndex = 0;

    public Vector3 PointToWorld(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 PointToLocal(Vector3 world)
    {
        UpdateWorld();
        var rel = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        var s = WorldScale;
        return new Vector3(SafeDiv(rel.X, s.X), SafeDiv(rel.Y, s.Y), SafeDiv(rel.Z, s.Z));
    }

    /// <summary>A direction from local to world space (rotation only, no scale).</summary>
    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 DirectionToLocal(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local to world space, with scale.</summary>
    public Vector3 VectorToWorld(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Rotates by Euler degrees, about the local axes (<paramref name="worldSpace"/> false) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Core.Rotation.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = localRotation * delta;
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void TurnAbout(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        Position += worldSpace ? delta : DirectionToWorld(delta);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Core.Rotation.LookAlong(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Whether this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The first direct child with this name, or none.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("Body/Door_L").</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.FindChild(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>Depth-first, parent before children, this transform first; calls <paramref name="visit"/> for each.</summary>
    public void Traverse(Action<Transform> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++) children[i].Traverse(visit);
    }

    /// <summary>Appends this transform and all descendants, depth-first, parent first.</summary>
    public void CollectDepthFirst(List<Transform> into)
    {
        into.Add(this);
        for (var i = 0; i < children.Count; i++) children[i].CollectDepthFirst(into);
    }

    internal void RemoveChild(Transform child) => children.Remove(child);

    private List<Transform> OwnChildren() => children != NoChildren ? children : children = new List<Transform>();

    internal void ClearParentLink() => parent = null;

    internal void AddChildRaw(Transform child)
    {
        child.parent = this;
        OwnChildren().Add(child);
        child.MarkDirty();
    }

    private void MarkDirty()
    {
        state += OneChange;
        if (WorldDirty) return;
        MarkDirtyRecursive();
    }

    // A watched transform is told as it turns dirty: every change above it turns it dirty unless it
    // already is, and it stays dirty until its pose is read, which its watcher does when told.
    private void MarkDirtyRecursive()
    {
        WorldDirty = true;
        // From the last: a listener may stop listening while it is told.
        for (var i = moved.Count - 1; i >= 0; i--)
            if (i < moved.Count) moved[i].PoseMayHaveChanged();
        Watcher?.TransformChanged(this);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.WorldDirty) c.MarkDirtyRecursive();
        }
    }

    private void UpdateWorld()
    {
        if (!WorldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldRows = new PoseRows(local);
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            parent.UpdateWorld();
            var above = parent.WorldMatrix();
            worldRows = new PoseRows(local * above);
            worldPosition = Vector3.Transform(localPosition, above);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        WorldDirty = false;
    }

    private Matrix4x4 WorldMatrix() => worldRows.Matrix;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
