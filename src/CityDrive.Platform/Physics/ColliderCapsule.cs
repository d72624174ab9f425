/*
 * Builds a library capsule from a centre, radius, end-to-end height and axis. The setters bring
 * their input into range, then call GeometryChanged only when the stored value changes.
 * CreateBaseShape scales the fields, turns the upright library capsule onto the chosen axis and
 * converts the height to the length of the cylinder part.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="Radius"/> with half-spheres on its ends, <see cref="Height"/>
/// long end to end, along the object's axis <see cref="Direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class ColliderCapsule : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            // NaN or infinity falls back to the default 0.5. A stored NaN would differ from
            // itself, so the check below would never stop a rebuild.
            var r = float.IsFinite(value) ? MathF.Abs(value) : 0.5f;
            if (radius == r) return;
            radius = r;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            var h = float.IsFinite(value) ? MathF.Abs(value) : 2f;
            if (height == h) return;
            height = h;
            GeometryChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            var d = Math.Clamp(value, 0, 2);
            if (direction == d) return;
            direction = d;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center;
        var s = Vector3.Abs(scale);
        float axisScale, radiusScale;
        switch (direction)
        {
            case 0:
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                // A quarter turn about z lays the y axis along x. It points to −x, which makes no
                // difference to a capsule, since both ends are alike.
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                localRotation = Quaternion.Identity;
                break;
        }
        var r = MathF.Max(radius * radiusScale, 1e-4f);
        // The half-spheres take one radius at each end: height 2 and radius 0.5 leave a cylinder
        // of 1. A height below the diameter, such as 0.8, gives 0, so the shape is a sphere and
        // stands taller than asked.
        var length = MathF.Max(height * axisScale - 2f * r, 0f);
        return BaseShapes.Capsule(r, length);
    }
}
