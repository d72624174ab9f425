using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A wheel of a body (a car): a ray cast down the suspension from the wheel's centre, a spring and a
/// damper, and a tyre that grips along and across the ground with friction curves, driven by a motor
/// torque and held by a brake torque.
/// </summary>
/// <remarks>
/// <para>The wheel's object (plus <see cref="Center"/>) marks the wheel centre with the suspension fully
/// compressed; the suspension extends <see cref="SuspensionTravel"/> down the object's up axis. The
/// spring force is <see cref="Spring"/> × (compression − <see cref="TargetPosition"/> × travel), never
/// pulling, plus the damper on the compression speed; so a resting body sits where that force carries
/// its weight.</para>
/// <para>Each substep the world solves the suspensions first, then the tyres of all wheels together a
/// few times: a tyre sticks (holding the body still on a slope when braked) until the force it needs
/// leaves the friction ellipse of its curves' peaks, and then slides with the grip its slip gives. The
/// ground cast ignores triggers and the wheel's own body.</para>
/// </remarks>
public sealed class SuspensionWheel : Behaviour
{
    internal const int Iterations = 4;

    private float radius = 0.35f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private float spring = 35000f;
    private float damper = 4500f;
    private float targetPosition = 0.5f;

    /// <summary>Grip along the rolling direction.</summary>
    public TyreFrictionCurve LongGrip = TyreFrictionCurve.DefaultForward;

    /// <summary>Grip across the tyre.</summary>
    public TyreFrictionCurve SideGrip = TyreFrictionCurve.DefaultSideways;

    /// <summary>The wheel centre (suspension fully compressed) in the object's space.</summary>
    public Vector3 Center;

    /// <summary>Newton-metres driving the wheel forward (negative: backward).</summary>
    public float MotorTorque;

    /// <summary>Newton-metres holding the wheel (0 or more).</summary>
    public float BrakeTorque;

    /// <summary>Degrees about the object's up axis, positive to the right.</summary>
    public float SteerAngle;

    /// <summary>The layers the ground cast sees.</summary>
    public int GroundMask = -1;

    /// <summary>
    /// Newtons added to the spring's push (negative: taken off), as an anti-roll bar passes load across
    /// an axle. It acts through the suspension like the spring, so it loads the tyre too and, like the
    /// spring, leaves a sleeping body asleep.
    /// </summary>
    public float ExtraLoad;

    /// <summary>
    /// Casts for the ground once a fixed step rather than every substep: the later substeps follow the
    /// plane the cast found, as long as it is fixed ground and the suspension still reaches it. Half the
    /// casts, for wheels that need no finer ground than that (the traffic's, by the dozen on one street).
    /// </summary>
    public bool OneGroundCastPerStep;

    /// <summary>Rolling resistance as a share of the load: it slows a free-rolling car and lets it come to rest.</summary>
    public float RollingResistance = 0.015f;

    [NotCloned] private PhysicsWorld? world;
    [NotCloned] private PhysicsBody? body;
    [NotCloned] private Vector3 mountLocal;
    [NotCloned] private Quaternion rotationLocal = Quaternion.Identity;
    [NotCloned] private float spin;      // rad/s, positive rolling forward
    [NotCloned] private float angle;     // rad
    [NotCloned] private bool grounded;
    [NotCloned] private float compression;
    [NotCloned] private WheelGroundHit hit;
    // per substep
    [NotCloned] private bool solving;
    [NotCloned] private Vector3 contact, forwardG, sideG, gravityStep;
    [NotCloned] private float massForward, massSide, normalImpulse, spin0, longImpulse, latImpulse, brakeImpulse, holdMax;
    [NotCloned] private float slipForward, slipSide;
    [NotCloned] private PhysicsBody? groundBody;
    [NotCloned] private int restSubsteps;
    // What the last ground cast was made from.
    [NotCloned] private Vector3 castMount, castUp;
    [NotCloned] private float castSteer, castLoad, castReach;

    public float Radius
    {
        get => radius;
        set => radius = Positive(value, 0.35f);
    }

    /// <summary>The wheel's own mass (kg): its spin inertia is ½·m·r².</summary>
    public float Mass
    {
        get => mass;
        set => mass = Positive(value, 20f);
    }

    /// <summary>The suspension's travel in metres.</summary>
    public float SuspensionTravel
    {
        get => suspensionDistance;
        set => suspensionDistance = Retuned(suspensionDistance, float.IsFinite(value) ? MathF.Max(0f, value) : 0.3f);
    }

