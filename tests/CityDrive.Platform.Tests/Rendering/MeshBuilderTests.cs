/*
 * Checks the box and plane builders and the Mesh class they fill: winding, normals, counts,
 * bounds, version numbers and refusal of bad input. The direction tests take the cross product of
 * two triangle edges and compare it with a vector pointing away from a known inner point. The mesh
 * tests read Version before a change and compare afterwards, since a raised version is how a
 * change shows.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Xunit;

namespace CityDrive.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "offset box", "flat box", "plane", "grid" };

    /// <summary>
    /// Pairs each mesh with a point behind all its faces; for the planes that is a point below, so
    /// "outward" means up. "grid" is handled by the default arm, so a new name without its own arm
    /// would test the grid again.
    /// </summary>
    private static (Mesh Mesh, Vector3 Inside) Make(string shape) => shape switch
    {
        "box" => (MeshBuilder.Box(new Vector3(2f, 3f, 4f)), Vector3.Zero),
        "offset box" => (MeshBuilder.Box(new Vector3(1f, 1f, 1f), new Vector3(5f, -2f, 7f)), new Vector3(5f, -2f, 7f)),
        "flat box" => (MeshBuilder.Box(new Vector3(10f, 0.1f, 6f)), Vector3.Zero),
        "plane" => (MeshBuilder.Plane(8f, 4f), new Vector3(0f, -1f, 0f)),
        _ => (MeshBuilder.Plane(8f, 4f, 5, 3), new Vector3(0f, -1f, 0f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outward_and_agree_with_their_normals(string shape)
    {
        var (mesh, inside) = Make(shape);
        Assert.True(mesh.TriangleCount > 0);
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Positions[idx[i]], b = mesh.Positions[idx[i + 1]], c = mesh.Positions[idx[i + 2]];
            // Its direction follows from the corner order and its length is twice the triangle's
            // area, so a length near zero means a degenerate triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {i / 3} is degenerate");
            // Runs from the inner point to the triangle's centre. The sign test below is reliable
            // because the shapes are convex; a hollow shape could fail it with correct winding.
            var outward = (a + b + c) / 3f - inside;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {i / 3} of the {shape} faces inward");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[idx[i + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // Hard-edged shapes: every corner's normal is the face's own direction.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n) > 0.999f, $"normal of triangle {i / 3} corner {k} disagrees with its winding");
            }
        }
    }

    [Fact]
    public void Box_has_six_faces_of_its_size_with_full_texture_coordinates()
    {
        var mesh = MeshBuilder.Box(new Vector3(2f, 3f, 4f), new Vector3(1f, 0f, 0f));
        // Six faces with four corners each; corners are not shared between faces, since each face
        // needs its own normal.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        // Centre minus half the size: (1, 0, 0) - (1, 1.5, 2) = (0, -1.5, -2).
        Assert.Equal(new Vector3(0f, -1.5f, -2f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2f, 1.5f, 2f), mesh.Bounds.Max);
        var directions = mesh.Normals.Distinct().ToArray();
        Assert.Equal(6, directions.Length);
        Assert.All(mesh.Uvs!, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    [Fact]
    public void Grid_has_one_vertex_per_corner_and_two_triangles_per_cell()
    {
        var mesh = MeshBuilder.Plane(8f, 4f, 5, 3);
        // Five by three cells have six by four corners, and neighbouring cells share them.
        Assert.Equal(6 * 4, mesh.VertexCount);
        Assert.Equal(2 * 5 * 3, mesh.TriangleCount);
        Assert.Equal(new Vector3(-4f, 0f, -2f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4f, 0f, 2f), mesh.Bounds.Max);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector2(1f, 1f), mesh.Uvs![^1]);
    }

    [Fact]
    public void Computed_normals_of_shared_corners_are_smooth_and_point_out()
    {
        // A tetrahedron with shared corners, wound like the builder's shapes.
        var p = new[] { new Vector3(0f, 1f, 0f), new Vector3(-1f, -1f, -1f), new Vector3(1f, -1f, -1f), new Vector3(0f, -1f, 1f) };
        var center = (p[0] + p[1] + p[2] + p[3]) / 4f;
        var tris = new List<int>();
        // The corner order in these tuples does not matter, because the loop turns inward faces
        // round. For (0, 1, 2) the dot product is -2, so it is stored as 0, 2, 1.
        foreach (var (a, b, c) in new[] { (0, 1, 2), (0, 2, 3), (0, 3, 1), (1, 3, 2) })
        {
            var outward = Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), (p[a] + p[b] + p[c]) / 3f - center) > 0f;
            tris.AddRange(outward ? new[] { a, b, c } : new[] { a, c, b });
        }
        var mesh = new Mesh();
        // The zero normals are placeholders: SetGeometry wants one per position, and
        // ComputeNormals fills them in.
        mesh.SetGeometry(p, new Vector3[4], tris.ToArray());
        var version = mesh.Version;
        mesh.ComputeNormals();
        Assert.True(mesh.Version > version);
        for (var i = 0; i < 4; i++)
        {
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
            // Looser than for hard-edged shapes: a shared corner blends three faces, so its normal
            // need only lie within 60 degrees of the direction from the centre.
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(p[i] - center)) > 0.5f);
        }
    }

    [Fact]
    public void Geometry_changes_raise_the_version_and_refresh_the_bounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var version = mesh.Version;
        mesh.Positions[0] = new Vector3(10f, 0f, 0f);
        // Writing into the Positions array does not announce itself; this call raises the version
        // and recomputes the bounds.
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(10f, mesh.Bounds.Max.X);

        version = mesh.Version;
        mesh.SetColors(Enumerable.Repeat(Color.Black, mesh.VertexCount).ToArray());
        Assert.True(mesh.Version > version);
    }

    public static TheoryData<string> BadGeometry => new() { "normals", "colours", "uvs", "partial triangle", "index too high", "negative index" };

    [Theory]
    [MemberData(nameof(BadGeometry))]
    public void Inconsistent_geometry_is_refused_and_the_mesh_kept(string fault)
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var before = mesh.Version;
        var p = new Vector3[3];
        var n = new Vector3[3];
        var idx = new[] { 0, 1, 2 };
        // The lambdas only prepare the calls; nothing runs until Assert.Throws invokes the chosen
        // one. Each breaks a single rule for three vertices, such as index 3 where 2 is the
        // highest allowed.
        Action set = fault switch
        {
            "normals" => () => mesh.SetGeometry(p, new Vector3[2], idx),
            "colours" => () => mesh.SetGeometry(p, n, idx, colors: new Color[4]),
            "uvs" => () => mesh.SetGeometry(p, n, idx, uvs: new Vector2[1]),
            "partial triangle" => () => mesh.SetGeometry(p, n, new[] { 0, 1 }),
            "index too high" => () => mesh.SetGeometry(p, n, new[] { 0, 1, 3 }),
            _ => () => mesh.SetGeometry(p, n, new[] { 0, -1, 2 }),
        };
        Assert.Throws<ArgumentException>(set);
        // An unchanged version and the box's 24 vertices show that the input is checked before
        // anything is replaced.
        Assert.Equal(before, mesh.Version);
        Assert.Equal(24, mesh.VertexCount);
    }
}
