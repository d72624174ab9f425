/*
 * Joins two bodies, or one body and a fixed world point, with a damped spring applied as impulses.
 * Form stores each anchor in its body's own frame. BeforeSubstep rebuilds the world anchors from
 * the current poses and pushes both ends equally and oppositely, doing nothing until Form has run.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2.Dynamics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A spring between the anchor and the connected anchor: no force while their distance lies within
/// [<see cref="MinDistance"/>, <see cref="MaxDistance"/>], beyond it <see cref="Spring"/> N per metre
/// plus <see cref="Damper"/> on the speed along the spring.
/// </summary>
public sealed class SpringBodyJoint : BodyJoint
{
    public float Spring = 10f;
    public float Damper = 0.2f;
    public float MinDistance;
    public float MaxDistance;

    [NotCloned] private RigidBody? body1;
    [NotCloned] private RigidBody? body2;
    [NotCloned] private Vector3 local1;
    [NotCloned] private Vector3 local2;
    [NotCloned] private bool formed;

    private protected override void Form(Jitter2.World w, RigidBody b1, RigidBody b2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        // The world's null body is kept as null, so local1 then holds a world point, not a
        // body-local one.
        body1 = b1 == w.NullBody ? null : b1;
        body2 = b2;
        local1 = body1 != null ? ToLocal(body1, connectedWorld) : connectedWorld;
        local2 = ToLocal(b2, anchorWorld);
        formed = true;
    }

    private static Vector3 ToLocal(RigidBody b, Vector3 world) =>
        Vector3.Transform(world - b.Position.ToV(), Quaternion.Inverse(b.Orientation.ToQ()));

    private static Vector3 ToWorld(RigidBody b, Vector3 local) =>
        b.Position.ToV() + Vector3.Transform(local, b.Orientation.ToQ());

    internal override void BeforeSubstep(float dt)
    {
        if (!formed || body2 == null || !body2.IsValid || (body1 != null && !body1.IsValid) || !IsFormed) return;
        var p2 = ToWorld(body2, local2);
        var p1 = body1 != null ? ToWorld(body1, local1) : local1;
        var d = p2 - p1;
        var length = d.Length();
        // Ordered first because Math.Clamp throws when its minimum exceeds its maximum.
        var lo = MathF.Min(MinDistance, MaxDistance);
        var hi = MathF.Max(MinDistance, MaxDistance);
        // Signed: with limits 1 and 2, length 2.5 gives 0.5, 0.4 gives -0.6 and 1.5 gives 0.
        var stretch = length - Math.Clamp(length, lo, hi);
        // Near-zero length gives no usable direction to divide out.
        if (stretch == 0f || length < 1e-6f)
        {
            CurrentForce = 0f;
            return;
        }
        var dir = d / length;
        var v2 = body2.Velocity.ToV() + Vector3.Cross(body2.AngularVelocity.ToV(), p2 - body2.Position.ToV());
        var v1 = body1 != null ? body1.Velocity.ToV() + Vector3.Cross(body1.AngularVelocity.ToV(), p1 - body1.Position.ToV()) : Vector3.Zero;
        // Negative pulls body2 towards p1: at rest, stretch 0.5 with Spring 10 gives -5 N.
        var force = -Spring * stretch - Damper * Vector3.Dot(v2 - v1, dir);
        CurrentForce = MathF.Abs(force);
        if (CurrentForce > SnapForce)
        {
            // Snapping returns before any impulse, so the breaking force never reaches the bodies.
            formed = false;
            Break(CurrentForce);
            return;
        }
        var impulse = dir * (force * dt);
        body2.ApplyImpulse(impulse.ToJ(), p2.ToJ());
        body1?.ApplyImpulse((-impulse).ToJ(), p1.ToJ());
    }
}
