using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// The walking motor: an upright capsule moved by <see cref="Move"/>, sliding along walls, climbing
/// steps up to <see cref="MaxStep"/> and slopes up to <see cref="MaxSlope"/>, and resting on the
/// ground. It enters and leaves triggers like any collider; bodies do not push it, and it pushes the
/// dynamic bodies it walks into lightly.
/// </summary>
public sealed class CapsuleMotor : Collider
{
    private const int SlideIterations = 4;

    private float radius = 0.4f;
    private float height = 1.8f;
    private Vector3 center = new(0f, 0.9f, 0f);

    /// <summary>The tallest ledge climbed without jumping, in metres.</summary>
    public float MaxStep = 0.3f;

    /// <summary>The steepest ground walked up, in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float ContactMargin = 0.02f;

    /// <summary>How strongly walking into a dynamic body pushes it (1: toward the walking speed, for light bodies).</summary>
    public float PushStrength = 0.5f;

    /// <summary>The layers that block the motor.</summary>
    public int CollisionMask = -1;

    [NotCloned] private bool grounded;
    [NotCloned] private MotorContact flags;
    [NotCloned] private Vector3 velocity;
    [NotCloned] private readonly ProxySink sink = new();

    public float Radius
    {
        get => radius;
        set
        {
            radius = float.IsFinite(value) ? MathF.Max(0.01f, value) : 0.4f;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = float.IsFinite(value) ? MathF.Max(0.02f, value) : 1.8f;
            GeometryChanged();
        }
    }

    /// <summary>The capsule's centre relative to the object's position (not turned with it).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>Whether the last move ended on walkable ground.</summary>
    public bool IsGrounded => grounded;

    public MotorContact Contacts => flags;

    /// <summary>The speed of the last move (its displacement over the frame's delta).</summary>
    public Vector3 Velocity => velocity;

    private float HalfLength => MathF.Max(0f, height * 0.5f - radius);

