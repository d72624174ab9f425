using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>The six planes of a camera's view volume, normals pointing inward, from a world-to-clip matrix.</summary>
public struct Frustum
{
    private Vector4 left, right, bottom, top, near, far;

    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        // With row vectors, clip = p × M, so each clip coordinate is p dotted with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalize(c4 + c1),
            right = Normalize(c4 - c1),
            bottom = Normalize(c4 + c2),
            top = Normalize(c4 - c2),
            near = Normalize(c4 + c3),
            far = Normalize(c4 - c3),
        };
    }

    /// <summary>Whether any part of the box may be inside (exact for boxes well inside or outside a plane).</summary>
    public readonly bool Intersects(in AxisBox box)
    {
        if (box.IsEmpty) return false;
        return Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);
    }

    /// <summary>As <see cref="Intersects(in AxisBox)"/> with the far plane left out: the box may lie in view at any distance.</summary>
    public readonly bool IntersectsAtAnyDistance(in AxisBox box)
    {
        if (box.IsEmpty) return false;
        return Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box);
    }

    /// <summary>Whether any part of the sphere may be inside.</summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        Distance(left, center) > -radius && Distance(right, center) > -radius && Distance(bottom, center) > -radius &&
        Distance(top, center) > -radius && Distance(near, center) > -radius && Distance(far, center) > -radius;

    private static bool Inside(Vector4 plane, in AxisBox box)
    {
        // The corner farthest along the plane's normal: if even it is behind, the whole box is.
        var p = new Vector3(plane.X >= 0f ? box.Max.X : box.Min.X, plane.Y >= 0f ? box.Max.Y : box.Min.Y, plane.Z >= 0f ? box.Max.Z : box.Min.Z);
        return Distance(plane, p) >= 0f;
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}
