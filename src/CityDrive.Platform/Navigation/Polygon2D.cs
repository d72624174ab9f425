using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// Plane geometry on the ground (x and z of world points; y is ignored). "Counter-clockwise" means a
/// positive <see cref="SignedArea"/>: seen from above with +x to the right and +z up the page.
/// </summary>
public static class Polygon2D
{
    /// <summary>The z of the cross product of a and b on the ground: positive when b turns left of a.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The ground point of a world point: (x, z).</summary>
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Twice the signed area of the triangle a, b, c on the ground (positive counter-clockwise).</summary>
    public static float TriangleArea2(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - a);

    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            sum += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return sum * 0.5f;
    }

    public static float SignedArea(ReadOnlySpan<Vector3> points)
    {
        var sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            sum += points[j].X * points[i].Z - points[i].X * points[j].Z;
        return sum * 0.5f;
    }

    /// <summary>Whether every turn goes the same way (collinear corners allowed), for either winding.</summary>
    public static bool IsConvex(ReadOnlySpan<Vector3> points, float tolerance = 1e-4f)
    {
        var n = points.Length;
        if (n < 3) return false;
        var sign = 0;
        for (var i = 0; i < n; i++)
        {
            var a = Flat(points[i]);
            var b = Flat(points[(i + 1) % n]);
            var c = Flat(points[(i + 2) % n]);
            var ab = b - a;
            var bc = c - b;
            var scale = MathF.Max(ab.Length() * bc.Length(), 1e-12f);
            var turn = Cross(ab, bc) / scale;
            if (MathF.Abs(turn) <= tolerance) continue;
            var s = turn > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>Whether p lies inside (or on the edge of) the counter-clockwise convex polygon.</summary>
    public static bool ConvexContains(ReadOnlySpan<Vector2> ccw, Vector2 p, float tolerance = 1e-3f)
    {
        for (int i = 0, j = ccw.Length - 1; i < ccw.Length; j = i++)
        {
            var edge = ccw[i] - ccw[j];
            var len = edge.Length();
            if (len < 1e-9f) continue;
            if (Cross(edge, p - ccw[j]) / len < -tolerance) return false;
        }
        return true;
    }

    /// <summary>Whether p lies inside the simple polygon (either winding), by crossings.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The point of segment a-b nearest to p, and its parameter along the segment (0..1).</summary>
    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Splits a simple polygon (either winding, no holes) into triangles by ear clipping and appends
    /// three indices per triangle to <paramref name="triangles"/>, each triangle counter-clockwise.
    /// Returns false (having appended a best-effort fan) when the outline is not simple.
    /// </summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> polygon, List<int> triangles)
    {
        var n = polygon.Length;
        if (n < 3) return false;
        Span<int> order = n <= 256 ? stackalloc int[n] : new int[n];
        var ccw = SignedArea(polygon) >= 0f;
        for (var i = 0; i < n; i++) order[i] = ccw ? i : n - 1 - i;
        var count = n;
        var guard = 0;
        var i0 = 0;
        while (count > 3)
        {
            if (guard++ > count * count + 16)
            {
                // Not simple: close the rest with a fan so that callers still get a surface.
                for (var k = 1; k + 1 < count; k++)
                {
                    triangles.Add(order[0]);
                    triangles.Add(order[k]);
                    triangles.Add(order[k + 1]);
                }
                return false;
            }
            var prev = (i0 + count - 1) % count;
            var next = (i0 + 1) % count;
            var a = polygon[order[prev]];
            var b = polygon[order[i0]];
            var c = polygon[order[next]];
            if (IsEar(polygon, order[..count], prev, i0, next, a, b, c))
            {
                if (TriangleArea2(a, b, c) > 1e-7f)
                {
                    triangles.Add(order[prev]);
                    triangles.Add(order[i0]);
                    triangles.Add(order[next]);
                }
                for (var k = i0; k < count - 1; k++) order[k] = order[k + 1];
                count--;
                if (i0 >= count) i0 = 0;
                guard = 0;
            }
            else
            {
                i0 = (i0 + 1) % count;
            }
        }
        if (TriangleArea2(polygon[order[0]], polygon[order[1]], polygon[order[2]]) > 1e-7f)
        {
            triangles.Add(order[0]);
            triangles.Add(order[1]);
            triangles.Add(order[2]);
        }
        return true;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<int> order, int prev, int cur, int next, Vector2 a, Vector2 b, Vector2 c)
    {
        var area = TriangleArea2(a, b, c);
        if (area <= 1e-7f) return area > -1e-7f && IsDegenerateRemovable(a, b, c);
        for (var k = 0; k < order.Length; k++)
        {
            if (k == prev || k == cur || k == next) continue;
            var p = polygon[order[k]];
            if (p == a || p == b || p == c) continue;
            if (TriangleArea2(a, b, p) >= 0f && TriangleArea2(b, c, p) >= 0f && TriangleArea2(c, a, p) >= 0f) return false;
        }
        return true;
    }

    // A corner on a straight run can be clipped without losing area.
    private static bool IsDegenerateRemovable(Vector2 a, Vector2 b, Vector2 c) => Vector2.Dot(b - a, c - b) >= 0f;
}
