/*
 * Turns a centre and a radius into the library's sphere shape, rebuilt through GeometryChanged
 * when a setter stores a different value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform.Physics;

/// <summary>A sphere collider; under a non-uniform scale the radius grows with the largest axis.</summary>
public sealed class ColliderSphere : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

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
            // The sign is dropped before comparing, so setting −0.5 over 0.5 rebuilds nothing.
            var r = float.IsFinite(value) ? MathF.Abs(value) : 0.5f;
            if (radius == r) return;
            radius = r;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center;
        localRotation = Quaternion.Identity;
        var s = Vector3.Abs(scale);
        // A sphere can't stretch, so the largest scale wins: radius 0.5 under scale (1, −3, 2)
        // gives 1.5. The floor of 1e-4 keeps a radius when the scale is 0.
        return BaseShapes.Sphere(MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f));
    }
}
