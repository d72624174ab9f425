using System.Numerics;

namespace CityDrive.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>
    /// A box of <paramref name="size"/> centred on <paramref name="center"/> whose edges and corners are
    /// rounded off with radius <paramref name="bevel"/> in <paramref name="bevelSegments"/> steps: a car
    /// body, a kerb stone, a bench seat. A bevel of 0 gives the plain box.
    /// </summary>
    public static Mesh BevelledBox(Vector3 size, float bevel, Vector3 center = default, int bevelSegments = 2)
    {
        var half = Vector3.Abs(size) * 0.5f;
        bevel = MathF.Min(MathF.Max(bevel, 0f), MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (bevel <= 1e-5f) return Box(size, center);
        bevelSegments = Math.Clamp(bevelSegments, 1, 8);
        var w = new MeshWriter();
        var inner = half - new Vector3(bevel);
        foreach (var (n, u, v) in BoxFaces)
        {
            var uSteps = Steps(Component(u, half), bevel, bevelSegments);
            var vSteps = Steps(Component(v, half), bevel, bevelSegments);
            var first = w.VertexCount;
            for (var j = 0; j < vSteps.Length; j++)
            {
                for (var i = 0; i < uSteps.Length; i++)
                {
                    var flat = n * Component(n, half) + u * uSteps[i] + v * vSteps[j];
                    var core = Vector3.Clamp(flat, -inner, inner);
                    var dir = flat - core;
                    dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    var uv = new Vector2((uSteps[i] / Component(u, half) + 1f) * 0.5f, (vSteps[j] / Component(v, half) + 1f) * 0.5f);
                    w.Vertex(center + core + dir * bevel, dir, uv);
                }
            }
            var columns = uSteps.Length;
            for (var j = 0; j + 1 < vSteps.Length; j++)
            for (var i = 0; i + 1 < columns; i++)
            {
                var a = first + j * columns + i;
                w.Quad(a, a + 1, a + 1 + columns, a + columns);
            }
        }
        return w.ToMesh("Bevelled box");
    }

    /// <summary>
    /// A flat rectangle of <paramref name="width"/> by <paramref name="height"/> in the x-y plane, centred
    /// on the origin and facing −z (toward a camera that looks along +z at it): a window pane, a sign.
    /// </summary>
    public static Mesh Quad(float width, float height)
    {
        var w = new MeshWriter();
        var x = width * 0.5f;
        var y = height * 0.5f;
        w.FlatQuad(new Vector3(-x, -y, 0f), new Vector3(x, -y, 0f), new Vector3(x, y, 0f), new Vector3(-x, y, 0f), -Vector3.UnitZ);
        return w.ToMesh("Quad");
    }

    /// <summary>
    /// An upright cylinder of <paramref name="radius"/> and <paramref name="height"/> centred on the
    /// origin (y from −height/2 to +height/2), smooth round its side, with flat caps.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(segments, 3);
        var w = new MeshWriter();
        var h = height * 0.5f;
        var ring = w.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (x, z) = Around(i, segments);
            var n = new Vector3(x, 0f, z);
            var u = (float)i / segments;
            w.Vertex(new Vector3(x * radius, -h, z * radius), n, new Vector2(u, 0f));
            w.Vertex(new Vector3(x * radius, h, z * radius), n, new Vector2(u, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = ring + i * 2;
            w.Quad(a, a + 1, a + 3, a + 2);
        }
        Cap(w, radius, h, segments, Vector3.UnitY);
        Cap(w, radius, -h, segments, -Vector3.UnitY);
        return w.ToMesh("Cylinder");
    }

    /// <summary>An upright cone: a flat round base at y = −height/2 and the tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        segments = Math.Max(segments, 3);
        var w = new MeshWriter();
        var h = height * 0.5f;
        // The side's normal leans up by the slope: (height, radius) turned a quarter.
        var slope = MathF.Atan2(radius, height);
        for (var i = 0; i < segments; i++)
        {
            var (x0, z0) = Around(i, segments);
            var (x1, z1) = Around(i + 1, segments);
            var (xm, zm) = Around(i + 0.5f, segments);
            var b0 = w.Vertex(new Vector3(x0 * radius, -h, z0 * radius), Lean(x0, z0, slope), new Vector2((float)i / segments, 0f));
            var b1 = w.Vertex(new Vector3(x1 * radius, -h, z1 * radius), Lean(x1, z1, slope), new Vector2((float)(i + 1) / segments, 0f));
            var tip = w.Vertex(new Vector3(0f, h, 0f), Lean(xm, zm, slope), new Vector2((i + 0.5f) / segments, 1f));
            w.Triangle(b0, b1, tip);
        }
        Cap(w, radius, -h, segments, -Vector3.UnitY);
        return w.ToMesh("Cone");

        static Vector3 Lean(float x, float z, float slope) => new(x * MathF.Cos(slope), MathF.Sin(slope), z * MathF.Cos(slope));
    }

    /// <summary>A smooth sphere of <paramref name="radius"/> round the origin, in <paramref name="rings"/> bands of latitude.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var profile = new Vector2[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            var a = MathF.PI * r / rings;
            profile[r] = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
        var mesh = Lathe(profile, segments, smooth: true, sphereNormals: true);
        mesh.Name = "Sphere";
        return mesh;
    }

    /// <summary>
    /// An upright capsule: a cylinder of <paramref name="radius"/> with half-sphere ends, <paramref name="height"/>
    /// tall in all (at least the diameter), centred on the origin. A walking person's body.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 6)
    {
        capRings = Math.Max(capRings, 1);
        var straight = MathF.Max(height - 2f * radius, 0f) * 0.5f;
        var profile = new List<Vector2>();
        for (var r = 0; r <= capRings; r++)
        {
            var a = MathF.PI * 0.5f * r / capRings;
            profile.Add(new Vector2(MathF.Sin(a) * radius, -straight - MathF.Cos(a) * radius));
        }
        for (var r = 0; r <= capRings; r++)
        {
            var a = MathF.PI * 0.5f * r / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, straight + MathF.Sin(a) * radius));
        }
        var mesh = Lathe(profile.ToArray(), segments, smooth: true);
        mesh.Name = "Capsule";
        return mesh;
    }

    /// <summary>
    /// A surface turned round the y axis: <paramref name="profile"/> lists (radius, height) points from
    /// the bottom up. Ends off the axis are closed with flat caps, so the shape is always solid. With
    /// <paramref name="smooth"/> the profile's corners are rounded in the shading, else each band is flat.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 16, bool smooth = true) =>
        Lathe(profile.ToArray(), segments, smooth, sphereNormals: false);

    private static Mesh Lathe(Vector2[] profile, int segments, bool smooth, bool sphereNormals)
    {
        if (profile.Length < 2) throw new ArgumentException("a lathe profile needs two points at least", nameof(profile));
        segments = Math.Max(segments, 3);
        var w = new MeshWriter();
        var length = 0f;
        var along = new float[profile.Length];
        for (var k = 1; k < profile.Length; k++) along[k] = length += Vector2.Distance(profile[k], profile[k - 1]);
        length = MathF.Max(length, 1e-6f);

        for (var k = 0; k + 1 < profile.Length; k++)
        {
            var p0 = profile[k];
            var p1 = profile[k + 1];
            var n0 = ProfileNormal(profile, k, smooth ? -1 : k);
            var n1 = ProfileNormal(profile, k + 1, smooth ? -1 : k);
            var first = w.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var (x, z) = Around(i, segments);
                var u = (float)i / segments;
                var q0 = new Vector3(x * p0.X, p0.Y, z * p0.X);
                var q1 = new Vector3(x * p1.X, p1.Y, z * p1.X);
                var m0 = sphereNormals ? q0 : new Vector3(x * n0.X, n0.Y, z * n0.X);
                var m1 = sphereNormals ? q1 : new Vector3(x * n1.X, n1.Y, z * n1.X);
                if (p0.X <= 1e-6f) m0 = NormalAtPole(m1, n0, x, z);
                if (p1.X <= 1e-6f) m1 = NormalAtPole(m0, n1, x, z);
                w.Vertex(q0, m0, new Vector2(u, along[k] / length));
                w.Vertex(q1, m1, new Vector2(u, along[k + 1] / length));
            }
            for (var i = 0; i < segments; i++)
            {
                var a = first + i * 2;
                w.Quad(a, a + 1, a + 3, a + 2);
            }
        }
        var bottom = profile[0];
        var top = profile[^1];
        if (bottom.X > 1e-6f) Cap(w, bottom.X, bottom.Y, segments, -Vector3.UnitY);
        if (top.X > 1e-6f) Cap(w, top.X, top.Y, segments, Vector3.UnitY);
        return w.ToMesh("Lathe");

        // On the axis the side normal is undefined; the cap direction (up or down) stands in.
        static Vector3 NormalAtPole(Vector3 neighbour, Vector2 n, float x, float z) =>
            MathF.Abs(n.Y) > 0.01f ? new Vector3(0f, MathF.Sign(n.Y), 0f) + new Vector3(x, 0f, z) * 0.001f : neighbour;
    }

    /// <summary>
    /// The outward normal, in (radius, height), of the profile at point <paramref name="k"/>: of the band
    /// <paramref name="band"/> only, or averaged over both bands at the point when <paramref name="band"/> is −1.
    /// </summary>
    private static Vector2 ProfileNormal(Vector2[] profile, int k, int band)
    {
        Vector2 Of(int b)
        {
            var d = profile[b + 1] - profile[b];
            // Going up the profile, outward is the tangent turned clockwise: (dy, −dx).
            var n = new Vector2(d.Y, -d.X);
            return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        if (band >= 0) return Of(band);
        var sum = Vector2.Zero;
        if (k > 0) sum += Of(k - 1);
        if (k < profile.Length - 1) sum += Of(k);
        return sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.UnitX;
    }

    /// <summary>
    /// A prism: the polygon <paramref name="outline"/> (x, z points, in either turning direction, without
    /// holes) from y = <paramref name="bottom"/> up to <paramref name="top"/>, with flat walls and caps.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float bottom, float top)
    {
        if (outline.Length < 3) throw new ArgumentException("an outline needs three points at least", nameof(outline));
        var points = outline.ToArray();
        if (SignedArea(points) < 0f) Array.Reverse(points);
        var w = new MeshWriter();
        var perimeter = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var edge = b - a;
            var len = edge.Length();
            if (len < 1e-6f) continue;
            // Counter-clockwise seen from above (x right, z up the page): outward is the edge turned clockwise.
            var n = new Vector3(edge.Y, 0f, -edge.X) / len;
            var v0 = w.Vertex(new Vector3(a.X, bottom, a.Y), n, new Vector2(perimeter, bottom));
            var v1 = w.Vertex(new Vector3(b.X, bottom, b.Y), n, new Vector2(perimeter + len, bottom));
            var v2 = w.Vertex(new Vector3(b.X, top, b.Y), n, new Vector2(perimeter + len, top));
            var v3 = w.Vertex(new Vector3(a.X, top, a.Y), n, new Vector2(perimeter, top));
            w.Quad(v0, v1, v2, v3);
            perimeter += len;
        }
        var ears = Triangulate(points);
        foreach (var (y, n) in new[] { (top, Vector3.UnitY), (bottom, -Vector3.UnitY) })
        {
            var first = w.VertexCount;
            foreach (var p in points) w.Vertex(new Vector3(p.X, y, p.Y), n, p);
            for (var t = 0; t < ears.Count; t += 3) w.Triangle(first + ears[t], first + ears[t + 1], first + ears[t + 2]);
        }
        return w.ToMesh("Extrusion");
    }

    /// <summary>
    /// A flat strip facing up, <paramref name="width"/> wide, along the polyline <paramref name="path"/>
    /// (a road, a lane marking): its centre is moved sideways by <paramref name="offset"/> (to the right
    /// of the direction of travel) and up by <paramref name="lift"/>. Texture u runs 0..1 across, v along
    /// the strip at one unit per <paramref name="metresPerRepeat"/> metres.
    /// </summary>
    public static Mesh Ribbon(ReadOnlySpan<Vector3> path, float width, float offset = 0f, float lift = 0f, float metresPerRepeat = 1f)
    {
        if (path.Length < 2) throw new ArgumentException("a ribbon needs two points at least", nameof(path));
        var w = new MeshWriter();
        AppendRibbon(w, path, width, offset, lift, metresPerRepeat, 0f, float.PositiveInfinity);
        return w.ToMesh("Ribbon");
    }

    /// <summary>
    /// Dashes along a polyline: strips of <paramref name="dash"/> metres with <paramref name="gap"/> metres
    /// between them, <paramref name="width"/> wide, placed as for <see cref="Ribbon"/>.
    /// </summary>
    public static Mesh DashedRibbon(ReadOnlySpan<Vector3> path, float width, float dash, float gap, float offset = 0f, float lift = 0f)
    {
        if (path.Length < 2) throw new ArgumentException("a ribbon needs two points at least", nameof(path));
        var w = new MeshWriter();
        var total = 0f;
        for (var i = 1; i < path.Length; i++) total += Vector3.Distance(path[i - 1], path[i]);
        var step = MathF.Max(dash + MathF.Max(gap, 0f), 1e-3f);
        for (var start = 0f; start < total; start += step)
            AppendRibbon(w, path, width, offset, lift, dash, start, MathF.Min(start + dash, total));
        return w.ToMesh("Dashes");
    }

    /// <summary>The strip between the distances <paramref name="from"/> and <paramref name="to"/> along the path.</summary>
    private static void AppendRibbon(MeshWriter w, ReadOnlySpan<Vector3> path, float width, float offset, float lift, float metresPerRepeat, float from, float to)
    {
        metresPerRepeat = MathF.Max(metresPerRepeat, 1e-3f);
        var half = width * 0.5f;
        var distance = 0f;
        var previous = -1;
        for (var i = 0; i < path.Length; i++)
        {
            var segmentEnd = i + 1 < path.Length ? distance + Vector3.Distance(path[i], path[i + 1]) : distance;
            // Points of the path inside the range, plus the range's own ends cut into the first and last segment.
            var inside = distance >= from && distance <= to;
            if (i + 1 < path.Length && distance < from && segmentEnd > from)
                previous = RibbonPair(w, path, i, (from - distance) / (segmentEnd - distance), half, offset, lift, from / metresPerRepeat, previous);
            if (inside) previous = RibbonPair(w, path, i, 0f, half, offset, lift, distance / metresPerRepeat, previous);
            if (i + 1 < path.Length && segmentEnd > to && distance < to)
            {
                RibbonPair(w, path, i, (to - distance) / (segmentEnd - distance), half, offset, lift, to / metresPerRepeat, previous);
                return;
            }
            distance = segmentEnd;
        }
    }

    /// <summary>Adds the left and right vertex at a point of segment <paramref name="i"/> and joins them to the previous pair.</summary>
    private static int RibbonPair(MeshWriter w, ReadOnlySpan<Vector3> path, int i, float t, float half, float offset, float lift, float v, int previous)
    {
        var point = i + 1 < path.Length ? Vector3.Lerp(path[i], path[i + 1], t) : path[i];
        // The direction here: along the segment, averaged with the one before at a corner.
        var dir = Vector3.Zero;
        if (i + 1 < path.Length) dir += Flat(path[i + 1] - path[i]);
        if (t <= 0f && i > 0) dir += Flat(path[i] - path[i - 1]);
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        // Right of the direction of travel in a left-handed, y-up world: cross(up, forward).
        var right = Vector3.Cross(Vector3.UnitY, dir);
        var centre = point + right * offset + new Vector3(0f, lift, 0f);
        var left = w.Vertex(centre - right * half, Vector3.UnitY, new Vector2(0f, v));
        var rightVertex = w.Vertex(centre + right * half, Vector3.UnitY, new Vector2(1f, v));
        if (previous >= 0) w.Quad(previous, previous + 1, rightVertex, left);
        return left;

        static Vector3 Flat(Vector3 d) => new(d.X, 0f, d.Z);
    }

    /// <summary>A flat disc of triangles at height <paramref name="y"/> facing <paramref name="normal"/>.</summary>
    private static void Cap(MeshWriter w, float radius, float y, int segments, Vector3 normal)
    {
        var centre = w.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = w.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (x, z) = Around(i, segments);
            w.Vertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (var i = 0; i < segments; i++) w.Triangle(centre, first + i, first + i + 1);
    }

    private static (float X, float Z) Around(float i, int segments)
    {
        var a = 2f * MathF.PI * i / segments;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    private static float Component(Vector3 axis, Vector3 half) => MathF.Abs(Vector3.Dot(axis, half));

    /// <summary>Sample positions across a face of half-size <paramref name="h"/>: finer within the bevel at each end.</summary>
    private static float[] Steps(float h, float bevel, int segments)
    {
        var steps = new List<float>();
        for (var k = 0; k <= segments; k++) steps.Add(-h + bevel * (1f - MathF.Cos(MathF.PI * 0.5f * k / segments)));
        for (var k = segments; k >= 0; k--)
        {
            var s = h - bevel * (1f - MathF.Cos(MathF.PI * 0.5f * k / segments));
            if (s > steps[^1] + 1e-5f) steps.Add(s);
        }
        return steps.ToArray();
    }

    private static float SignedArea(Vector2[] p)
    {
        var area = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon: three indices per triangle.</summary>
    private static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>();
        var remaining = new List<int>();
        for (var i = 0; i < p.Length; i++) remaining.Add(i);
        var guard = p.Length * p.Length;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var k = 0; k < remaining.Count; k++)
            {
                int ia = remaining[(k + remaining.Count - 1) % remaining.Count], ib = remaining[k], ic = remaining[(k + 1) % remaining.Count];
                Vector2 a = p[ia], b = p[ib], c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                var empty = true;
                foreach (var other in remaining)
                {
                    if (other == ia || other == ib || other == ic) continue;
                    if (InTriangle(p[other], a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (remaining.Count == 3) result.AddRange(remaining);
        return result;

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
            Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;
    }
}
