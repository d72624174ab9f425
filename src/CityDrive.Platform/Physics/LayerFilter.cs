using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Decides which shape pairs may touch: never a trigger or a walking motor, never two layers the
/// matrix keeps apart, never two bodies a joint links. Reads only data that changes between steps.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld world;

    internal LayerFilter(PhysicsWorld world) => this.world = world;

    /// <summary>
    /// The broad phase's own test, kept to what changes only as the world files a shape anew (its layer
    /// or trigger changed, or two layers collide again): not two shapes of one body, not two fixed bodies, not a
    /// trigger or a walking motor, not two layers the matrix keeps apart. The library otherwise keeps
    /// every overlap of two fixed colliders (a kerb on the road, a prop on the pavement) in its pair set
    /// from the load on, prunes them a slice a step and reallocates the set each time it shrinks past a
    /// size; and it would look at every pair of a car with the road points and people's spheres it
    /// passes in each step only to be told here that they never touch. With only pairs that may touch,
    /// the set stays at its first size and small.
    /// </summary>
    internal bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        if (bodyA is null || bodyB is null) return true;
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
        if (proxyA is not IColliderShape ca || proxyB is not IColliderShape cb) return true;
        return !ca.NoContacts && !cb.NoContacts && world.Layers.Collide(ca.Layer, cb.Layer);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (a.NoContacts || b.NoContacts) return false;
        if (!world.Layers.Collide(a.Layer, b.Layer)) return false;
        var bodyA = ((RigidBodyShape)proxyA).RigidBody;
        var bodyB = ((RigidBodyShape)proxyB).RigidBody;
        if (world.BodiesIgnored(bodyA, bodyB)) return false;
        // The pair may touch from now on: a fixed side gets room for the contact before the library adds it.
        if (bodyA.MotionType == MotionType.Static) world.FixedSets.Near(bodyA);
        else if (bodyB.MotionType == MotionType.Static) world.FixedSets.Near(bodyB);
        return true;
    }
}
