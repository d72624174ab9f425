using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A collision volume on an object. Enabled on an active object it joins the physics world: as part of
/// the nearest body on its object or above it, or else as a fixed (static) volume at its own pose. A
/// trigger only reports what enters, stays and leaves it; it blocks nothing.
/// </summary>
/// <remarks>
/// After it leaves the world (disabled, deactivated or destroyed) a collider keeps what it was: its
/// object's name and layer, <see cref="AttachedBody"/> and its last <see cref="Bounds"/> and
/// <see cref="Position"/>, so trigger exits raised afterwards can still be read.
/// </remarks>
public abstract class Collider : Behaviour
{
    private static long created;

    private bool isTrigger;
    private SurfaceMaterial? material;

    [NotCloned] internal readonly long Serial = Interlocked.Increment(ref created);

    /// <summary>The overlap query that last took this collider (a query takes each collider once).</summary>
    [NotCloned] internal int QueryMark;
    [NotCloned] internal PhysicsWorld? World;
    /// <summary>Its library shapes: a box, sphere or capsule has one; only a mesh's triangles take a list.</summary>
    [NotCloned] internal OneOrList<RigidBodyShape> Shapes;
    [NotCloned] internal RigidBody? StaticBody;
    /// <summary>The primitive shape last made, reused while the geometry and scale stay as they were.</summary>
    [NotCloned] internal PrimitiveShape? KeptShape;
    /// <summary>The fixed body of a collider out of the world, emptied, to be used again when it comes back.</summary>
    [NotCloned] internal RigidBody? KeptStaticBody;
    /// <summary>Rises with every change of size, centre, radius, direction or mesh.</summary>
    [NotCloned] internal int GeometryVersion;
    [NotCloned] internal long PoseStamp;
    [NotCloned] internal Vector3 BuiltScale;
    [NotCloned] internal int Layer;
    [NotCloned] internal int ContactPairs;
    [NotCloned] internal int TriggerPairs;
    /// <summary>In the world, its shapes not built yet: the world holds them (see <see cref="PhysicsWorld.HoldShapes"/>).</summary>
    internal bool ShapesHeld
    {
        get => waiting == ShapeWait.Held;
        set => Wait(ShapeWait.Held, value);
    }
    /// <summary><see cref="StaticBody"/> is one of the world's shared fixed bodies, its shape placed at the collider's world pose.</summary>
    [NotCloned] internal bool OnSharedBody;
    /// <summary>Moved twice in a short while on a shared body: from then on, whenever fixed, on a fixed body of its own.</summary>
    [NotCloned] internal bool MovesWhenFixed;
    /// <summary>
    /// A fixed trigger on a layer the matrix keeps from every layer: in the world without shapes, since no
    /// contact or trigger pair can meet it. A query that could meet it, or a change that lets something
    /// meet it, gives it its shapes first (see <see cref="PhysicsWorld.WakeLatent(int)"/>).
    /// </summary>
    internal bool Latent
    {
        get => waiting == ShapeWait.Latent;
        set => Wait(ShapeWait.Latent, value);
    }

    [NotCloned] private ShapeWait waiting;

    private void Wait(ShapeWait why, bool on)
    {
        if (on) waiting = why;
        else if (waiting == why) waiting = ShapeWait.None;
    }

    /// <summary>The fixed step in which it last moved on a shared body.</summary>
    [NotCloned] internal long SharedMoveStep = long.MinValue / 2;
    [NotCloned] private PhysicsBody? attachedBody;
    // Read only while it is out of the world: held apart, made when it first leaves.
    [NotCloned] private ColliderLastPlace? lastPlace;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.ColliderChanged(this, shapeChanged: true);
        }
    }

    /// <summary>The surface (friction, bounciness); none means <see cref="SurfaceMaterial.Default"/>.</summary>
    public SurfaceMaterial? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            World?.ColliderChanged(this, shapeChanged: false);
        }
    }

    internal SurfaceMaterial MaterialOrDefault => material ?? SurfaceMaterial.Default;

    /// <summary>The body this collider moves with; none for a fixed collider. Kept after it left the world.</summary>
    public PhysicsBody? AttachedBody
    {
        get => attachedBody;
        internal set => attachedBody = value;
    }

    /// <summary>Whether the collider takes part in the physics world now.</summary>
    public bool IsInWorld => World != null;

    /// <summary>The world-space box around the collider (as it last was when it is out of the world).</summary>
    public AxisBox Bounds
    {
        get
        {
            if (Latent) World?.WakeLatent(this);
            if (World == null || Shapes.Count == 0) return lastPlace?.Bounds ?? AxisBox.Empty;
            var box = AxisBox.Empty;
            for (var i = 0; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = box.Include(new AxisBox(b.Min.ToV(), b.Max.ToV()));
            }
            return box;
        }
    }

    /// <summary>The world position of the collider's object (as it last was when it is out of the world).</summary>
    public Vector3 Position => World == null ? lastPlace?.Position ?? Vector3.Zero : Transform.Position;

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Latent) World?.WakeLatent(this);
        return World?.ClosestPoint(this, point) ?? point;
    }

    protected override void OnEnabled() => Engine.Physics.AddCollider(this);

    protected override void OnDisabled() => World?.RemoveCollider(this);

    internal override void DestroyBegun()
    {
        base.DestroyBegun();
        World?.ColliderDestroyed(this);
        PhysicsWorld.FreeKept(ref KeptStaticBody);
        KeptShape = null;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        attachedBody = null;
    }

    /// <summary>Tells the world that the geometry changed (size, centre, mesh...).</summary>
    protected void GeometryChanged()
    {
        GeometryVersion++;
        World?.ColliderChanged(this, shapeChanged: true);
    }

    /// <summary>
    /// The library shape of a primitive collider at a world scale, centred on the shape's own origin, and
    /// where its centre lies in the collider's object space. Mesh colliders return none and build
    /// triangles instead.
    /// </summary>
    internal abstract RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation);

    internal void Snapshot()
    {
        // A latent trigger leaving is not given shapes only to be measured: it keeps the box last read.
        var last = lastPlace ??= new ColliderLastPlace();
        if (!Latent) last.Bounds = Bounds;
        last.Position = Transform.Position;
    }
}
