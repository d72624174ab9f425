using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Characters;

/// <summary>
/// The walking motor: moves the walking capsule (<see cref="CapsuleMotor"/> on the same object) each
/// fixed step towards the direction it is given, at walking speeds times <see cref="speedMultiplier"/>
/// (running), falls under gravity, jumps on request, and counts steps for the footstep sounds.
/// </summary>
public sealed class WalkingMotor : Behaviour
{
    /// <summary>Walking speed forward, m/s.</summary>
    public float forwardSpeed = 3.2f;

    public float backwardSpeed = 2.2f;

    public float sidewaysSpeed = 2.6f;

    /// <summary>Running: every speed times this (1 walks).</summary>
    public float speedMultiplier = 1f;

    /// <summary>How fast the walking speed is reached on the ground, m/s².</summary>
    public float groundAcceleration = 20f;

    /// <summary>How much the player can steer in the air, m/s².</summary>
    public float airAcceleration = 4f;

    public float jumpSpeed = 4.5f;

    public float gravity = 15f;

    public float maxFallSpeed = 30f;

    /// <summary>Metres walked per footstep at walking speed.</summary>
    public float stepLength = 0.75f;

    /// <summary>The wanted direction in world space (its length, up to 1, is how fast); set every fixed step.</summary>
    public Vector3 wantedMove;

    /// <summary>A jump wanted: taken at the next fixed step on the ground.</summary>
    public bool wantsJump;

    /// <summary>Footstep sounds, played in turn, one per step.</summary>
    public AudioClip[] footstepClips = [];

    public float footstepVolume = 0.5f;

    /// <summary>Raised at every footstep (and on landing), with the motor.</summary>
    public event Action<WalkingMotor>? onStep;

    [NotCloned] private CapsuleMotor? capsule;
    [NotCloned] private Vector3 velocity;
    [NotCloned] private float walked;
    [NotCloned] private bool wasGrounded = true;
    [NotCloned] private bool supported;
    [NotCloned] private SoundSource? stepSource;
    [NotCloned] private int steps;
    [NotCloned] private readonly List<RayHit> hits = new();

    public CapsuleMotor? Capsule => capsule ??= Get<CapsuleMotor>();

    public bool IsGrounded => supported || (Capsule?.IsGrounded ?? false);

    /// <summary>The motor's own velocity, m/s.</summary>
    public Vector3 Velocity => velocity;

    protected override void OnEnabled()
    {
        velocity = Vector3.Zero;
        wantsJump = false;
        walked = 0f;
    }

    protected override void OnDisabled() => velocity = Vector3.Zero;

    protected override void OnFixedStep()
    {
        var c = Capsule;
        var dt = Engine.Time.Delta;
        if (c == null || dt <= 0f) return;
        var grounded = c.IsGrounded || supported;

        var wanted = Desired();
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        horizontal = MathUtil.StepToward(horizontal, wanted, (grounded ? groundAcceleration : airAcceleration) * dt);
        var vertical = velocity.Y;
        if (grounded)
        {
            vertical = wantsJump ? jumpSpeed : MathF.Min(vertical, 0f) - gravity * dt;
            if (!wantsJump) vertical = MathF.Max(vertical, -2f);
        }
        else
        {
            vertical = MathF.Max(vertical - gravity * dt, -maxFallSpeed);
        }
        wantsJump = false;
        velocity = new Vector3(horizontal.X, vertical, horizontal.Z);

        var before = Transform.Position;
        var flags = c.Move(velocity * dt);
        var moved = Transform.Position - before;
        supported = false;
        if (!c.IsGrounded && (flags & MotorContact.Wall) != 0 && moved.Y > 1e-4f && velocity.Y <= 0f
            && GroundBelow(c, Ahead(c, moved), out var steepness, out _) && steepness < MinWalkableNormal(c))
        {
            // Lifted onto ground too steep to stand on: that is a wall, not a step up. Stay where it was,
            // standing when walkable ground is right under the feet.
            Transform.Position = before;
            moved = Vector3.Zero;
            supported = GroundBelow(c, Vector3.Zero, out var up, out var gap) && up >= MinWalkableNormal(c) && gap < c.ContactMargin + 0.05f;
        }
        // What the world stopped is lost: a wall takes the speed into it, a ceiling the rise.
        velocity = new Vector3(moved.X / dt, velocity.Y, moved.Z / dt);
        if ((flags & MotorContact.Ceiling) != 0 && velocity.Y > 0f) velocity.Y = 0f;
        if ((c.IsGrounded || supported) && velocity.Y < 0f) velocity.Y = 0f;
        CountSteps(c.IsGrounded || supported, new Vector3(moved.X, 0f, moved.Z).Length());
    }

