using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles for one mesh. Every face is given with the side it
/// should face; the writer winds it so that side is the front (clockwise seen from it, as the renderer
/// expects), whatever order the corners came in.
/// </summary>
public sealed class CityMeshWriter
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private readonly List<int> scratch = new();

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public bool IsEmpty => indices.Count == 0;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>One triangle facing <paramref name="facing"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        for (var k = 0; k < 3; k++)
        {
            normals.Add(n);
            colors.Add(color);
        }
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
    }

    /// <summary>A planar quad a-b-c-d (in order round it) facing <paramref name="facing"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        positions.Add(d);
        for (var k = 0; k < 4; k++)
        {
            normals.Add(n);
            colors.Add(color);
        }
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
        indices.Add(i);
        indices.Add(i + 2);
        indices.Add(i + 3);
    }

    /// <summary>A flat horizontal polygon (any simple outline) facing up, or down.</summary>
    public void Polygon(ReadOnlySpan<Vector3> outline, Color color, bool up = true)
    {
        if (outline.Length < 3) return;
        if (outline.Length == 3)
        {
            Triangle(outline[0], outline[1], outline[2], up ? Vector3.UnitY : -Vector3.UnitY, color);
            return;
        }
        Span<Vector2> flat = outline.Length <= 128 ? stackalloc Vector2[outline.Length] : new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) flat[i] = new Vector2(outline[i].X, outline[i].Z);
        scratch.Clear();
        Polygon2D.Triangulate(flat, scratch);
        var facing = up ? Vector3.UnitY : -Vector3.UnitY;
        for (var t = 0; t + 2 < scratch.Count; t += 3) Triangle(outline[scratch[t]], outline[scratch[t + 1]], outline[scratch[t + 2]], facing, color);
    }

    /// <summary>A box: centre, its three half axes (any orientation), coloured; all six faces.</summary>
    public void Box(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ, Color color, bool bottom = true)
    {
        BoxFace(center, halfX, halfY, halfZ, color);
        BoxFace(center, -halfX, halfY, halfZ, color);
        BoxFace(center, halfY, halfZ, halfX, color);
        if (bottom) BoxFace(center, -halfY, halfZ, halfX, color);
        BoxFace(center, halfZ, halfX, halfY, color);
        BoxFace(center, -halfZ, halfX, halfY, color);
    }

    /// <summary>An upright box with its foot at <paramref name="foot"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public void UprightBox(Vector3 foot, float yaw, Vector3 size, Color color, bool bottom = false)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var x = Vector3.Transform(Vector3.UnitX, r) * (size.X / 2f);
        var z = Vector3.Transform(Vector3.UnitZ, r) * (size.Z / 2f);
        var y = Vector3.UnitY * (size.Y / 2f);
        Box(foot + y, x, y, z, color, bottom);
    }

    private void BoxFace(Vector3 c, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        var f = c + n;
        Quad(f - u - v, f + u - v, f + u + v, f - u + v, n, color);
    }

    /// <summary>An upright cylinder (or cone, with a different top radius) of <paramref name="sides"/> sides.</summary>
    public void Cylinder(Vector3 foot, float radius, float topRadius, float height, int sides, Color color, bool cap = true)
    {
        var top = foot + new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            if (topRadius <= 1e-4f) Triangle(foot + d0 * radius, foot + d1 * radius, top, mid + Vector3.UnitY * 0.3f, color);
            else Quad(foot + d0 * radius, foot + d1 * radius, top + d1 * topRadius, top + d0 * topRadius, mid, color);
            if (cap && topRadius > 1e-4f) Triangle(top, top + d0 * topRadius, top + d1 * topRadius, Vector3.UnitY, color);
        }
    }

    /// <summary>A vertical wall strip from a to b (on the ground) between two heights, facing <paramref name="facing"/>.</summary>
    public void Wall(Vector2 a, Vector2 b, float y0, float y1, Vector3 facing, Color color) =>
        Quad(new Vector3(a.X, y0, a.Y), new Vector3(b.X, y0, b.Y), new Vector3(b.X, y1, b.Y), new Vector3(a.X, y1, a.Y), facing, color);

    /// <summary>The collected triangles as a mesh (empty writer: an empty mesh).</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());
        return mesh;
    }

    /// <summary>Appends another writer's triangles moved by <paramref name="transform"/>.</summary>
    public void Append(CityMeshWriter other, Matrix4x4 transform)
    {
        var offset = positions.Count;
        for (var i = 0; i < other.positions.Count; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i], transform));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.normals[i], transform)));
            colors.Add(other.colors[i]);
        }
        foreach (var i in other.indices) indices.Add(i + offset);
    }

    /// <summary>A colour scaled in brightness, opaque.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(c.r * k, 1f), MathF.Min(c.g * k, 1f), MathF.Min(c.b * k, 1f), 1f);
}
