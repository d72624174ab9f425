using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A body of a <see cref="PropBodyPool"/>, lent to one prop at a time: the prop's model hangs under it
/// while lent, so the body moves the model as the model's own body would.
/// </summary>
public sealed class PropBody : Behaviour
{
    [NotCloned] private PhysicsBody? body;
    [NotCloned] private DynamicObject? prop;
    [NotCloned] private Transform? home;
    [NotCloned] private int homeIndex;

    /// <summary>The prop the body is lent to, none while it waits in the pool.</summary>
    public DynamicObject? Prop => prop;

    public PhysicsBody Body => body ??= MakeBody();

    protected override void OnWake() => body ??= MakeBody();

    /// <summary>Colliders a prop's model carries at most, its pieces with it, for the room kept on the body.</summary>
    public const int MostColliders = 8;

    // Switched on once and off again, so that the physics library's body is made with the pool and kept.
    // The room for a model under it and its colliders is kept from the start: the first prop to borrow
    // the body would otherwise grow both lists mid-drive.
    private PhysicsBody MakeBody()
    {
        Transform.ReserveChildren(1);
        var b = SceneObject.Attach<PhysicsBody>();
        b.ReserveColliders(MostColliders);
        b.Enabled = false;
        return b;
    }

    /// <summary>Takes the prop's model under the body, at rest where it stands, and switches the body on.</summary>
    public PhysicsBody Hold(DynamicObject owner, Transform model, Transform? centre)
    {
        var b = Body;
        prop = owner;
        home = model.Parent;
        homeIndex = model.SiblingIndex;
        Transform.Position = model.Position;
        Transform.Rotation = model.Rotation;
        model.SetParent(Transform, keepWorldPose: true);
        b.Mass = owner.mass;
        b.CenterOfMass = Transform.PointToLocal((centre ?? model).Position);
        // The body kept what the last prop left it with.
        b.Velocity = System.Numerics.Vector3.Zero;
        b.AngularVelocity = System.Numerics.Vector3.Zero;
        b.Enabled = true;
        return b;
    }

    /// <summary>Puts the model back where it hung, as it stands now, and switches the body off.</summary>
    public void Release()
    {
        var owner = prop;
        prop = null;
        if (owner?.model is { } model && !model.SceneObject.IsDestroyed && model.Parent == Transform)
        {
            // Out from under the body first: switched off, the body hands its colliders on to whatever
            // holds them now, a body above the model's place or none.
            model.SetParent(home, keepWorldPose: true);
            if (home != null) model.SiblingIndex = homeIndex;
        }
        home = null;
        if (body != null) body.Enabled = false;
    }

    // The body's object hears the collisions of every collider it carries; those on the model itself the
    // model hears, the others (pieces below it) reached the model when the body was its own.
    protected override void OnCollisionEntered(Collision collision)
    {
        if (prop == null || prop.IsDestroyed || prop.model == null) return;
        if (collision.OwnCollider.SceneObject == prop.model.SceneObject) return;
        if (prop.model.SceneObject.Get<DynamicObjectCollider>() == null) return;
        prop.OnModelCollision(collision);
    }
}
