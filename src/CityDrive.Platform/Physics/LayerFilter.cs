using Jitter2.Collision;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Decides which shape pairs may touch: never a trigger or a walking motor, never two layers the
/// matrix keeps apart, never two bodies a joint links. Reads only data that changes between steps.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld world;

    internal LayerFilter(PhysicsWorld world) => this.world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (a.NoContacts || b.NoContacts) return false;
        if (!world.Layers.Collide(a.Layer, b.Layer)) return false;
        return !world.BodiesIgnored(((Jitter2.Collision.Shapes.RigidBodyShape)proxyA).RigidBody, ((Jitter2.Collision.Shapes.RigidBodyShape)proxyB).RigidBody);
    }
}
