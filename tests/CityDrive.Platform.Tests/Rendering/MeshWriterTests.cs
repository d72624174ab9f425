/*
 * Builds small meshes through MeshWriter and checks what ToMesh and ToShapeMesh return: winding,
 * normals, colours, texture coordinates, slots and triangle counts. Most tests write shapes over
 * the corners A to D, turn the writer into a mesh and walk its indices three at a time, with
 * AssertEveryTriangleFaces as the common winding check. Later tests reuse a writer after Clear or
 * Release and compare its mesh with one from a fresh writer given the same calls. The tests share
 * only constant corners and static helpers, so they can run in any order.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>Whatever order the corners come in, the writer's triangles front the side asked for, slot by slot.</summary>
public class MeshWriterTests
{
    /// <summary>
    /// The corners of a level 2 by 1 rectangle. Taken as A, B, C, cross(B − A, C − A) is (0, −2,
    /// 0), so the order A, B, C, D fronts down, and a face asked to front up has to be turned by
    /// the writer.
    /// </summary>
    private static readonly Vector3 A = new(0f, 0f, 0f);
    private static readonly Vector3 B = new(2f, 0f, 0f);
    private static readonly Vector3 C = new(2f, 0f, 1f);
    private static readonly Vector3 D = new(0f, 0f, 1f);

    // The front of (a, b, c) is the side cross(b − a, c − a) points to.
    private static void AssertEveryTriangleFaces(Mesh mesh, Vector3 side)
    {
        // Without this a mesh that lost all its triangles would pass, since the loop below would
        // never run.
        Assert.NotEmpty(mesh.Indices);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // The comparison is strict, so a triangle without area, whose cross product is zero,
            // fails as well as one that faces away.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), side) > 0f, $"triangle {i / 3} faces away from {side}");
        }
    }

    /// <summary>
    /// Each shape is paired with both sides; the names are matched by the switch in the test, where
    /// anything but "triangle" and "quad" is written as a polygon.
    /// </summary>
    public static TheoryData<string, bool> FlatFaces => new()
    {
        { "triangle", true }, { "triangle", false }, { "quad", true }, { "quad", false },
        { "polygon", true }, { "polygon", false },
    };

    [Theory]
    [MemberData(nameof(FlatFaces))]
    public void Flat_faces_front_their_side_in_either_corner_order_with_its_unit_normal_and_colour(string shape, bool up)
    {
        var side = up ? Vector3.UnitY : -Vector3.UnitY;
        var red = new Color(1f, 0f, 0f);
        // A, B, C, D fronts down and D, C, B, A fronts up, so whichever side is asked for, one of
        // the two orders already fits and the other must be turned.
        foreach (var corners in new[] { new[] { A, B, C, D }, new[] { D, C, B, A } })
        {
            var w = new MeshWriter();
            switch (shape)
            {
                case "triangle": w.Triangle(corners[0], corners[1], corners[2], side, red); break;
                case "quad": w.Quad(corners[0], corners[1], corners[2], corners[3], side, red); break;
                default: w.Polygon(corners, red, up); break;
            }
            var mesh = w.ToMesh("face");
            AssertEveryTriangleFaces(mesh, side);
            // Exact equality: the normal must be the side that was passed in (or implied by up),
            // not one worked out from the corners with rounding.
            Assert.All(mesh.Normals, n => Assert.Equal(side, n));
            Assert.All(mesh.Colors!, c => Assert.Equal(red, c));
            // These calls pass no texture coordinates, and the mesh must then hold null rather
            // than an array of zeros.
            Assert.Null(mesh.Uvs);
        }
    }

    [Theory]
    // A level outline: one vertex a corner for all its triangles. A sloping one: corners of each triangle's own, facing its slope.
    [InlineData(0f, true, 5)]
    [InlineData(0f, false, 5)]
    [InlineData(0.5f, true, 9)]
    public void A_level_polygon_shares_its_corners_between_its_triangles_and_a_sloping_one_does_not(float rise, bool up, int vertices)
    {
        var side = up ? Vector3.UnitY : -Vector3.UnitY;
        // Five corners make 5 − 2 = 3 triangles. With rise 0 they can share 5 vertices; with rise
        // 0.5 the corners no longer lie in one plane, so each triangle needs its own normal and 3
        // × 3 = 9 vertices.
        Vector3[] outline = [new(0f, 0f, 0f), new(4f, 0f, 0f), new(5f, rise, 2f), new(2f, rise, 4f), new(-1f, 0f, 2f)];
        var w = new MeshWriter();
        w.Polygon(outline, Color.White, up);
        var mesh = w.ToMesh("outline");
        Assert.Equal(3, mesh.TriangleCount);
        Assert.Equal(vertices, mesh.VertexCount);
        AssertEveryTriangleFaces(mesh, side);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A dot product above 0.9999 allows about 0.8 degrees between the triangle's true
            // normal and the one stored at its corner, too little for a normal borrowed from a
            // neighbouring slope.
            for (var k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i + k]]) > 0.9999f, $"triangle {i / 3} corner {k} is lit as another slope");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_two_colour_quad_keeps_each_colour_on_its_own_edge_when_turned_to_face_either_side(bool up)
    {
        // Turning the quad to face the other way reorders its corners; the colours must go with them.
        var side = up ? Vector3.UnitY : -Vector3.UnitY;
        // The two colours differ in alpha as well as in red and blue, so an alpha value that
        // strays to the other edge is caught too.
        var near = new Color(1f, 0f, 0f, 0f);
        var far = new Color(0f, 0f, 1f, 1f);
        var w = new MeshWriter();
        w.Quad(A, B, C, D, side, near, far);
        var mesh = w.ToMesh("two colours");
        AssertEveryTriangleFaces(mesh, side);
        // Corners are told apart by position, not by index, because turning the quad may change
        // the order of its vertices. A and B lie at z 0 and take near; C and D lie at z 1 and take
        // far.
        for (var i = 0; i < mesh.Positions.Length; i++)
            Assert.Equal(mesh.Positions[i].Z < 0.5f ? near : far, mesh.Colors![i]);
    }

    [Fact]
    public void Indexed_triangles_turn_to_their_corners_normals_and_faces_without_area_are_dropped()
    {
        // The first normal has length 3, which shows that the writer scales what it is given to
        // unit length; the second, pointing down, asks for the opposite winding.
        foreach (var normal in new[] { Vector3.UnitY * 3f, -Vector3.UnitY })
        {
            var w = new MeshWriter();
            var a = w.Vertex(A, normal, Vector2.Zero);
            var b = w.Vertex(B, normal, Vector2.UnitX);
            var c = w.Vertex(C, normal, Vector2.One);
            var d = w.Vertex(D, normal, Vector2.UnitY);
            // This overload takes vertex indices and no side, so the facing can come only from the
            // normals stored with those vertices.
            w.Quad(a, b, c, d);
            // The new vertex (1, 0, 0) lies on the line from A to B, so the triangle has no area.
            // Were it kept, the count below would be 9 indices instead of 6.
            w.Triangle(a, b, w.Vertex(new Vector3(1f, 0f, 0f), normal, Vector2.Zero));
            var mesh = w.ToMesh("quad");
            Assert.Equal(6, mesh.Indices.Length);
            AssertEveryTriangleFaces(mesh, normal);
            Assert.All(mesh.Normals, n => Assert.Equal(Vector3.Normalize(normal), n));
            Assert.Null(mesh.Colors);
            // Vertex c was written third and must still be at index 2: turning a triangle changes
            // its indices, not the order of the vertices.
            Assert.Equal(Vector2.One, mesh.Uvs![2]);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangles_over_vertices_written_long_before_turn_to_those_vertices_own_normals(bool seal)
    {
        // Quads facing up or down in an uneven pattern, some in runs of one facing, their triangles made
        // only once every vertex is written: each reads normals far back among the others.
        var up = new[] { true, false, false, true, true, true, false, true, false, false, false, true, false };
        var w = new MeshWriter();
        var corners = new List<(int A, int B, int C, int D)>();
        for (var q = 0; q < up.Length; q++)
        {
            var normal = up[q] ? Vector3.UnitY : -Vector3.UnitY;
            // Each quad is lifted to its own whole height, so the check below can tell from a
            // vertex's Y which quad a triangle belongs to.
            var lift = Vector3.UnitY * q;
            corners.Add((w.Vertex(A + lift, normal, Vector2.Zero), w.Vertex(B + lift, normal, Vector2.Zero), w.Vertex(C + lift, normal, Vector2.Zero), w.Vertex(D + lift, normal, Vector2.Zero)));
        }
        // Backwards and alternating ends, so that neither the last run nor the next one holds the answer.
        for (var i = 0; i < up.Length; i++)
        {
            // For 13 quads this gives 12, 0, 11, 1, 10 and so on down to 6, naming each quad
            // exactly once.
            var q = i % 2 == 0 ? up.Length - 1 - i / 2 : i / 2;
            var (a, b, c, d) = corners[q];
            w.Quad(a, b, c, d);
        }
        var mesh = w.ToMesh("stack", seal);
        // Two triangles a quad, none lost: a triangle dropped by mistake would otherwise go
        // unnoticed by the facing check.
        Assert.Equal(up.Length * 6, mesh.Indices.Length);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var p0 = mesh.Positions[mesh.Indices[t]];
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - p0, mesh.Positions[mesh.Indices[t + 2]] - p0);
            // Rounding absorbs any small shift that sealing gives the positions; heights are a
            // whole unit apart, so the quad is still found.
            var quad = (int)MathF.Round(p0.Y);
            Assert.True(up[quad] ? face.Y > 0f : face.Y < 0f, $"quad {quad} faces {face}");
        }
        // Vertices keep the order they were written in, four to a quad, so vertex 9 belongs to
        // quad 9 / 4 = 2.
        for (var v = 0; v < mesh.VertexCount; v++)
            Assert.Equal(up[v / 4] ? 1f : -1f, mesh.Normals[v].Y, 3);
    }

    [Fact]
    public void Slots_come_out_in_slot_order_empty_ones_included_and_one_slot_makes_no_sub_meshes()
    {
        var w = new MeshWriter(3);
        var square = MeshBuilder.Quad(1f, 1f);
        w.Add(square, Matrix4x4.Identity, 2);
        w.Add(square, Matrix4x4.CreateTranslation(5f, 0f, 0f), 0);
        w.Add(square, Matrix4x4.CreateTranslation(9f, 0f, 0f), 7); // past the last slot: into the last
        var mesh = w.ToMesh("slots");
        Assert.Equal(3, mesh.SubMeshCount);
        // A SubMesh here is a start and a count of indices. One square is 6 indices, so slot 0
        // covers 0 to 5, slot 1 is empty at 6, and slot 2 holds two squares, 12 indices from 6 on.
        Assert.Equal(new SubMesh(0, 6), mesh.GetSubMesh(0));
        Assert.Equal(new SubMesh(6, 0), mesh.GetSubMesh(1));
        Assert.Equal(new SubMesh(6, 12), mesh.GetSubMesh(2));
        // The square moved to x 5 was added second, yet its indices come first because it went
        // into slot 0: slot order wins over the order of the calls.
        Assert.InRange(mesh.Positions[mesh.Indices[0]].X, 4f, 6f);

        var single = new MeshWriter();
        Assert.True(single.IsEmpty);
        // Slot 1 is past the end of a writer with one slot, so the square lands in slot 0 and
        // still makes a single sub-mesh.
        single.Add(square, Matrix4x4.Identity, 1);
        Assert.False(single.IsEmpty);
        Assert.Equal(1, single.ToMesh("one").SubMeshCount);
    }

    [Fact]
    public void The_triangle_count_is_that_of_the_mesh_it_makes_across_slots_without_the_dropped_faces()
    {
        var w = new MeshWriter(2);
        Assert.Equal(0, w.TriangleCount);
        w.Add(MeshBuilder.Quad(1f, 1f), Matrix4x4.Identity, 1);
        var a = w.Vertex(A, Vector3.UnitY, Vector2.Zero);
        var b = w.Vertex(B, Vector3.UnitY, Vector2.Zero);
        var c = w.Vertex(C, Vector3.UnitY, Vector2.Zero);
        w.Triangle(a, b, c);
        // No area: dropped, so not counted.
        w.Triangle(a, a, b);
        w.Quad(A, B, C, D, Vector3.UnitY, Color.White);
        // The first and last corner are the same point, so the overload taking positions must drop
        // this face just as the indexed one does.
        w.Triangle(A, B, A, Vector3.UnitY, Color.White);
        // The square gives 2, the indexed triangle 1 and the quad 2; the two faces without area
        // add nothing, which makes 5.
        Assert.Equal(5, w.TriangleCount);
        Assert.Equal(w.TriangleCount, w.ToMesh("counted", seal: true).TriangleCount);
        w.Clear();
        Assert.Equal(0, w.TriangleCount);
    }

    [Fact]
    public void Writers_filled_into_a_released_writers_room_make_the_meshes_fresh_writers_make()
    {
        // Height, turn, place and colour change from box to box, so data left over from another
        // writer, or put at the wrong index, shows up as a difference.
        static void Fill(MeshWriter w, int boxes, float shift)
        {
            for (var i = 0; i < boxes; i++)
                w.UprightBox(new Vector3(i * 3f + shift, 0f, shift), i * 7f, new Vector3(1f, 2f + i % 3, 1f), new Color(0.1f * (i % 10), 0.5f, 0.2f));
        }
        static void AssertSame(Mesh expected, Mesh actual)
        {
            Assert.Equal(expected.Positions, actual.Positions);
            Assert.Equal(expected.Normals, actual.Normals);
            Assert.Equal(expected.Colors, actual.Colors);
            Assert.Equal(expected.Indices, actual.Indices);
        }
        MeshWriter Fresh(int boxes, float shift)
        {
            var w = new MeshWriter();
            Fill(w, boxes, shift);
            return w;
        }

        // Enough boxes for chunks of several sizes, then fewer into the room they leave.
        var big = Fresh(300, 0f);
        // The mesh is made before the release and compared again at the end, after other writers
        // have been filled. It must therefore hold its own data, not a view into the writer's
        // room.
        var before = big.ToMesh("big");
        big.Release();
        Assert.True(big.IsEmpty);
        Assert.Equal(0, big.VertexCount);
        // The order matters: this writer has to be filled after the release above, or there would
        // be no freed room for it to take up.
        var next = Fresh(40, 5f);
        // The released writer writes again as a new one would, into room of its own.
        Fill(big, 300, 0f);
        // Expected values come from a writer that got the same calls, so the test does not depend
        // on how a box is laid out in vertices.
        AssertSame(Fresh(40, 5f).ToMesh("fresh"), next.ToMesh("next"));
        AssertSame(before, big.ToMesh("again"));
        next.Release();
        big.Release();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cleared_writer_makes_the_next_mesh_as_a_fresh_writer_does_whatever_the_last_one_held(bool seal)
    {
        var red = new Color(0.9f, 0.1f, 0.1f);
        var blue = new Color(0.1f, 0.2f, 0.9f);
        // Ends in blue, with texture coordinates and colours both.
        static void First(MeshWriter w, Color a, Color b)
        {
            w.FlatQuad(A, B, C, D, Vector3.UnitY);
            w.Quad(A + Vector3.UnitY, B + Vector3.UnitY, C + Vector3.UnitY, D + Vector3.UnitY, Vector3.UnitY, a, b);
        }
        // Starts uncoloured, then goes on in the colour the first one ended in, then another.
        static void Second(MeshWriter w, Color a, Color b)
        {
            var v0 = w.Vertex(A, Vector3.UnitY, Vector2.Zero);
            var v1 = w.Vertex(B, Vector3.UnitY, Vector2.Zero);
            var v2 = w.Vertex(C, Vector3.UnitY, Vector2.Zero);
            w.Triangle(v0, v1, v2);
            w.Box(new Vector3(0f, 3f, 0f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, b);
            w.Quad(A, B, C, D, Vector3.UnitY, a);
        }

        var reused = new MeshWriter();
        First(reused, red, blue);
        // The mesh itself is not needed, but making it is part of the use that Clear must wipe
        // out, along with whatever ToMesh leaves behind in the writer.
        reused.ToMesh("first", seal);
        reused.Clear();
        Second(reused, red, blue);
        var again = reused.ToMesh("second", seal);
        var fresh = new MeshWriter();
        Second(fresh, red, blue);
        var alone = fresh.ToMesh("second", seal);

        Assert.Equal(alone.Positions, again.Positions);
        Assert.Equal(alone.Indices, again.Indices);
        Assert.Equal(alone.Uvs, again.Uvs);
        Assert.Equal(alone.Colors, again.Colors);
        // The first three vertices were written before any colour was given. Once a later shape
        // brings colours, they must read white, not the blue in which the first mesh ended.
        Assert.Equal(Color.White, again.Colors![0]);
        // The triangle took vertices 0 to 2, so index 3 is the first one of the blue box. Two
        // decimals are compared because the same check also runs on the sealed mesh.
        Assert.Equal(blue.r, again.Colors[3].r, 2);
        Assert.Equal(red.r, again.Colors[^1].r, 2);
    }

    [Fact]
    public void A_shape_mesh_holds_the_drawn_meshes_positions_and_triangles_and_makes_normals_only_when_read()
    {
        var w = new MeshWriter(2);
        w.Box(new Vector3(1f, 2f, 3f), new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 0.5f), Color.Red);
        w.Add(MeshBuilder.Quad(1f, 1f), Matrix4x4.CreateTranslation(5f, 0f, 0f), 1);
        var drawn = w.ToMesh("drawn");
        // Made from the same writer after ToMesh, so making a mesh must leave the written shapes
        // in place.
        var shape = w.ToShapeMesh("shape");
        Assert.Equal(drawn.Positions, shape.Positions);
        Assert.Equal(drawn.Indices, shape.Indices);
        Assert.Equal(drawn.Bounds, shape.Bounds);
        Assert.False(shape.HasColors);
        Assert.False(shape.HasUvs);
        // The writer has two filled slots, but a shape mesh joins them into one sub-mesh while
        // keeping the order of the indices.
        Assert.Equal(1, shape.SubMeshCount);

        // Read, the normals are whole and smooth over the shared corners, as computed ones are.
        var normals = shape.Normals;
        Assert.Equal(shape.VertexCount, normals.Length);
        // Replaces the flat normals the writer gave the drawn mesh with computed ones, the same
        // kind the shape mesh makes on its first read.
        drawn.ComputeNormals();
        Assert.Equal(drawn.Normals, normals);
        // A second read returns the same array, so the normals are worked out once and then kept.
        Assert.Same(normals, shape.Normals);
        // Index 1 points past the only vertex, and SetShape must refuse it. Assert.Throws wants
        // exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => new Mesh().SetShape([Vector3.Zero], [0, 0, 1]));
    }

    [Fact]
    public void A_placed_mesh_keeps_its_front_outside_even_through_a_mirroring_matrix()
    {
        var square = MeshBuilder.Quad(1f, 1f);
        var front = square.Normals[0];
        // The determinants are 6, −1 and −2. A negative one mirrors the square and reverses its
        // winding, so Add has to turn the triangles back for those two.
        foreach (var matrix in new[] { Matrix4x4.CreateScale(2f, 1f, 3f), Matrix4x4.CreateScale(-1f, 1f, 1f), Matrix4x4.CreateScale(1f, 1f, -2f) })
        {
            var w = new MeshWriter();
            w.Add(square, matrix);
            var mesh = w.ToMesh("placed");
            var normal = mesh.Normals[0];
            Assert.Equal(1f, normal.Length(), 5);
            // Under uneven scaling a normal stays square to its face only when transformed by the
            // inverse transpose, and it must be scaled to unit length afterwards.
            Assert.Equal(Vector3.Normalize(Vector3.TransformNormal(front, Matrix4x4.Transpose(Invert(matrix)))), normal);
            AssertEveryTriangleFaces(mesh, normal);
        }
    }

    private static Matrix4x4 Invert(Matrix4x4 m)
    {
        // The returned success flag can be ignored because the matrices passed in here are
        // scalings without a zero factor, which have an inverse.
        Matrix4x4.Invert(m, out var inverse);
        return inverse;
    }
}
