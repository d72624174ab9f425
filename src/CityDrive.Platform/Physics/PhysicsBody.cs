using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A rigid body: moves its object under gravity, forces and contacts. Its shape is the compound of the
/// colliders on its object and on descendants that have no body of their own. <see cref="Mass"/> is the
/// body's own value; the inertia comes from the shapes, scaled to the mass; the centre of mass comes
/// from the shapes unless set.
/// </summary>
/// <remarks>
/// The body joins the world when enabled on an active object and leaves it when disabled, deactivated
/// or destroyed; its colliders then become fixed colliders at their pose. Moving the object's transform
/// teleports the body (its velocity stays). A body that is a transform child of another moving body
/// simulates in world space.
/// </remarks>
public sealed class PhysicsBody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private BodyFreeze freeze;
    private bool continuous;
    private bool customCenter;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>How the body is drawn between fixed steps.</summary>
    public BodyInterpolation Interpolation { get; set; }

    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal RigidBody? Native;
    /// <summary>The emptied library body of a body switched off, used again when it is switched on.</summary>
    [NotCloned] internal RigidBody? KeptNative;
    [NotCloned] internal readonly List<Collider> Colliders = new();
    [NotCloned] internal Vector3 ComBody; // centre of mass in the body frame (world units, unscaled axes)
    [NotCloned] internal Vector3 InertiaDiagonal = Vector3.One;
    [NotCloned] internal Vector3 PendingForce;
    [NotCloned] internal Vector3 PendingTorque;
    [NotCloned] internal bool HasMoveTarget;
    [NotCloned] internal Vector3 MoveTargetPosition;
    [NotCloned] internal bool HasRotateTarget;
    [NotCloned] internal Quaternion MoveTargetRotation = Quaternion.Identity;
    [NotCloned] internal long SyncStamp;
    [NotCloned] internal Vector3 BuiltScale;
    [NotCloned] internal Vector3 PreVelocity;
    [NotCloned] internal Vector3 PreAngularVelocity;
    [NotCloned] internal Vector3 PrevPosition;
    [NotCloned] internal Quaternion PrevRotation = Quaternion.Identity;
    [NotCloned] internal Vector3 CurrPosition;
    [NotCloned] internal Quaternion CurrRotation = Quaternion.Identity;
    [NotCloned] internal int Depth;
    /// <summary>
    /// Kinematic, without a collider, gliding nowhere and linked by no joint to a body that simulates:
    /// such a body meets nothing, so the step leaves it to its transform (no push, no pose written, its
    /// library body asleep) and brings it up to date when that changes (see <see cref="PhysicsWorld.Wake"/>).
    /// </summary>
    [NotCloned] internal bool Dormant;
    /// <summary>The fixed step whose trigger search took this body's colliders (they search together).</summary>
    [NotCloned] internal long TriggerSearchStep = -1;
    /// <summary>Whether the body could be dormant by itself, before its joints are looked at.</summary>
    [NotCloned] internal bool MayRest;

    public bool IsInWorld => Native != null;

    /// <summary>
    /// Makes room for <paramref name="count"/> colliders: a body that carries one object after another
    /// (a pooled body lent to props) then grows nothing as it is switched on under the next.
    /// </summary>
    public void ReserveColliders(int count) => Colliders.EnsureCapacity(count);

    /// <summary>Kilograms; at least 1e-4.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            var m = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (m == mass) return;
            mass = m;
            World?.RefreshBody(this);
        }
    }

    /// <summary>Linear drag per second (0 none): each step the velocity shrinks by 1 / (1 + drag·dt).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            World?.ApplySettings(this);
        }
    }

    public float AngularDamping
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0.05f;
            World?.ApplySettings(this);
        }
    }

    public bool HasGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="GlideTo"/> only, and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public BodyFreeze Freeze
    {
        get => freeze;
        set
        {
            freeze = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Freezes (or frees) every rotation axis, keeping the position flags.</summary>
    public bool LockRotation
    {
        get => (freeze & BodyFreeze.Rotation) == BodyFreeze.Rotation;
        set => Freeze = value ? freeze | BodyFreeze.Rotation : freeze & ~BodyFreeze.Rotation;
    }

    /// <summary>Sweeps fast bodies so that they do not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>The centre of mass in the object's space; from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (customCenter || Native == null) return centerOfMass;
            var s = BuiltScale;
            return new Vector3(Div(ComBody.X, s.X), Div(ComBody.Y, s.Y), Div(ComBody.Z, s.Z));
        }
        set
        {
            centerOfMass = value;
            customCenter = true;
            World?.RefreshBody(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldMassCenter => Native != null ? Native.Position.ToV() : Transform.PointToWorld(centerOfMass);

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetMassCenter()
    {
        customCenter = false;
        centerOfMass = Vector3.Zero;
        World?.RefreshBody(this);
    }

    /// <summary>The diagonal of the inertia tensor in the body's axes (kg·m²).</summary>
    public Vector3 InertiaTensor => InertiaDiagonal;

    /// <summary>Recomputes the inertia from the colliders and the mass.</summary>
    public void ResetInertia() => World?.RefreshBody(this);

    internal bool CustomCenter => customCenter;

    internal Vector3 CustomCenterLocal => centerOfMass;

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Native != null ? Native.Velocity.ToV() : velocity;
        set
        {
            velocity = Finite(value);
            if (Native == null || isKinematic) return;
            Native.Velocity = velocity.ToJ();
            Native.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity.ToV() : angularVelocity;
        set
        {
            angularVelocity = Finite(value);
            if (Native == null || isKinematic) return;
            Native.AngularVelocity = angularVelocity.ToJ();
            Native.SetActivationState(true);
        }
    }

    /// <summary>The body's pose: its object's world position (the physics pose when interpolated).</summary>
    public Vector3 Position
    {
        get => Native != null && !Dormant ? (Native.Position - JVector.Transform(ComBody.ToJ(), Native.Orientation)).ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Native != null && !Dormant ? Native.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.TeleportFromTransform(this);
        }
    }

    public bool IsSleeping => Native != null && !Native.IsActive;

    public void Sleep() => Native?.SetActivationState(false);

    public void Rouse() => Native?.SetActivationState(true);

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (Native == null) return velocity;
        var r = worldPoint - Native.Position.ToV();
        return Native.Velocity.ToV() + Vector3.Cross(Native.AngularVelocity.ToV(), r);
    }

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceKind"/>).</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (Native == null || isKinematic || !IsFinite(force)) return;
        switch (kind)
        {
            case ForceKind.Force:
                PendingForce += force;
                break;
            case ForceKind.Acceleration:
                PendingForce += force * mass;
                break;
            case ForceKind.Impulse:
                Native.ApplyImpulse(force.ToJ());
                break;
            case ForceKind.SpeedChange:
                Native.ApplyImpulse((force * mass).ToJ());
                break;
        }
        Native.SetActivationState(true);
    }

    /// <summary>Adds a force in the object's local axes.</summary>
    public void AddLocalForce(Vector3 force, ForceKind kind = ForceKind.Force) =>
        AddForce(Vector3.Transform(force, Rotation), kind);

    /// <summary>Adds a force at a world point: a force at the centre of mass and a torque.</summary>
    public void AddForceAt(Vector3 force, Vector3 worldPoint, ForceKind kind = ForceKind.Force)
    {
        if (Native == null || isKinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        var r = worldPoint - Native.Position.ToV();
        AddForce(force, kind);
        AddTorque(Vector3.Cross(r, force), kind);
    }

    /// <summary>Adds a torque about the world axes (N·m, or as <paramref name="kind"/> says).</summary>
    public void AddTorque(Vector3 torque, ForceKind kind = ForceKind.Force)
    {
        if (Native == null || isKinematic || !IsFinite(torque)) return;
        switch (kind)
        {
            case ForceKind.Force:
                PendingTorque += torque;
                break;
            case ForceKind.Acceleration:
                PendingTorque += World!.ScaleByInertia(this, torque);
                break;
            case ForceKind.Impulse:
                Native.AngularVelocity += JVector.Transform(torque.ToJ(), Native.Data.InverseInertiaWorld);
                break;
            case ForceKind.SpeedChange:
                Native.AngularVelocity += torque.ToJ();
                break;
        }
        Native.SetActivationState(true);
    }

    /// <summary>
    /// Moves a kinematic body to a world position over the next fixed step, pushing what is in the way
    /// (a dynamic body teleports there, keeping its velocity).
    /// </summary>
    public void GlideTo(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (Native == null || !isKinematic)
        {
            Position = position;
            return;
        }
        World?.Wake(this);
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    public void GlideToRotation(Quaternion rotation)
    {
        if (Native == null || !isKinematic)
        {
            Rotation = rotation;
            return;
        }
        World?.Wake(this);
        HasRotateTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void KeepVelocities()
    {
        if (Native == null) return;
        velocity = Native.Velocity.ToV();
        angularVelocity = Native.AngularVelocity.ToV();
    }

    protected override void OnEnabled() => Engine.Physics.AddBody(this);

    /// <summary>A clone has the settings and starts at rest, outside the world until it is enabled.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    protected override void OnDisabled() => World?.RemoveBody(this);

    internal override void DestroyBegun()
    {
        base.DestroyBegun();
        PhysicsWorld.FreeKept(ref KeptNative);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
