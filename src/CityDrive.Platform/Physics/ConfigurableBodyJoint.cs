/*
 * Builds a joint out of library constraints chosen by how many axes are locked, limited or free.
 * The setters store a value and call Invalidate; Form then reads all the settings together. It
 * makes three perpendicular world axes, and passes them to FormLinear, which holds the anchor
 * points together, and to FormAngular, which holds the bodies' relative turn. The constraints made
 * here go into the Linear and Angular lists, according to which half made them.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A joint whose three linear and three angular axes are each locked, limited or free, in the frame of
/// <see cref="Axis"/> (x) and <see cref="SideAxis"/> (y) in this object's space.
/// </summary>
/// <remarks>
/// Linear limits are ±<see cref="SlideRange"/> metres (several limited axes share one radius); the
/// angular x axis turns between <see cref="TurnXMin"/> and <see cref="TurnXMax"/>
/// degrees, y and z within ±their limits. Where two angular axes are limited or free differently the
/// swing of the freest axis is held within a cone of the larger limit (a trailer's hitch: yaw free, pitch
/// and roll limited).
/// </remarks>
public sealed class ConfigurableBodyJoint : BodyJoint
{
    // Stiffer than the library's default, so a heavy trailer does not swing far past its limits.
    private const float StiffLimitSoftness = 0.0002f;

    private Vector3 axis = Vector3.UnitX;
    private Vector3 secondaryAxis = Vector3.UnitY;
    private JointAxisMotion x, y, z, angularX, angularY, angularZ;
    private float linearLimit;
    private float lowAngularXLimit;
    private float highAngularXLimit;
    private float angularYLimit;
    private float angularZLimit;

    public Vector3 Axis { get => axis; set { axis = value; Invalidate(); } }

    public Vector3 SideAxis { get => secondaryAxis; set { secondaryAxis = value; Invalidate(); } }

    public JointAxisMotion SlideX { get => x; set { x = value; Invalidate(); } }

    public JointAxisMotion SlideY { get => y; set { y = value; Invalidate(); } }

    public JointAxisMotion SlideZ { get => z; set { z = value; Invalidate(); } }

    public JointAxisMotion TurnX { get => angularX; set { angularX = value; Invalidate(); } }

    public JointAxisMotion TurnY { get => angularY; set { angularY = value; Invalidate(); } }

    public JointAxisMotion TurnZ { get => angularZ; set { angularZ = value; Invalidate(); } }

    /// <summary>
    /// Kept non-negative, because it serves both as the ± range along a line and as the largest
    /// distance between the anchors.
    /// </summary>
    public float SlideRange { get => linearLimit; set { linearLimit = MathF.Abs(value); Invalidate(); } }

    /// <summary>
    /// The two x limits keep their signs and may be set in either order; RangeOf sorts them when
    /// the joint is formed.
    /// </summary>
    public float TurnXMin { get => lowAngularXLimit; set { lowAngularXLimit = value; Invalidate(); } }

    public float TurnXMax { get => highAngularXLimit; set { highAngularXLimit = value; Invalidate(); } }

    public float TurnYRange { get => angularYLimit; set { angularYLimit = MathF.Abs(value); Invalidate(); } }

    public float TurnZRange { get => angularZLimit; set { angularZLimit = MathF.Abs(value); Invalidate(); } }

    private protected override void Form(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        var ax = WorldAxis(axis);
        var ay = WorldAxis(secondaryAxis);
        // Takes out the part of the side axis that lies along the main one, so the two need not be
        // given at right angles: x (1, 0, 0) with side (0.6, 0.8, 0) leaves (0, 0.8, 0),
        // normalized to (0, 1, 0). The two must not be parallel, or nothing is left to normalize.
        ay = Vector3.Normalize(ay - ax * Vector3.Dot(ay, ax));
        var az = Vector3.Normalize(Vector3.Cross(ax, ay));
        Span<Vector3> axes = stackalloc Vector3[] { ax, ay, az };
        FormLinear(w, body1, body2, anchorWorld, connectedWorld, axes);
        FormAngular(w, body1, body2, axes);
    }

    /// <summary>
    /// Picks the constraint by the number of axes that are not locked: none open pins the point,
    /// one leaves a line, two a plane, and three leave at most a distance limit.
    /// </summary>
    private void FormLinear(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Span<Vector3> axes)
    {
        Span<JointAxisMotion> m = stackalloc JointAxisMotion[] { x, y, z };
        var open = 0;
        var limited = 0;
        // Each holds the last axis of its kind. That is enough, since openAxis is used only when
        // one axis is open and lockedAxis only when one is locked.
        int openAxis = -1, lockedAxis = -1;
        for (var i = 0; i < 3; i++)
        {
            if (m[i] == JointAxisMotion.Locked) lockedAxis = i;
            else
            {
                open++;
                openAxis = i;
                if (m[i] == JointAxisMotion.Limited) limited++;
            }
        }
        switch (open)
        {
            case 0:
                Ball(w, body1, body2, anchorWorld, connectedWorld);
                break;
            case 1:
            {
                var line = Make<PointOnLine>(w, body1, body2);
                var range = m[openAxis] == JointAxisMotion.Limited
                    ? Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-linearLimit, linearLimit)
                    : Jitter2.Dynamics.Constraints.LinearLimit.Full;
                // The connected anchor goes with body1 and this object's anchor with body2, the
                // order used for every linear constraint here. Swapping them would measure the
                // slide the other way.
                line.Initialize(J(axes[openAxis]), J(connectedWorld), J(anchorWorld), range);
                Linear.Add(line);
                break;
            }
            case 2:
            {
                var plane = Make<PointOnPlane>(w, body1, body2);
                // The normal is the locked axis, and the fixed limit allows no travel along it, so
                // the anchor slides in the plane of the other two.
                plane.Initialize(J(axes[lockedAxis]), J(connectedWorld), J(anchorWorld), Jitter2.Dynamics.Constraints.LinearLimit.Fixed);
                Linear.Add(plane);
                // Together with the plane this bounds the anchor to a disc: with a range of 0.5,
                // offsets of 0.3 and 0.4 on the two axes are just at the limit.
                if (limited > 0) AddDistance(w, body1, body2, anchorWorld, connectedWorld);
                break;
            }
            default:
                if (limited > 0) AddDistance(w, body1, body2, anchorWorld, connectedWorld);
                break;
        }
    }

    private void AddDistance(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        var d = Make<DistanceLimit>(w, body1, body2);
        // A distance has no sign, so the range starts at 0 rather than at −linearLimit.
        d.Initialize(J(connectedWorld), J(anchorWorld), Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(0f, linearLimit));
        Linear.Add(d);
    }

    private void FormAngular(Jitter2.World w, RigidBody body1, RigidBody body2, Span<Vector3> axes)
    {
        Span<JointAxisMotion> m = stackalloc JointAxisMotion[] { angularX, angularY, angularZ };
        var locked = 0;
        var free = 0;
        for (var i = 0; i < 3; i++)
        {
            if (m[i] == JointAxisMotion.Locked) locked++;
            else if (m[i] == JointAxisMotion.Free) free++;
        }
        if (locked == 3)
        {
            var fixedAngle = Make<FixedAngle>(w, body1, body2);
            // It takes no axes or angles: the bodies' relative rotation at the time of forming is
            // the one held.
            fixedAngle.Initialize();
            Angular.Add(fixedAngle);
            return;
        }
        // With every turn free there is nothing to hold, so no angular constraint is made.
        if (free == 3) return;

        if (locked == 2)
        {
            // Finds the one axis that is not locked. With y limited to 30 and x and z locked, this
            // is 1 and the hinge turns from −30 to 30 degrees. A free axis still needs the hinge,
            // which holds the other two.
            var open = m[0] != JointAxisMotion.Locked ? 0 : m[1] != JointAxisMotion.Locked ? 1 : 2;
            var hinge = Make<HingeAngle>(w, body1, body2);
            hinge.Initialize(J(axes[open]), RangeOf(open, m[open]));
            hinge.LimitSoftness = StiffLimitSoftness;
            Angular.Add(hinge);
            return;
        }

        // The twist axis is the freest one; the other two share a swing cone.
        var twist = 0;
        // Compares the enum's numeric values, so this relies on Locked < Limited < Free. A tie
        // keeps the lower index. At most one axis is locked by now, so the twist axis is limited
        // or free.
        for (var i = 1; i < 3; i++)
            if (m[i] > m[twist]) twist = i;
        if (m[twist] != JointAxisMotion.Free)
        {
            var t = Make<TwistAngle>(w, body1, body2);
            // The same world axis is given for both bodies, so the pose at forming counts as zero
            // twist.
            t.Initialize(J(axes[twist]), J(axes[twist]), RangeOf(twist, m[twist]));
            t.Softness = StiffLimitSoftness;
            Angular.Add(t);
        }
        // The cone opens to the larger limit of the two remaining axes. With y free, x from −10 to
        // 15 and z ±8, the twist axis is y and the cone is 15 degrees.
        var cone = 0f;
        var bounded = true;
        for (var i = 0; i < 3; i++)
        {
            if (i == twist) continue;
            if (m[i] == JointAxisMotion.Free) bounded = false;
            else if (m[i] == JointAxisMotion.Limited) cone = MathF.Max(cone, LimitOf(i));
        }
        // A cone bounds the tilt in every direction, so it would also stop a second free axis;
        // none is made then.
        if (!bounded) return;
        var k = Make<ConeLimit>(w, body1, body2);
        k.Initialize(J(axes[twist]), AngularLimit.FromDegree(0f, MathF.Max(cone, 0f)));
        k.Softness = StiffLimitSoftness;
        Angular.Add(k);
    }

    /// <summary>
    /// Gives one unsigned angle per axis for the cone, which can't lean to one side: x limits of
    /// −10 and 20 give 20.
    /// </summary>
    private float LimitOf(int axisIndex) => axisIndex switch
    {
        0 => MathF.Max(MathF.Abs(lowAngularXLimit), MathF.Abs(highAngularXLimit)),
        1 => angularYLimit,
        _ => angularZLimit,
    };

    private AngularLimit RangeOf(int axisIndex, JointAxisMotion motion)
    {
        if (motion == JointAxisMotion.Free) return AngularLimit.Full;
        if (motion == JointAxisMotion.Locked) return AngularLimit.Fixed;
        // Only x can have uneven limits, and they are sorted here: a minimum of 20 and a maximum
        // of −10 become −10 to 20. The other axes mirror their single limit around 0.
        return axisIndex == 0
            ? AngularLimit.FromDegree(MathF.Min(lowAngularXLimit, highAngularXLimit), MathF.Max(lowAngularXLimit, highAngularXLimit))
            : AngularLimit.FromDegree(-LimitOf(axisIndex), LimitOf(axisIndex));
    }
}
