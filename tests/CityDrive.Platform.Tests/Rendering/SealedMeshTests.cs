/*
 * Checks what a Mesh keeps, packs and refuses once it is sealed, and what is left when its arrays
 * are released. Most tests write geometry with a MeshWriter, turn it into a mesh with ToMesh or
 * ToMeshesBySize, seal it there or by Seal, and then call ReleaseGeometry. After a release,
 * counts, runs and bounds still answer, but reading an array throws unless Seal was given a
 * function that remakes the mesh. Sealing through the writer also picks the compact form of
 * colours, normals, texture coordinates and indices where the values allow it. Two tests use the
 * physics fixture, whose Reset must come before the scene is built.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using Xunit;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Rendering;

public class SealedMeshTests
{
    /// <summary>
    /// A coloured box in the first slot and a triangle in the second, so there are two runs to
    /// compare. The colour is not white and some texture coordinates are not zero, so sealing in
    /// the writer has no cause to drop either.
    /// </summary>
    private static Mesh TwoSlotBox(bool seal = false)
    {
        var w = new MeshWriter(2);
        w.Box(new Vector3(1f, 2f, 3f), Vector3.UnitX, Vector3.UnitY * 2f, Vector3.UnitZ * 0.5f, new Color(0.2f, 0.4f, 0.6f));
        var top = w.Vertex(new Vector3(0f, 5f, 0f), Vector3.UnitY, Vector2.Zero);
        var a = w.Vertex(new Vector3(1f, 5f, 0f), Vector3.UnitY, Vector2.UnitX);
        var b = w.Vertex(new Vector3(0f, 5f, 1f), Vector3.UnitY, Vector2.UnitY);
        w.Triangle(top, a, b, slot: 1);
        return w.ToMesh("sealed", seal);
    }

    [Fact]
    public void A_released_mesh_keeps_its_counts_runs_and_bounds_and_refuses_its_arrays()
    {
        var mesh = TwoSlotBox();
        // Taken while the mesh is still open, because these values are what the released mesh must
        // go on reporting.
        var (vertices, triangles, bounds) = (mesh.VertexCount, mesh.TriangleCount, mesh.Bounds);
        var runs = new[] { mesh.GetSubMesh(0), mesh.GetSubMesh(1) };
        var version = mesh.Version;

        // An open mesh may still be edited, so the release is refused by returning false, without
        // a throw, and the arrays stay.
        Assert.False(mesh.ReleaseGeometry());
        Assert.True(mesh.HoldsGeometry);
        mesh.Seal();
        Assert.True(mesh.ReleaseGeometry());

        Assert.False(mesh.HoldsGeometry);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(bounds, mesh.Bounds);
        // The box is centred at (1, 2, 3) and reaches 1, 2 and 0.5 out from there, so its corner
        // is (2, 4, 3.5). The triangle at height 5 lifts the top to 5.
        Assert.Equal(new Vector3(2f, 5f, 3.5f), mesh.Bounds.Max);
        Assert.Equal(runs, new[] { mesh.GetSubMesh(0), mesh.GetSubMesh(1) });
        Assert.True(mesh.HasColors);
        Assert.True(mesh.HasUvs);
        // Neither sealing nor releasing changes the geometry, so the version must not move.
        Assert.Equal(version, mesh.Version);
        // Seal was called without a remake function, so there is nothing to rebuild the arrays
        // from and a read must throw instead of returning null or an empty array.
        Assert.Throws<InvalidOperationException>(() => mesh.Positions);
        Assert.Throws<InvalidOperationException>(() => mesh.Indices);
        Assert.Throws<InvalidOperationException>(() => mesh.Colors);
    }

    [Fact]
    public void A_released_mesh_with_a_remake_gives_a_late_reader_the_same_arrays_and_can_let_go_again()
    {
        // Counts the calls of the remake function over both passes of the loop, to prove it runs
        // when needed and no more than that.
        var runs = 0;
        foreach (var seal in new[] { false, true })
        {
            var mesh = TwoSlotBox(seal);
            // In the second pass the mesh is already sealed by the writer, and Seal must still
            // accept the remake function. The function builds with the same seal flag, so the
            // remade mesh holds its data in the same form as the first.
            mesh.Seal(() =>
            {
                runs++;
                return TwoSlotBox(seal);
            });
            // Copied before the release, so the comparison has data of its own to stand on.
            var (positions, indices, colors) = (mesh.Positions.ToArray(), mesh.Indices.ToArray(), mesh.Colors!.ToArray());
            Assert.True(mesh.ReleaseGeometry());
            Assert.False(mesh.HoldsGeometry);

            // This read finds the arrays gone and runs the remake. The reads of indices and
            // colours below find them held again and must not run it a second time.
            Assert.Equal(positions, mesh.Positions);
            Assert.True(mesh.HoldsGeometry);
            Assert.Equal(indices, mesh.Indices);
            Assert.Equal(colors, mesh.Colors!);
            // A restored mesh can be released again. RestoreGeometry then brings the arrays back
            // without anyone reading one.
            Assert.True(mesh.ReleaseGeometry());
            Assert.True(mesh.RestoreGeometry());
        }
        // Each pass remakes twice, once for the read and once for RestoreGeometry, so two passes
        // give 4.
        Assert.Equal(4, runs);
    }

    [Fact]
    public void A_remake_that_makes_other_geometry_is_refused_naming_the_mesh()
    {
        var mesh = TwoSlotBox();
        // A plain one-metre box has other counts and bounds than the mesh it claims to remake.
        // Accepting it would leave the kept counts and runs at odds with the arrays.
        mesh.Seal(() => MeshBuilder.Box(Vector3.One));
        Assert.True(mesh.ReleaseGeometry());
        var error = Assert.Throws<InvalidOperationException>(() => mesh.Positions);
        Assert.Contains("'sealed'", error.Message);
        // A refused remake must leave the mesh released, with none of the wrong geometry taken in.
        Assert.False(mesh.HoldsGeometry);
    }

    [Fact]
    public void Every_change_to_a_sealed_mesh_is_refused()
    {
        var mesh = TwoSlotBox();
        mesh.Seal();
        var version = mesh.Version;
        // The arguments are well formed, for example three positions, three normals and three
        // indices, so the exception comes from the seal and not from bad input.
        var changes = new Action[]
        {
            () => mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new Vector3[3], new[] { 0, 1, 2 }),
            () => mesh.SetSubMeshes(new[] { new SubMesh(0, 3) }),
            () => mesh.SetColors(null),
            () => mesh.ComputeNormals(),
            () => mesh.MarkChanged(),
        };
        foreach (var change in changes) Assert.Throws<InvalidOperationException>(change);
        // A refused change must leave no trace: same version, arrays still held.
        Assert.Equal(version, mesh.Version);
        Assert.True(mesh.HoldsGeometry);
    }

    [Fact]
    public void A_mesh_a_collider_reads_keeps_its_arrays_and_still_collides()
    {
        Reset();
        var ground = MeshGround(40f);
        // The collider has been given this mesh before it is sealed, and that use is what must
        // block the release.
        var mesh = ground.Mesh!;
        mesh.Seal();
        Assert.False(mesh.ReleaseGeometry());
        Assert.True(mesh.HoldsGeometry);

        var ball = Sphere(new Vector3(0f, 2f, 0f));
        Seconds(1.5f);
        // Dropped from height 2, the ball must be near 0.5 after a second and a half, held up by
        // the ground. This shows that the collider can still read the triangles after the refused
        // release.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_collider_given_a_mesh_already_released_collides_with_nothing_and_does_not_throw()
    {
        Reset();
        var mesh = MeshBuilder.Plane(40f, 40f, 4, 4);
        mesh.Seal();
        // Released before a collider has it and without a remake function, so the collider below
        // finds a mesh it cannot read.
        Assert.True(mesh.ReleaseGeometry());
        var o = new SceneObject("Ground");
        o.Attach<ColliderMesh>().Mesh = mesh;

        var ball = Sphere(new Vector3(0f, 2f, 0f));
        Seconds(1f);
        // Below zero means the ball fell through. The collider must do without a shape instead of
        // throwing during the simulation.
        Assert.True(ball.Position.Y < 0f);
    }

    /// <summary>
    /// The row with neither part white is left out, since the test on colour channels below covers
    /// meshes that keep their colours.
    /// </summary>
    public static TheoryData<bool, bool> WhiteParts => new()
    {
        { true, true },
        { true, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(WhiteParts))]
    public void A_sealed_writer_mesh_keeps_no_colours_when_all_it_holds_are_white(bool bigWhite, bool smallWhite)
    {
        var red = new Color(0.9f, 0.25f, 0.1f);
        Color big = bigWhite ? Color.White : red, small = smallWhite ? Color.White : red;
        var whole = BigAndSmall(big, small).ToMesh("whole", seal: true);
        // The size limit of 1 sends the 4 m quad to the coarse mesh and the 0.2 m quad to the fine
        // one.
        var (coarse, fine) = BigAndSmall(big, small).ToMeshesBySize("split", 1f, seal: true);

        // Each mesh is judged by its own content: the whole one is white if both quads are, the
        // split ones if their single quad is. With a white big quad and a red small one, coarse
        // drops its colours while whole and fine keep theirs.
        foreach (var (mesh, white) in new[] { (whole, bigWhite && smallWhite), (coarse!, bigWhite), (fine!, smallWhite) })
        {
            Assert.Equal(!white, mesh.HasColors);
            Assert.Equal(!white, mesh.HasByteColors);
            if (white) Assert.Null(mesh.Colors);
            else Assert.Contains(Mesh.PackBytes(red), mesh.ByteColors!);
        }
        // Only sealing lets them go: an open mesh may still be recoloured vertex by vertex.
        Assert.True(BigAndSmall(Color.White, Color.White).ToMesh("open").HasColors);
    }

    /// <summary>
    /// A single vertex decides for the whole mesh: with u at 0 all three coordinates are zero and
    /// can be dropped, with 0.5 they must all be kept.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void A_sealed_writer_mesh_keeps_texture_coordinates_only_when_one_is_not_zero(float u, bool kept)
    {
        var w = new MeshWriter();
        var a = w.Vertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        var b = w.Vertex(Vector3.UnitX, Vector3.UnitY, new Vector2(u, 0f));
        var c = w.Vertex(Vector3.UnitZ, Vector3.UnitY, Vector2.Zero);
        w.Triangle(a, b, c);

        // The open mesh keeps its coordinates even when they are all zero, so it is the sealing
        // that drops them. The same writer then makes the second mesh.
        Assert.True(w.ToMesh("open").HasUvs);
        var mesh = w.ToMesh("sealed", seal: true);
        Assert.Equal(kept, mesh.HasUvs);
        if (kept) Assert.Equal(new Vector2(u, 0f), mesh.Uvs![1]);
    }

    /// <summary>A one-slot writer: a big quad and a small one, each in its own colour.</summary>
    private static MeshWriter BigAndSmall(Color big, Color small)
    {
        var w = new MeshWriter();
        // Sides of 4 here and 0.2 below lie on either side of the size limit of 1 used by the
        // callers. Each quad adds four vertices of its own, which is why a caller can find a
        // vertex's colour by dividing its number by 4.
        w.Quad(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 4f), Vector3.UnitY, big);
        w.Quad(new Vector3(9f, 0f, 0f), new Vector3(9.2f, 0f, 0f), new Vector3(9.2f, 0f, 0.2f), new Vector3(9f, 0f, 0.2f), Vector3.UnitY, small);
        return w;
    }

    /// <summary>
    /// The value goes into the green channel of the small quad. A byte can hold 0 to 1, so 1 is the
    /// last value that fits, while 1.6 and -0.2 would be clipped and must stay as floats.
    /// </summary>
    public static TheoryData<float, bool> Channels => new()
    {
        { 0.3f, true },
        { 1f, true },
        { 1.6f, false }, // brighter than white: kept as floats, as the upload keeps it
        { -0.2f, false },
    };

    /// <summary>
    /// One colour out of range keeps the whole mesh it belongs to in floats, normals included. The
    /// split shows that the decision is made for each mesh and does not spread from fine to coarse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Channels))]
    public void A_sealed_writer_mesh_keeps_colours_as_the_uploaded_bytes_only_when_they_fit(float channel, bool asBytes)
    {
        var big = new Color(0.9f, 0.25f, 0.1f);
        var small = new Color(0.5f, channel, 0.75f, 0.5f);
        var whole = BigAndSmall(big, small).ToMesh("whole", seal: true);
        var (coarse, fine) = BigAndSmall(big, small).ToMeshesBySize("split", 1f, seal: true);

        foreach (var (mesh, colors) in new[] { (whole, new[] { big, small }), (coarse!, new[] { big }), (fine!, new[] { small }) })
        {
            Assert.True(mesh.IsSealed);
            Assert.True(mesh.HasColors);
            // Only the fine part holds the odd colour; the coarse one always fits.
            var fits = asBytes || mesh == coarse;
            // Colours and normals are packed together or not at all, so one flag answers for both.
            Assert.Equal(fits, mesh.HasByteColors);
            Assert.Equal(fits, mesh.HasPackedNormals);
            if (fits) Assert.All(mesh.PackedNormals!, bits => Assert.Equal(Mesh.PackNormal(Vector3.UnitY), bits));
            // Normals must read back as plain vectors whichever form is stored.
            Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                // Four vertices to a quad: in the whole mesh vertices 0 to 3 take the big colour
                // and 4 to 7 the small one. The split meshes have four vertices, so their index
                // stays 0.
                var expected = colors[v / 4];
                if (!fits)
                {
                    Assert.Equal(expected, mesh.Colors![v]);
                    continue;
                }
                Assert.Equal(Mesh.PackBytes(expected), mesh.ByteColors![v]);
                // Bytes lose a little: 0.9 of 255 is 229.5, which no byte holds. The expected
                // colour therefore makes the same trip through bytes before it is compared with
                // what the mesh reads back.
                expected.ToBytes(out var r, out var g, out var b, out var a);
                Assert.Equal(Color.FromBytes(r, g, b, a), mesh.Colors![v]);
            }
            Assert.Throws<InvalidOperationException>(() => mesh.SetColors(null));
            Assert.True(mesh.ReleaseGeometry());
            // The flag still says the mesh has colours after the release, though the arrays
            // themselves can no longer be read.
            Assert.True(mesh.HasColors);
            Assert.Throws<InvalidOperationException>(() => mesh.ByteColors);
            Assert.Throws<InvalidOperationException>(() => mesh.PackedNormals);
        }
    }

    [Fact]
    public void Sealed_geometry_keeps_its_runs_reads_its_normals_back_and_refuses_arrays_that_do_not_match()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One };
        // Four cases for packing: straight up, a slanted unit vector, one of length 5, and one of
        // no length that has no direction to keep.
        var given = new[] { Vector3.UnitY, new Vector3(-0.6f, 0f, 0.8f), new Vector3(0f, 3f, 4f), Vector3.Zero };
        var normals = given.Select(Mesh.PackNormal).ToArray();
        var indices = new[] { 0, 2, 1, 1, 2, 3 };
        var mesh = new Mesh();
        // Two runs of three indices cover the six exactly. Geometry set this way is sealed from
        // the start, as the last check in this test relies on.
        mesh.SetSealedGeometry(positions, normals, indices, new uint[4], null, [new SubMesh(0, 3), new SubMesh(3, 3)]);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new SubMesh(3, 3), mesh.GetSubMesh(1));
        // Within a tenth of a degree, unit length; a normal of no length reads as up.
        Assert.True(Vector3.Distance(given[1], mesh.Normals[1]) < 0.002f);
        // (0, 3, 4) has length 5, so it comes back divided by 5 as (0, 0.6, 0.8): packing keeps
        // the direction and drops the length.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.6f, 0.8f), mesh.Normals[2]) < 0.002f);
        Assert.Equal(Vector3.UnitY, mesh.Normals[3]);
        // Three normals for four positions, and below it three entries for four in the next array:
        // lengths must match the vertex count, or some vertices would have no value.
        Assert.Throws<ArgumentException>(() => new Mesh().SetSealedGeometry(positions, new uint[3], indices, null, null));
        Assert.Throws<ArgumentException>(() => new Mesh().SetSealedGeometry(positions, normals, indices, new uint[3], null));
        // These arrays do match, so the refusal comes from the mesh being sealed already.
        Assert.Throws<InvalidOperationException>(() => mesh.SetSealedGeometry(positions, normals, indices, null, null));
    }

    [Fact]
    public void A_sealed_writer_mesh_keeps_the_uploaded_sixteen_bit_indices_and_reads_them_back_as_written()
    {
        // Called twice so that the open and the sealed mesh are built from separate but equal
        // writers.
        MeshWriter TwoSlots()
        {
            var w = new MeshWriter(2);
            for (var i = 0; i < 40; i++)
            {
                var a = w.Vertex(new Vector3(i, 0f, 0f), Vector3.UnitY, Vector2.Zero);
                var b = w.Vertex(new Vector3(i + 1f, 0f, 0f), Vector3.UnitY, Vector2.Zero);
                var c = w.Vertex(new Vector3(i, 0f, 1f + i * 0.1f), Vector3.UnitY, Vector2.Zero);
                // Slots alternate, so a slot's triangles are scattered over the vertices and its
                // run has to be gathered from them. This gives indices that are not simply
                // counting up.
                w.Triangle(a, b, c, slot: i % 2);
            }
            return w;
        }
        var plain = TwoSlots().ToMesh("plain");
        var sealedMesh = TwoSlots().ToMesh("sealed", seal: true);
        Assert.False(plain.HasShortIndices);
        Assert.True(sealedMesh.HasShortIndices);
        Assert.Equal(plain.IndexCount, sealedMesh.IndexCount);
        // Narrowing each wide index to sixteen bits must give the stored array. There are 120
        // vertices, so no value is cut.
        Assert.Equal(plain.Indices.Select(i => (ushort)i), sealedMesh.ShortIndices!);
        Assert.Equal(plain.GetSubMesh(1), sealedMesh.GetSubMesh(1));
        Assert.Equal(plain.Indices, sealedMesh.Indices);

        var (coarse, fine) = BigAndSmall(Color.White, Color.White).ToMeshesBySize("split", 1f, seal: true);
        // Just the first IndexCount entries are compared, because quads written in order may share
        // an index array longer than the mesh needs.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, coarse!.ShortIndices!.AsSpan(0, coarse.IndexCount).ToArray());
        // The small quad was written as vertices 4 to 7, yet its indices start at 0 again, since
        // the fine mesh has vertices of its own.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, fine!.ShortIndices!.AsSpan(0, fine.IndexCount).ToArray());
        Assert.True(fine.ReleaseGeometry());
        Assert.Throws<InvalidOperationException>(() => fine.ShortIndices);
        // The index count must survive the release, when the array it describes is gone.
        Assert.Equal(6, fine.IndexCount);

        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var normals = new uint[3];
        // Index 3 points past three vertices, and below it two indices do not make a whole
        // triangle. Both are refused when set.
        Assert.Throws<ArgumentException>(() => new Mesh().SetSealedGeometry(positions, normals, new ushort[] { 0, 1, 3 }, null, null));
        Assert.Throws<ArgumentException>(() => new Mesh().SetSealedGeometry(positions, normals, new ushort[] { 0, 1 }, null, null));
    }

    /// <summary>
    /// The flag says whether the written indices equal the common run for quads, 0 1 2 0 2 3, then
    /// 4 5 6 4 6 7 and so on. Any other order needs an array of the mesh's own.
    /// </summary>
    public static TheoryData<string, bool> QuadWritings => new()
    {
        { "boxes", true },
        { "quads in two slots", true },
        { "quads then a triangle", false },
        { "indexed quads turned to their normals", false },
        { "a polygon sharing its corners", false },
    };

    [Theory]
    [MemberData(nameof(QuadWritings))]
    public void A_sealed_mesh_of_quads_in_order_shares_their_indices_and_reads_back_what_was_written(string writing, bool shared)
    {
        // Writes the named geometry afresh at each call, giving the open and the sealed mesh
        // separate writers.
        MeshWriter Write()
        {
            var w = new MeshWriter(2);
            switch (writing)
            {
                case "boxes":
                    // Every face of a box has four corners of its own, so two boxes in a row
                    // continue the quad pattern without a break.
                    w.Box(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Color.White);
                    w.UprightBox(new Vector3(5f, 0f, 0f), 30f, Vector3.One, new Color(0.5f, 0.2f, 0.1f));
                    break;
                case "quads in two slots":
                    // Corners taken round anticlockwise from above, so the triangles already face up.
                    w.FlatQuad(Vector3.Zero, Vector3.UnitZ, new Vector3(1f, 0f, 1f), Vector3.UnitX, Vector3.UnitY);
                    var a = w.Vertex(new Vector3(0f, 1f, 0f), Vector3.UnitY, Vector2.Zero);
                    var b = w.Vertex(new Vector3(0f, 1f, 1f), Vector3.UnitY, Vector2.UnitX);
                    var c = w.Vertex(new Vector3(1f, 1f, 1f), Vector3.UnitY, Vector2.One);
                    var d = w.Vertex(new Vector3(1f, 1f, 0f), Vector3.UnitY, Vector2.UnitY);
                    // This quad uses vertices 4 to 7 and follows the first slot's quad, so the
                    // pattern runs on across the two slots.
                    w.Quad(a, b, c, d, slot: 1);
                    break;
                case "quads then a triangle":
                    w.Box(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Color.White);
                    // A lone triangle after the quads means the mesh is no longer made of whole
                    // quads.
                    w.Triangle(new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(3f, 0f, 1f), Vector3.UnitY, Color.White);
                    break;
                case "indexed quads turned to their normals":
                    // Corners taken round clockwise from above under normals that point up: each triangle is turned.
                    var p = w.Vertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
                    var q = w.Vertex(Vector3.UnitX, Vector3.UnitY, Vector2.UnitX);
                    var r = w.Vertex(new Vector3(1f, 0f, 1f), Vector3.UnitY, Vector2.One);
                    var t = w.Vertex(Vector3.UnitZ, Vector3.UnitY, Vector2.UnitY);
                    w.Quad(p, q, r, t);
                    break;
                default:
                    w.Polygon([Vector3.Zero, Vector3.UnitX, new Vector3(1f, 0f, 1f), Vector3.UnitZ], Color.White);
                    break;
            }
            return w;
        }

        var open = Write().ToMesh("open");
        var sealedMesh = Write().ToMesh("sealed", seal: true);
        Assert.True(sealedMesh.HasShortIndices);
        // Compares the array objects themselves: equal contents would not show that the memory is
        // shared.
        Assert.Equal(shared, ReferenceEquals(sealedMesh.ShortIndices, QuadIndices.Pattern));
        Assert.Equal(open.IndexCount, sealedMesh.IndexCount);
        Assert.Equal(open.Indices, sealedMesh.Indices);
        // The shared array can be longer than this mesh, so it is cut to IndexCount before
        // comparing.
        Assert.Equal(open.Indices.Select(i => (ushort)i), sealedMesh.ShortIndices!.AsSpan(0, sealedMesh.IndexCount).ToArray());
        Assert.Equal(open.GetSubMesh(1), sealedMesh.GetSubMesh(1));
        // The shared indices are never the mesh's to change, nor let go with its arrays.
        Assert.True(sealedMesh.ReleaseGeometry());
        Assert.Equal(open.IndexCount, sealedMesh.IndexCount);
        // Looks at both ends of the first quad's six indices to see that releasing one mesh left
        // the array intact for the others that use it.
        Assert.Equal(0, QuadIndices.Pattern[0]);
        Assert.Equal(3, QuadIndices.Pattern[5]);
    }

    [Fact]
    public void A_sealed_writer_mesh_past_sixteen_bit_vertex_numbers_keeps_wide_indices()
    {
        var w = new MeshWriter();
        // 22000 triangles with three vertices each make 66000, more than the 65536 numbers sixteen
        // bits can hold.
        for (var i = 0; i < 22000; i++)
            w.Triangle(new Vector3(i, 0f, 0f), new Vector3(i + 1f, 0f, 0f), new Vector3(i, 0f, 1f), Vector3.UnitY, Color.White);
        var mesh = w.ToMesh("wide", seal: true);
        Assert.Equal(66000, mesh.VertexCount);
        Assert.False(mesh.HasShortIndices);
        // The last vertex number must come back whole; in sixteen bits 65999 would wrap round to
        // 463.
        Assert.Equal(65999, mesh.Indices[^1]);
    }
}