    private static float MinWalkableNormal(CapsuleMotor c) => MathF.Cos(c.MaxSlope * MathUtil.DegToRad);

    /// <summary>Most of a radius ahead of the capsule's centre, the way it went.</summary>
    private static Vector3 Ahead(CapsuleMotor c, Vector3 moved)
    {
        var flat = new Vector3(moved.X, 0f, moved.Z);
        return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) * (c.Radius * 0.9f) : Vector3.Zero;
    }

    /// <summary>The ground straight under the capsule's centre (moved by <paramref name="offset"/>): the up part of its normal and the gap under the feet.</summary>
    private bool GroundBelow(CapsuleMotor c, Vector3 offset, out float normalUp, out float gap)
    {
        var centre = Transform.Position + c.Center + offset;
        var half = c.Height * 0.5f;
        Engine.Physics.RaycastMany(centre, -Vector3.UnitY, hits, half + c.MaxStep + 0.2f, c.CollisionMask, TriggerQuery.Ignore);
        normalUp = 1f;
        gap = float.PositiveInfinity;
        var found = false;
        for (var i = 0; i < hits.Count && !found; i++)
        {
            if (hits[i].Collider == c) continue;
            normalUp = hits[i].Normal.Y;
            gap = hits[i].Distance - half;
            found = true;
        }
        hits.Clear();
        return found;
    }

    private Vector3 Desired()
    {
        var d = new Vector3(wantedMove.X, 0f, wantedMove.Z);
        var length = d.Length();
        if (length < 1e-4f) return Vector3.Zero;
        if (length > 1f) d /= length;
        // An ellipse of speeds: forward, backward and sideways each have their own.
        var local = Vector3.Transform(d, Quaternion.Inverse(Transform.Rotation));
        var along = local.Z >= 0f ? forwardSpeed : backwardSpeed;
        var across = sidewaysSpeed;
        var n = new Vector3(local.X / across, 0f, local.Z / along);
        var scale = n.LengthSquared() > 1e-8f ? d.Length() / n.Length() : 0f;
        return d / MathF.Max(d.Length(), 1e-6f) * scale * MathF.Max(0f, speedMultiplier);
    }

    private void CountSteps(bool grounded, float distance)
    {
        if (grounded && !wasGrounded)
        {
            walked = 0f;
            Step();
        }
        else if (grounded)
        {
            walked += distance;
            var length = stepLength * MathF.Max(1f, speedMultiplier);
            if (walked >= length)
            {
                walked -= length;
                Step();
            }
        }
        wasGrounded = grounded;
    }

    private void Step()
    {
        if (footstepClips.Length > 0)
        {
            stepSource ??= Get<SoundSource>() ?? AddStepSource();
            stepSource.PlayOnce(footstepClips[steps % footstepClips.Length], footstepVolume);
        }
        steps++;
        onStep?.Invoke(this);
    }

    private SoundSource AddStepSource()
    {
        var source = SceneObject.Attach<SoundSource>();
        source.PlayOnWake = false;
        source.SpatialAmount = 0f;
        return source;
    }
}