    internal override RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Transform(center, Quaternion.Inverse(Transform.Rotation));
        localRotation = Quaternion.Inverse(Transform.Rotation);
        return new CapsuleShape(radius, HalfLength * 2f);
    }

    /// <summary>Moves by <paramref name="motion"/> (metres, world space) as far as the world allows; returns what it ran into.</summary>
    public MotorContact Move(Vector3 motion)
    {
        flags = MotorContact.None;
        var world = World;
        if (world == null || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return flags;
        var start = Transform.Position;
        var pos = Depenetrate(world, start + center);
        var wasGrounded = grounded;
        var horizontal = new Vector3(motion.X, 0f, motion.Z).LengthSquared() > 1e-10f;
        var end = TryMove(world, pos, motion, horizontal ? MaxStep : 0f, wasGrounded, out var f, out var g, out var tooHigh);
        // A lift that lands on something higher than a step is no step: walk into the obstacle instead.
        if (horizontal && (tooHigh || (motion.Y <= 0f && end.Y - pos.Y > MaxStep + ContactMargin)))
            end = TryMove(world, pos, motion, 0f, wasGrounded, out f, out g, out _);
        flags = f;
        grounded = g;
        Transform.Position = end - center;
        var dt = Engine.Time.Delta;
        velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        return flags;
    }

    private Vector3 TryMove(PhysicsWorld world, Vector3 pos, Vector3 motion, float lift, bool wasGrounded,
        out MotorContact result, out bool onGround, out bool tooHigh)
    {
        result = MotorContact.None;
        onGround = false;
        tooHigh = false;
        var feet = pos.Y - HalfLength - radius;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var up = MathF.Max(motion.Y, 0f);
        var down = MathF.Max(-motion.Y, 0f);

        // Up: the step lift and any upward motion.
        var rise = lift + up;
        if (rise > 0f)
        {
            var free = Sweep(world, pos, Vector3.UnitY, rise, out var hit);
            if (free < rise && up > 0f && hit.Normal.Y < -0.1f) result |= MotorContact.Ceiling;
            lift = MathF.Max(0f, MathF.Min(lift, free));
            pos += Vector3.UnitY * free;
        }

        // Across: slide along what is in the way.
        var remaining = horizontal;
        var cosLimit = MathF.Cos(MaxSlope * MathUtil.DegToRad);
        for (var i = 0; i < SlideIterations && remaining.LengthSquared() > 1e-10f; i++)
        {
            var length = remaining.Length();
            var dir = remaining / length;
            var free = Sweep(world, pos, dir, length, out var hit);
            pos += dir * free;
            if (free >= length) break;
            Push(hit, dir, length);
            remaining = dir * (length - free);
            var n = hit.Normal;
            // Only ground within a step of the feet is walked up; a higher edge is a wall.
            if (n.Y < cosLimit || hit.Point.Y > feet + MaxStep + ContactMargin)
            {
                result |= MotorContact.Wall;
                var wall = new Vector3(n.X, 0f, n.Z);
                if (wall.LengthSquared() < 1e-8f) break;
                wall = Vector3.Normalize(wall);
                remaining -= wall * Vector3.Dot(remaining, wall);
            }
            else
            {
                remaining -= n * Vector3.Dot(remaining, n);
            }
        }

        // Down: undo the lift, fall, and keep to the ground when walking down steps.
        var snap = wasGrounded && motion.Y <= 0f ? MaxStep : 0f;
        var drop = lift + down + snap;
        if (drop > 0f)
        {
            var free = SweepDown(world, pos, drop, out var hit);
            if (free < drop)
            {
                pos -= Vector3.UnitY * free;
                if (lift > 0f && hit.Point.Y > feet + MaxStep + ContactMargin) tooHigh = true;
                if (hit.Normal.Y >= cosLimit)
                {
                    onGround = true;
                    result |= MotorContact.Ground;
                }
                else
                {
                    result |= MotorContact.Wall;
                }
            }
            else
            {
                pos -= Vector3.UnitY * (lift + down);
            }
        }
        return pos;
    }

    /// <summary>How far the capsule can go along <paramref name="dir"/> (up to <paramref name="distance"/>), keeping its skin.</summary>
    private float Sweep(PhysicsWorld world, Vector3 pos, Vector3 dir, float distance, out RayHit hit)
    {
        if (!world.Queries.CapsuleCast(radius, HalfLength, pos, dir, distance + ContactMargin, CollisionMask, this, out hit))
            return distance;
        return Math.Clamp(hit.Distance - ContactMargin, 0f, distance);
    }

    /// <summary>
    /// <see cref="Sweep"/> straight down, cast from a skin's width higher: feet set down within the skin
    /// (a spawn or a move onto the ground's very top) start the cast already touching, where it sees
    /// nothing, and the capsule would sink into the ground.
    /// </summary>
    private float SweepDown(PhysicsWorld world, Vector3 pos, float distance, out RayHit hit)
    {
        var back = ContactMargin;
        if (!world.Queries.CapsuleCast(radius, HalfLength, pos + Vector3.UnitY * back, -Vector3.UnitY, distance + back + ContactMargin, CollisionMask, this, out hit))
            return distance;
        return Math.Clamp(hit.Distance - back - ContactMargin, 0f, distance);
    }

    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, HalfLength);
        var identity = JQuaternion.Identity;
        for (var iteration = 0; iteration < 3; iteration++)
        {
            var half = new Vector3(radius, HalfLength + radius, radius);
            var box = new JBoundingBox((pos - half).ToJ(), (pos + half).ToJ());
            sink.Items.Clear();
            world.Native.DynamicTree.Query(sink.Items, box);
            var moved = false;
            for (var i = 0; i < sink.Items.Count; i++)
            {
                // Only fixed colliders push the motor out of themselves: bodies never push it.
                if (sink.Items[i] is not IColliderShape cs || cs.Owner == this || cs.Owner.IsTrigger || cs.Owner.AttachedBody != null) continue;
                if ((CollisionMask & (1 << (cs.Layer & 31))) == 0) continue;
                var shape = (RigidBodyShape)sink.Items[i];
                var body = shape.RigidBody;
                if (body == null) continue;
                var p = pos.ToJ();
                var ob = body.Orientation;
                var pb = body.Position;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, ob, p, pb, out _, out _, out var normal, out var depth)) continue;
                // Touching within the skin is not being stuck; pushing out of it would creep up edges.
                if (depth <= ContactMargin * 0.5f) continue;
                pos -= normal.ToV() * depth;
                moved = true;
            }
            if (!moved) break;
        }
        sink.Items.Clear();
        return pos;
    }

    private void Push(in RayHit hit, Vector3 dir, float distance)
    {
        var body = hit.Collider?.AttachedBody;
        if (body == null || body.IsKinematic || PushStrength <= 0f) return;
        var dt = Engine.Time.Delta;
        if (dt <= 0f) return;
        var speed = distance / dt;
        var along = Vector3.Dot(body.Velocity, dir);
        var wanted = speed * PushStrength * MathF.Min(1f, 80f / body.Mass);
        if (along >= wanted) return;
        // Pushed through its centre of mass, so a crate slides ahead rather than tipping into a ramp.
        var push = new Vector3(dir.X, 0f, dir.Z) * (wanted - along);
        body.AddForce(push, ForceKind.SpeedChange);
    }

    protected override void OnEnabled()
    {
        grounded = false;
        base.OnEnabled();
    }
}
