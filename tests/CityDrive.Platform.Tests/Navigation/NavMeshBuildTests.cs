using System.Numerics;
using CityDrive.Platform.Navigation;

namespace CityDrive.Platform.Tests.Navigation;

public class NavMeshBuildTests
{
    [Fact]
    public void Edges_join_along_shared_stretches_and_across_kerbs_but_not_walls()
    {
        var b = new NavigationMeshBuilder();
        // One long polygon along z = 0..4 beside two short ones that meet it in a T (no shared corners).
        b.AddPolygon([new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)], 1);
        b.AddPolygon([new(4, 0.15f, 0), new(6, 0.15f, 0), new(6, 0.15f, 2), new(4, 0.15f, 2)], 0);
        b.AddPolygon([new(4, 0.15f, 2), new(6, 0.15f, 2), new(6, 0.15f, 4), new(4, 0.15f, 4)], 0);
        // A wall top beside the road: too high to step onto.
        b.AddPolygon([new(-2, 3, 0), new(0, 3, 0), new(0, 3, 4), new(-2, 3, 4)], 0);
        var mesh = b.Build();

        Assert.Equal(4, mesh.PolygonCount);
        Assert.Equal(2, mesh.GetNeighbourCount(0));
        Assert.Equal(new[] { 1, 2 }, new[] { mesh.GetNeighbour(0, 0), mesh.GetNeighbour(0, 1) }.OrderBy(i => i));
        Assert.Equal(2, mesh.GetNeighbourCount(1)); // the road and the other sidewalk square
        Assert.Equal(0, mesh.GetNeighbourCount(3));
    }

    [Fact]
    public void A_concave_outline_is_split_and_every_polygon_is_stored_counter_clockwise()
    {
        var b = new NavigationMeshBuilder();
        // An L, given clockwise.
        var made = b.AddPolygon([new(0, 0, 0), new(0, 0, 4), new(2, 0, 4), new(2, 0, 2), new(4, 0, 2), new(4, 0, 0)], 0);
        var mesh = b.Build();

        Assert.True(made >= 4);
        var corners = new List<Vector3>();
        var area = 0f;
        for (var p = 0; p < mesh.PolygonCount; p++)
        {
            corners.Clear();
            mesh.GetCorners(p, corners);
            var a = Polygon2D.SignedArea(corners.ToArray().AsSpan());
            Assert.True(a > 0f);
            area += a;
        }
        Assert.Equal(12f, area, 3);
        Assert.Equal(-1, mesh.FindPolygon(new Vector3(3, 0, 3)));
        Assert.True(mesh.FindPolygon(new Vector3(1, 0, 3)) >= 0);
    }

    [Fact]
    public void Points_find_the_polygon_under_them_and_the_nearest_one_of_an_area()
    {
        var mesh = NavGrid.Build("SSRRSS");

        var onRoad = mesh.FindPolygon(NavGrid.At(2, 0, 0f));
        Assert.Equal(NavGrid.Road, mesh.GetArea(onRoad));
        Assert.Equal(-1, mesh.FindPolygon(NavGrid.At(2, 0, 5f)));

        var sidewalk = mesh.FindNearest(NavGrid.At(2, 0, 0f), 10f, NavGrid.Mask(NavGrid.Sidewalk), out var near);
        Assert.Equal(NavGrid.Sidewalk, mesh.GetArea(sidewalk));
        Assert.Equal(4f, near.X, 3); // the kerb of the left sidewalk, 1 m from the road cell's centre
        Assert.Equal(0.15f, near.Y, 3);
        Assert.Equal(-1, mesh.FindNearest(new Vector3(100, 0, 0), 5f, NavigationWorld.EveryArea, out _));
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(1f)]
    public void A_long_edge_across_many_cells_below_the_origin_joins_each_neighbour_once(float cellSize)
    {
        var b = new NavigationMeshBuilder(16, 64);
        // A road 60 m long from x = -40, and along its north edge a row of 3 m sidewalk squares (with no
        // corner on the road's), so each square shares a stretch of one edge that crosses many grid cells.
        b.AddPolygon([new(-40, 0, -10), new(20, 0, -10), new(20, 0, -6), new(-40, 0, -6)], 1);
        const int squares = 12;
        for (var i = 0; i < squares; i++)
        {
            float x0 = -38.5f + i * 3f;
            b.AddPolygon([new(x0, 0.15f, -6), new(x0 + 3, 0.15f, -6), new(x0 + 3, 0.15f, -3), new(x0, 0.15f, -3)], 0);
        }
        var mesh = b.Build(cellSize);

        Assert.Equal(squares, mesh.GetNeighbourCount(0));
        var roadNeighbours = Enumerable.Range(0, squares).Select(k => mesh.GetNeighbour(0, k)).OrderBy(k => k);
        Assert.Equal(Enumerable.Range(1, squares), roadNeighbours);
        for (var i = 1; i <= squares; i++)
        {
            var expected = new List<int> { 0 };
            if (i > 1) expected.Add(i - 1);
            if (i < squares) expected.Add(i + 1);
            var found = Enumerable.Range(0, mesh.GetNeighbourCount(i)).Select(k => mesh.GetNeighbour(i, k)).OrderBy(k => k);
            Assert.Equal(expected, found);
        }
    }

    [Fact]
    public void Each_side_of_a_shared_stretch_holds_its_portal_in_its_own_winding()
    {
        var b = new NavigationMeshBuilder();
        // A square beside a rectangle whose side has a corner half way along it: the square's one edge
        // meets two of the rectangle's, so each polygon has two portals to the same neighbour.
        b.AddPolygon([new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)], 0);
        b.AddPolygon([new(4, 0, 0), new(6, 0, 0), new(6, 0, 4), new(4, 0, 4), new(4, 0, 2)], 0);
        var mesh = b.Build();

        Assert.Equal(2, mesh.PolygonCount);
        Assert.Equal(new[] { 1, 1 }, new[] { mesh.GetNeighbour(0, 0), mesh.GetNeighbour(0, 1) });
        Assert.Equal(new[] { 0, 0 }, new[] { mesh.GetNeighbour(1, 0), mesh.GetNeighbour(1, 1) });
        var square = Portals(mesh, 0);
        var other = Portals(mesh, 1);
        // The stretches z 0..2 and 2..4 on x = 4, seen from either side: the same ends, the other way round.
        Assert.Equal(new[] { 2f, 2f }, square.Select(p => Vector3.Distance(p.A, p.B)).ToArray(), new FloatNear(1e-4f));
        foreach (var (a, e) in square)
        {
            Assert.Equal(4f, a.X, 4);
            Assert.Contains(other, o => Vector3.Distance(o.A, e) < 1e-4f && Vector3.Distance(o.B, a) < 1e-4f);
        }
        // Leaving the square eastwards (+x), its portal's A is on the right (south, -z) and B on the left.
        Assert.All(square, p => Assert.True(p.A.Z < p.B.Z));
    }

    private static (Vector3 A, Vector3 B)[] Portals(NavigationMesh mesh, int polygon) =>
        Enumerable.Range(mesh.AdjFirst[polygon], mesh.AdjFirst[polygon + 1] - mesh.AdjFirst[polygon]).Select(i => (mesh.AdjA[i], mesh.AdjB[i])).ToArray();

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void A_builder_given_nothing_builds_an_empty_mesh()
    {
        var mesh = new NavigationMeshBuilder().Build();

        Assert.Equal(0, mesh.PolygonCount);
        Assert.Equal(-1, mesh.FindPolygon(Vector3.Zero));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1600, 6400)]
    public void Corners_in_one_centimetre_weld_into_one_vertex_however_many_there_are(int polygons, int corners)
    {
        // A 40 by 40 grid of 1 m squares, each corner given by every square that has it, a few millimetres
        // apart; one square 3 cm off its place keeps corners of its own.
        var b = new NavigationMeshBuilder(polygons, corners);
        const int n = 40;
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            var jitter = ((x * 7 + z * 3) % 5 - 2) * 0.001f;
            var off = x == 7 && z == 9 ? 0.03f : 0f;
            b.AddPolygon([new(x + jitter + off, 0, z), new(x + 1 + off, 0, z + jitter), new(x + 1 + off, 0, z + 1), new(x + off, 0, z + 1 - jitter)], 0);
        }
        var mesh = b.Build();

        Assert.Equal((n + 1) * (n + 1) + 4, mesh.Vertices.Length);
        // The first corner given stays the vertex, and a corner shared by four squares is one id in each.
        Assert.Contains(new Vector3(-0.002f, 0f, 0f), mesh.Vertices);
        var shared = new HashSet<int>();
        foreach (var p in new[] { 0, 1, n, n + 1 })
            for (var i = mesh.PolyFirst[p]; i < mesh.PolyFirst[p + 1]; i++) shared.Add(mesh.PolyVerts[i]);
        Assert.Equal(9, shared.Count);
    }

    // A field of outlines with a kerb across it that shares corners, has concave ones and ones that weld down to nothing: its
    // links outnumber what a small builder's vertex room can borrow, and its counts are not the outlines'.
    private static List<Vector3[]> Outlines()
    {
        var outlines = new List<Vector3[]>();
        for (var z = 0; z < 12; z++)
        for (var x = 0; x < 12; x++)
        {
            float x0 = x * 2f, z0 = z * 2f, y = z < 6 ? 0f : 0.15f;
            if ((x * 5 + z) % 7 == 0)
                // An L over the square's left and top halves: cut into triangles.
                outlines.Add([new(x0, y, z0), new(x0 + 1, y, z0), new(x0 + 1, y, z0 + 1), new(x0 + 2, y, z0 + 1), new(x0 + 2, y, z0 + 2), new(x0, y, z0 + 2)]);
            else
                outlines.Add([new(x0, y, z0), new(x0 + 2, y, z0), new(x0 + 2, y, z0 + 2), new(x0 + 0.004f, y, z0 + 2), new(x0, y, z0 + 2)]);
        }
        // Corners a few millimetres apart: one vertex, so no polygon.
        outlines.Add([new(30, 0, 30), new(30.003f, 0, 30), new(30, 0, 30.002f)]);
        return outlines;
    }

    public static TheoryData<string> Rooms => new() { "grown", "expected", "exact", "short" };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_same_outlines_make_the_same_mesh_whatever_room_the_builder_began_with(string room)
    {
        var outlines = Outlines();
        var reference = new NavigationMeshBuilder();
        foreach (var o in outlines) reference.AddPolygon(o, 0);
        var want = reference.Build(3f);

        var b = room switch
        {
            "exact" => new NavigationMeshBuilder(want.PolygonCount, want.PolyVerts.Length, want.VertexCount),
            "short" => new NavigationMeshBuilder(3, 5, 2),
            _ => new NavigationMeshBuilder(),
        };
        if (room == "expected")
            foreach (var o in outlines) b.Expect(o);
        foreach (var o in outlines) b.AddPolygon(o, 0);
        var mesh = b.Build(3f);

        Assert.Equal(want.Vertices, mesh.Vertices);
        Assert.Equal(want.PolyFirst, mesh.PolyFirst);
        Assert.Equal(want.PolyVerts, mesh.PolyVerts);
        Assert.Equal(want.Areas, mesh.Areas);
        Assert.Equal(want.AdjFirst, mesh.AdjFirst);
        Assert.Equal(want.AdjPoly, mesh.AdjPoly);
        Assert.Equal(want.AdjA, mesh.AdjA);
        Assert.Equal(want.AdjB, mesh.AdjB);
        // The links overflow a vertex room grown by doubling: both the borrowed room and the links' own are used.
        Assert.True(mesh.AdjPoly.Length > 1.5 * System.Numerics.BitOperations.RoundUpToPowerOf2((uint)mesh.VertexCount), $"{mesh.AdjPoly.Length} links, {mesh.VertexCount} vertices");
    }

    [Fact]
    public void A_builder_makes_one_mesh_and_takes_expected_outlines_only_before_its_first_polygon()
    {
        var b = new NavigationMeshBuilder();
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        b.Expect(square);
        b.AddPolygon(square, 0);
        Assert.Throws<InvalidOperationException>(() => b.Expect(square));
        b.Build();
        // Its room is the mesh's now, or the build's scratch.
        Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Throws<InvalidOperationException>(() => b.AddPolygon(square, 0));

        // A sliver that welds down to two corners makes no polygon but has welded vertices: too late too.
        var late = new NavigationMeshBuilder();
        Assert.Equal(0, late.AddPolygon([new(0, 0, 0), new(1, 0, 0), new(1.003f, 0, 0.002f)], 0));
        Assert.Throws<InvalidOperationException>(() => late.Expect(square));
    }
}
