using Jitter2.Collision.Shapes;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A collider's library shapes. A box, sphere or capsule has one, kept in a field; only a mesh's
/// triangles take a list. The city has tens of thousands of primitive colliders, and a list of one
/// each (the list and its array) weighed more than the field holding the shape.
/// </summary>
/// <remarks>Held as a field of its collider and changed through it, never copied out to be changed.</remarks>
internal struct ColliderShapes
{
    private RigidBodyShape? single;
    private List<RigidBodyShape>? many;

    public readonly int Count => many?.Count ?? (single != null ? 1 : 0);

    public readonly RigidBodyShape this[int index]
    {
        get
        {
            if (many != null) return many[index];
            if (index != 0 || single == null) throw new ArgumentOutOfRangeException(nameof(index));
            return single;
        }
    }

    public void Add(RigidBodyShape shape)
    {
        if (many != null)
        {
            many.Add(shape);
        }
        else if (single == null)
        {
            single = shape;
        }
        else
        {
            many = new List<RigidBodyShape> { single, shape };
            single = null;
        }
    }

    /// <summary>Empties the set; a list made for a mesh's triangles stays for its next build.</summary>
    public void Clear()
    {
        single = null;
        many?.Clear();
    }

    /// <summary>The shapes as a list, for a mesh's triangles built and handed to the library in one go.</summary>
    public List<RigidBodyShape> AsList()
    {
        if (many == null)
        {
            many = new List<RigidBodyShape>();
            if (single != null) many.Add(single);
            single = null;
        }
        return many;
    }
}
