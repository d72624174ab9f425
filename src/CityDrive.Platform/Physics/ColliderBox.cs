/*
 * Turns a centre and a size into the library's box shape: a setter given a new value calls
 * GeometryChanged, and CreateBaseShape works from the fields as they stand.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/>, both in the object's space.</summary>
public sealed class ColliderBox : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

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

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = Vector3.Abs(value);
            GeometryChanged();
        }
    }

    internal override RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        // The centre is handed out unscaled; the scale goes into the side lengths alone.
        localCenter = center;
        localRotation = Quaternion.Identity;
        // A mirrored (negative) scale gives the same box, and a side of 0 becomes 1e-4 thick.
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        return BaseShapes.Box(s);
    }
}
