using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A box, sphere or capsule placed in its body's frame for one collider. The collider keeps it while it
/// leaves and rejoins the world (a pooled object switched off and on), and it is made anew only when the
/// collider's geometry or world scale changed.
/// </summary>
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

    /// <summary>The shape's centre in its collider's object space.</summary>
    internal System.Numerics.Vector3 LocalCenter;

    /// <summary>The shape's turn in its collider's object space.</summary>
    internal System.Numerics.Quaternion LocalRotation = System.Numerics.Quaternion.Identity;

    /// <summary>The world scale the base shape was sized for.</summary>
    internal System.Numerics.Vector3 SizedFor;

    /// <summary>The collider's geometry version the base shape was made from.</summary>
    internal int GeometryVersion;
}
