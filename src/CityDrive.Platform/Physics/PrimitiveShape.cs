using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>A box, sphere or capsule placed in its body's frame for one collider.</summary>
internal sealed class PrimitiveShape : TransformedShape, IColliderShape
{
    internal PrimitiveShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public int Layer { get; set; }

    public bool NoContacts { get; set; }

    /// <summary>Where the shape's centre lies in its body's frame before the centre of mass is taken off.</summary>
    internal System.Numerics.Vector3 BodyCenter;
}