    /// <summary>Newtons per metre of compression.</summary>
    public float Spring
    {
        get => spring;
        set => spring = Retuned(spring, float.IsFinite(value) ? MathF.Max(0f, value) : 35000f);
    }

    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper
    {
        get => damper;
        set => damper = float.IsFinite(value) ? MathF.Max(0f, value) : 4500f;
    }

    /// <summary>Where along the travel the spring relaxes: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition
    {
        get => targetPosition;
        set => targetPosition = Retuned(targetPosition, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f);
    }

    /// <summary>
    /// Wakes the body when a setting that moves where it rests changes: asleep, the wheels leave it
    /// alone, so a parked car given a longer travel would otherwise stay at its old height.
    /// </summary>
    private float Retuned(float old, float value)
    {
        if (value != old) body?.Rouse();
        return value;
    }

    public bool IsGrounded => grounded;

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);

    /// <summary>How far the suspension is compressed, in metres.</summary>
    public float Compression => compression;

    /// <summary>The body the wheel works on (the nearest above it).</summary>
    public PhysicsBody? AttachedBody => body;

    /// <summary>Sets the wheel spinning as if rolling at <paramref name="speed"/> m/s (for a car placed already moving).</summary>
    public void SpinUpTo(float speed) => spin = float.IsFinite(speed) ? speed / radius : 0f;

    /// <summary>
    /// The body is being put to sleep: the wheel stops pushing it for the next few substeps, as a push
    /// would wake it again before the physics world has laid it to rest.
    /// </summary>
    public void LetBodyRest() => restSubsteps = 4;

    public bool TryGetGround(out WheelGroundHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>The wheel's centre and rotation (body, steer, then spin) as drawn.</summary>
    public void GetWheelPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.PointToWorld(Center);
        position = mount - up * (suspensionDistance - compression);
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.DegToRad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }

    protected override void OnEnabled()
    {
        world = Engine.Physics;
        world.AddWheel(this);
        body = null;
    }

    protected override void OnDisabled()
    {
        world?.RemoveWheel(this);
        world = null;
        grounded = false;
        solving = false;
    }

    private bool Ready()
    {
        if (body == null || body.Native == null || body.IsDestroyed)
        {
            body = GetAbove<PhysicsBody>();
            if (body?.Native == null) return false;
            Locate();
        }
        return true;
    }

    /// <summary>The wheel's mount in the body frame, from the transforms.</summary>
    private void Locate()
    {
        var bt = body!.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        mountLocal = Vector3.Transform(Transform.PointToWorld(Center) - bt.Position, inverse);
        rotationLocal = Quaternion.Normalize(inverse * Transform.Rotation);
    }

    internal void AfterFixedStep()
    {
        if (body?.Native != null && !IsDestroyed) Locate();
    }

    internal void Suspend(float dt, int substep)
    {
        solving = false;
        if (IsDestroyed || !Ready()) return;
        var rb = body!.Native!;
        var bodyRot = rb.Orientation.ToQ();
        var origin = rb.Position.ToV() - Vector3.Transform(body.ComBody, bodyRot);
        var rot = bodyRot * rotationLocal;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = origin + Vector3.Transform(mountLocal, bodyRot);
        var inertia = 0.5f * mass * radius * radius;
        spin0 = spin + MotorTorque / inertia * dt;

        // Asleep where the last cast met fixed ground, the wheel would meet it again just so: the body has
        // not moved (a teleport wakes it), and an asleep body takes no push from its wheels anyway.
        if (body.IsSleeping && grounded && groundBody == null && hit.Collider is { } ground && ground.World == world
            && mount == castMount && up == castUp && SteerAngle == castSteer && ExtraLoad == castLoad
            && suspensionDistance + radius == castReach)
        {
            restSubsteps = 0;
            return;
        }
        castMount = mount;
        castUp = up;
        castSteer = SteerAngle;
        castLoad = ExtraLoad;
        castReach = suspensionDistance + radius;
        // A wheel stands only on what its car's layer may touch: layers kept out of every contact are no ground.
        var groundMask = GroundMask & world!.Layers.MaskFor(body.SceneObject.Layer).Value;
        RayHit ray;
        if (substep > 0 && OneGroundCastPerStep && FollowGround(mount, -up, out ray))
        {
            grounded = true;
        }
        else
        {
            var t0 = world.Tally.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            grounded = world.Queries.Raycast(mount, -up, out ray, suspensionDistance + radius, groundMask, TriggerQuery.Ignore, body);
            if (t0 != 0) world.Tally.WheelRayMs += (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
        if (!grounded)
        {
            compression = 0f;
            hit = default;
            return;
        }
        compression = suspensionDistance + radius - ray.Distance;
        contact = ray.Point;
        var n = ray.Normal;
        groundBody = ray.Collider!.AttachedBody;
        var com = rb.Position.ToV();
        var relative = body.VelocityAt(contact) - GroundVelocity(contact);
        // The damper works on how fast the ray's compression changes: the approach to the ground along
        // its normal, over the ray's slant onto that normal. Reading the body's own up axis instead let
        // a pitched body's travel speed leak in (nose down under braking it took thousands of newtons
        // off each wheel and sat the front on its bump stop).
        var slant = MathF.Max(0.5f, Vector3.Dot(up, n));
        var speed = -Vector3.Dot(relative, n) / slant;
        var force = spring * MathF.Max(0f, compression - targetPosition * suspensionDistance) + damper * speed
                    + (float.IsFinite(ExtraLoad) ? ExtraLoad : 0f);
        if (compression > suspensionDistance) force += spring * 10f * (compression - suspensionDistance); // bump stop
        force = MathF.Max(0f, force);
        compression = MathF.Min(compression, suspensionDistance);

        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.DegToRad);
        var forward = Vector3.Transform(Vector3.UnitZ, rot * steer);
        forwardG = forward - n * Vector3.Dot(forward, n);
        if (forwardG.LengthSquared() < 1e-8f) forwardG = Vector3.Transform(Vector3.UnitZ, rot);
        forwardG = Vector3.Normalize(forwardG);
        sideG = Vector3.Normalize(Vector3.Cross(n, forwardG));

        hit = new WheelGroundHit
        {
            Point = contact,
            Normal = n,
            ForwardDirection = forwardG,
            SidewaysDirection = sideG,
            Force = force,
            Collider = ray.Collider,
        };
        // A sleeping body holds still on its own: pushing it each substep would only store up speed
        // (the springs carry it while gravity is not applied) and keep it from ever sleeping.
        if (body.IsSleeping) restSubsteps = 0;
        else if (restSubsteps > 0) restSubsteps--;
        if (body.IsKinematic || body.IsSleeping || restSubsteps > 0) return;

        var impulse = up * (force * dt);
        // Without waking: a wheel pushing every substep would reset the body's sleep clock for good.
        rb.ApplyImpulse(impulse.ToJ(), contact.ToJ(), false);
        if (groundBody?.Native != null && !groundBody.IsKinematic) groundBody.Native.ApplyImpulse((-impulse).ToJ(), contact.ToJ());

        var r = contact - com;
        massForward = EffectiveMass(rb, r, forwardG);
        massSide = EffectiveMass(rb, r, sideG);
        normalImpulse = force * dt;
        holdMax = BrakeTorque * dt + MathF.Max(0f, RollingResistance) * normalImpulse * radius;
        gravityStep = body.HasGravity ? world.Gravity * dt : Vector3.Zero;
        longImpulse = latImpulse = brakeImpulse = 0f;
        var v = relative + gravityStep;
        var vLong = Vector3.Dot(v, forwardG);
        var vLat = Vector3.Dot(v, sideG);
        // The slip ratio over the faster of the ground and the tread, so it stays within ±1: over the
        // ground speed alone a tread barely turning at a standstill read as a tyre sliding flat out.
        var tread = spin0 * radius;
        slipForward = (vLong - tread) / MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(tread)), 1f);
        slipSide = vLat / MathF.Max(MathF.Abs(vLong), 1f);
        hit.LongSlip = slipForward;
        hit.SideSlip = slipSide;
        solving = true;
    }

    /// <summary>Where the cast down from <paramref name="mount"/> meets the plane of the last ground hit, when that is fixed ground within reach.</summary>
    private bool FollowGround(Vector3 mount, Vector3 down, out RayHit ray)
    {
        ray = default;
        if (!grounded || groundBody != null || hit.Collider is not { } ground || ground.World != world) return false;
        var n = hit.Normal;
        var facing = Vector3.Dot(down, n);
        if (facing > -0.1f) return false;
        var distance = Vector3.Dot(hit.Point - mount, n) / facing;
        if (!(distance > 0f) || distance > suspensionDistance + radius) return false;
        ray = new RayHit { Collider = ground, Distance = distance, Point = mount + down * distance, Normal = n };
        return true;
    }

    private Vector3 GroundVelocity(Vector3 point) =>
        groundBody?.Native != null ? groundBody.VelocityAt(point) : Vector3.Zero;

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody rb, Vector3 r, Vector3 d)
    {
        ref var data = ref rb.Data;
        var rd = Vector3.Cross(r, d);
        var angular = Vector3.Dot(rd, JitterConvert.Mul(data.InverseInertiaWorld, rd));
        var inverse = Vector3.Dot(data.InverseMassVector.ToV(), d * d) + angular;
        return inverse > 1e-12f ? 1f / inverse : 0f;
    }

    internal void SolveFriction()
    {
        if (!solving || normalImpulse <= 0f) return;
        var rb = body!.Native!;
        var inertia = 0.5f * mass * radius * radius;
        var v = body.VelocityAt(contact) - GroundVelocity(contact) + gravityStep;
        var vLong = Vector3.Dot(v, forwardG);
        var vLat = Vector3.Dot(v, sideG);

        var lat = latImpulse - vLat * massSide;
        float lng, brake;
        var coupled = 1f / (1f / MathF.Max(massForward, 1e-6f) + radius * radius / inertia);
        var brakeMax = holdMax;
        if (brakeMax > 0f)
        {
            var hold = longImpulse - vLong * massForward;
            var needed = inertia * spin0 - hold * radius;
            if (MathF.Abs(needed) <= brakeMax)
            {
                lng = hold;
                brake = needed;
            }
            else
            {
                brake = MathF.Sign(needed) * brakeMax;
                var spinNow = spin0 - (longImpulse * radius + brake) / inertia;
                lng = longImpulse + (spinNow * radius - vLong) * coupled;
            }
        }
        else
        {
            brake = 0f;
            var spinNow = spin0 - longImpulse * radius / inertia;
            lng = longImpulse + (spinNow * radius - vLong) * coupled;
        }

        // Stick inside the friction ellipse of the curves' peaks; beyond it slide with the grip the slip gives.
        var peakLong = LongGrip.Peak * normalImpulse;
        var peakLat = SideGrip.Peak * normalImpulse;
        var e = Sq(peakLong > 0f ? lng / peakLong : 1e6f) + Sq(peakLat > 0f ? lat / peakLat : 1e6f);
        if (e > 1f)
        {
            var s = 1f / MathF.Sqrt(e);
            var kLong = LongGrip.Peak > 0f ? LongGrip.Evaluate(MathF.Max(MathF.Abs(slipForward), LongGrip.PeakSlip)) / LongGrip.Peak : 0f;
            var kLat = SideGrip.Peak > 0f ? SideGrip.Evaluate(MathF.Max(MathF.Abs(slipSide), SideGrip.PeakSlip)) / SideGrip.Peak : 0f;
            lng *= s * MathF.Min(kLong, 1f);
            lat *= s * MathF.Min(kLat, 1f);
            // Sliding: the brake only slows the spin, it cannot hold the car through the tyre.
            var free = spin0 - lng * radius / inertia;
            brake = MathF.Abs(free * inertia) <= brakeMax ? free * inertia : MathF.Sign(free) * brakeMax;
        }

        var delta = forwardG * (lng - longImpulse) + sideG * (lat - latImpulse);
        if (delta != Vector3.Zero)
        {
            rb.ApplyImpulse(delta.ToJ(), contact.ToJ(), false);
            if (groundBody?.Native != null && !groundBody.IsKinematic) groundBody.Native.ApplyImpulse((-delta).ToJ(), contact.ToJ());
        }
        longImpulse = lng;
        latImpulse = lat;
        brakeImpulse = brake;
    }

    internal void FinishSubstep(float dt)
    {
        if (IsDestroyed || world == null) return;
        var inertia = 0.5f * mass * radius * radius;
        if (solving)
        {
            spin = spin0 - (longImpulse * radius + brakeImpulse) / inertia;
        }
        else
        {
            // In the air the wheel spins up under the motor and the brake stops it.
            var brakeMax = BrakeTorque * dt;
            var s = spin0;
            spin = MathF.Abs(s * inertia) <= brakeMax ? 0f : s - MathF.Sign(s) * brakeMax / inertia;
        }
        if (!float.IsFinite(spin)) spin = 0f;
        angle += spin * dt;
        if (angle > MathF.PI * 2f || angle < -MathF.PI * 2f) angle %= MathF.PI * 2f;
        solving = false;
    }

    private static float Sq(float x) => x * x;

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 1e-4f ? value : fallback;
}
