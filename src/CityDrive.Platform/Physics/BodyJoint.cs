using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A link between the body on this object and <see cref="PartnerBody"/> (none: the world). Anchors
/// are in each object's own space. It breaks (and removes itself) when the force or torque it carries
/// passes <see cref="SnapForce"/> or <see cref="SnapTorque"/>; destroying or disabling it frees the bodies.
/// </summary>
public abstract class BodyJoint : Behaviour
{
    private PhysicsBody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;

    [NotCloned] private PhysicsWorld? world;
    [NotCloned] private PhysicsBody? ownBody;
    [NotCloned] private PhysicsBody? linkedBody;
    [NotCloned] private bool dirty = true;
    [NotCloned] private protected readonly List<Constraint> Linear = new();
    [NotCloned] private protected readonly List<Constraint> Angular = new();
    // The library constraints of the last forming, switched off, for the next one to take up again
    // when it links the same library bodies (bodies and joints of pooled figures come and go).
    [NotCloned] private readonly List<Constraint> spare = new();
    [NotCloned] private int spareTaken;

    /// <summary>Raised when the joint breaks, with the force (N) that broke it, just before it removes itself.</summary>
    public event Action<BodyJoint, float>? Broken;

    public PhysicsBody? PartnerBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Invalidate();
        }
    }

    /// <summary>The joint's point in this object's space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Invalidate();
        }
    }

    /// <summary>The joint's point in the connected body's object space (world space without one).</summary>
    public Vector3 PartnerAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Invalidate();
        }
    }

    /// <summary>When set, the connected anchor is taken from where the anchor is when the joint forms.</summary>
    public bool AutoPartnerAnchor
    {
        get => autoConfigure;
        set
        {
            autoConfigure = value;
            Invalidate();
        }
    }

    /// <summary>Whether the two linked bodies still collide with each other.</summary>
    public bool PartnersCollide
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Invalidate();
        }
    }

    public float SnapForce { get; set; } = float.PositiveInfinity;

    public float SnapTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the joint holds the bodies now.</summary>
    public bool IsFormed => !dirty && ownBody != null;

    public bool IsBroken { get; private set; }

    /// <summary>The force and torque the joint carried in the last substep (N, N·m).</summary>
    public float CurrentForce { get; private protected set; }

    public float CurrentTorque { get; private protected set; }

    private protected PhysicsWorld? World => world;

    /// <summary>A clone links the same way (the connected body remapped into the clone) and is not broken.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        IsBroken = false;
        dirty = true;
        CurrentForce = CurrentTorque = 0f;
    }

    protected override void OnEnabled()
    {
        world = Engine.Physics;
        world.AddJoint(this);
        dirty = true;
    }

    protected override void OnDisabled()
    {
        Teardown(keep: !IsDestroyed);
        world?.RemoveJoint(this);
        world = null;
    }

    internal override void DestroyBegun()
    {
        base.DestroyBegun();
        DropSpares(0);
    }

    /// <summary>Forms the joint again at the next step (after a setting changed).</summary>
    protected void Invalidate()
    {
        Teardown(keep: true);
        dirty = true;
    }

    internal void BodyChanged(PhysicsBody b, bool joined)
    {
        if (b != ownBody && b != linkedBody && b != connectedBody && b.SceneObject != SceneObject) return;
        // A pooled figure switched on and off again before any step never formed its joints: they are
        // made now, as its bodies leave, and kept switched off, so that its first time on the street
        // takes them up instead of making them inside the step. Where it forms stays the step's business.
        if (!joined && !b.IsDestroyed && Linear.Count == 0 && Angular.Count == 0 && spare.Count == 0) EnsureBuilt();
        Invalidate();
    }

    internal void EnsureBuilt()
    {
        if (!dirty || world == null || IsDestroyed) return;
        var own = Get<PhysicsBody>();
        if (own?.Native == null) return;
        var other = connectedBody;
        if (other != null && (other.Native == null || other.IsDestroyed)) return;
        // The anchors are taken against the library poses: a dormant body's are where it last simulated.
        world.Wake(own);
        if (other != null) world.Wake(other);
        var w = world.Native;
        var rb1 = other?.Native ?? w.NullBody;
        var rb2 = own.Native;
        var anchorWorld = Transform.PointToWorld(anchor);
        Vector3 connectedWorld;
        if (autoConfigure)
        {
            connectedWorld = anchorWorld;
            connectedAnchor = other != null ? other.Transform.PointToLocal(anchorWorld) : anchorWorld;
        }
        else
        {
            connectedWorld = other != null ? other.Transform.PointToWorld(connectedAnchor) : connectedAnchor;
        }
        ownBody = own;
        linkedBody = other;
        spareTaken = 0;
        Form(w, rb1, rb2, anchorWorld, connectedWorld);
        DropSpares(spareTaken);
        if (!enableCollision) world.IgnoreBodyPair(own, other, true);
        dirty = false;
    }

    /// <summary>Makes the library constraints: body 1 is the connected body (or the world), body 2 this one.</summary>
    private protected abstract void Form(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld);

    /// <summary>A ball joint holding <paramref name="anchorWorld"/> on body 2 to <paramref name="connectedWorld"/> on body 1.</summary>
    private protected BallSocket Ball(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        var ball = Make<BallSocket>(w, body1, body2);
        ball.Initialize(connectedWorld.ToJ());
        ball.Anchor2 = anchorWorld.ToJ();
        Linear.Add(ball);
        return ball;
    }

    /// <summary>
    /// A library constraint between the two bodies: the next spare one when it is of the kind and links
    /// the same bodies (warm start cleared, switched on), else a new one.
    /// </summary>
    private protected T Make<T>(Jitter2.World w, RigidBody body1, RigidBody body2) where T : Constraint, new()
    {
        if (spareTaken < spare.Count && spare[spareTaken] is T kept && kept.IsValid && kept.Body1 == body1 && kept.Body2 == body2)
        {
            spareTaken++;
            kept.ResetWarmStart();
            kept.IsEnabled = true;
            return kept;
        }
        // Out of step with the last forming: nothing further is taken up.
        DropSpares(spareTaken);
        return w.CreateConstraint<T>(body1, body2);
    }

    /// <summary>Takes the spare constraints from <paramref name="from"/> on out of the library for good.</summary>
    private void DropSpares(int from)
    {
        for (var i = from; i < spare.Count; i++)
        {
            var c = spare[i];
            if (c.IsValid && !c.Body1.World.IsDisposed) c.Body1.World.Remove(c);
        }
        spare.Clear();
        spareTaken = 0;
    }

    internal virtual void BeforeSubstep(float dt)
    {
    }

    /// <summary>A body that simulates may not rest while it hangs on a dormant one: that one is its anchor.</summary>
    internal void HoldPartners()
    {
        if (dirty || ownBody == null || linkedBody == null) return;
        if (!ownBody.MayRest) linkedBody.Dormant = false;
        if (!linkedBody.MayRest) ownBody.Dormant = false;
    }

    /// <summary>Both bodies dormant: the joint carries nothing.</summary>
    private bool Resting => ownBody is { Dormant: true } && linkedBody is null or { Dormant: true };

    internal void AfterSubstep(float dt)
    {
        if (dirty || dt <= 0f) return;
        if (Resting)
        {
            CurrentForce = CurrentTorque = 0f;
            return;
        }
        var linear = 0f;
        for (var i = 0; i < Linear.Count; i++) linear += ImpulseOf(Linear[i]);
        var angular = 0f;
        for (var i = 0; i < Angular.Count; i++) angular += ImpulseOf(Angular[i]);
        if (Linear.Count > 0 || Angular.Count > 0)
        {
            CurrentForce = linear / dt;
            CurrentTorque = angular / dt;
        }
        if (CurrentForce > SnapForce || CurrentTorque > SnapTorque) Break(CurrentForce);
    }

    private protected void Break(float force)
    {
        Teardown();
        dirty = false;
        IsBroken = true;
        try
        {
            Broken?.Invoke(this, force);
        }
        catch (Exception e)
        {
            Log.Error("{0}: a joint-broken handler failed: {1}", this, e);
        }
        Destroy();
    }

    private static float ImpulseOf(Constraint c) => c switch
    {
        BallSocket b => b.Impulse.Length(),
        PointOnLine p => p.Impulse.Length(),
        PointOnPlane p => MathF.Abs(p.Impulse),
        DistanceLimit d => MathF.Abs(d.Impulse),
        FixedAngle f => f.Impulse.Length(),
        HingeAngle h => h.Impulse.Length(),
        TwistAngle t => MathF.Abs(t.Impulse),
        ConeLimit k => MathF.Abs(k.Impulse),
        _ => 0f,
    };

    private void Teardown(bool keep = false)
    {
        if (world != null && !world.IsDisposed)
        {
            if (!keep) DropSpares(0);
            Release(Linear, keep);
            Release(Angular, keep);
            if (ownBody != null && !enableCollision) world.IgnoreBodyPair(ownBody, linkedBody, false);
        }
        Linear.Clear();
        Angular.Clear();
        ownBody = null;
        linkedBody = null;
        CurrentForce = CurrentTorque = 0f;
    }

    private void Release(List<Constraint> constraints, bool keep)
    {
        for (var i = 0; i < constraints.Count; i++)
        {
            var c = constraints[i];
            if (!c.IsValid) continue;
            if (keep)
            {
                c.IsEnabled = false;
                spare.Add(c);
            }
            else world!.Native.Remove(c);
        }
    }

    /// <summary>A local axis of this object in world space.</summary>
    private protected Vector3 WorldAxis(Vector3 local)
    {
        var a = local.LengthSquared() > 1e-12f ? Vector3.Normalize(local) : Vector3.UnitX;
        return Vector3.Normalize(Transform.DirectionToWorld(a));
    }

    private protected static JVector J(Vector3 v) => v.ToJ();
}
