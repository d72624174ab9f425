/*
 * Checks generated meshes by geometry instead of by stored vertex lists: solids must be closed,
 * wound outward and have agreeing normals, and ribbons, dashes and quads must face the right way.
 * Combine is tested for the way it groups parts into sub-meshes. The rope tests drive a
 * RopeRenderer through its bones, either reading DrawnMesh directly or running engine frames, and
 * use Version and ReshapeCount to see when it was rebuilt. They reset the engine first because
 * they create scene objects.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>The solid shapes are closed, wound clockwise seen from outside, with normals that agree; the open ones face up.</summary>
public class MeshShapeTests
{
    public static TheoryData<string> Solids => new()
    {
        "box", "bevelled box", "flat bevelled box", "cylinder", "cone", "sphere", "capsule", "short capsule",
        "extruded L", "extruded clockwise square", "lathe vase", "lathe with caps", "combined", "combined mirrored",
    };

    /// <summary>
    /// Several shapes are edge cases. The flat bevelled box asks for a 0.3 bevel on a height of
    /// 0.1, the square's outline runs the opposite way round to the L's, and the capped lathe's
    /// profile ends off the axis, so it needs end faces to be closed. The mirrored cone is scaled
    /// by -1 in x, which reverses winding, so Combine has to turn the triangles back. It sits in
    /// the default arm, where an unlisted name would also end up.
    /// </summary>
    private static Mesh MakeSolid(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 3f)),
        "bevelled box" => MeshBuilder.BevelledBox(new Vector3(1.8f, 0.6f, 4.4f), 0.2f, new Vector3(1f, 0.5f, 0f), 3),
        "flat bevelled box" => MeshBuilder.BevelledBox(new Vector3(2f, 0.1f, 2f), 0.3f),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "cone" => MeshBuilder.Cone(1f, 2f, 10),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 9),
        "capsule" => MeshBuilder.Capsule(0.3f, 1.8f),
        "short capsule" => MeshBuilder.Capsule(0.5f, 0.4f),
        "extruded L" => MeshBuilder.Extrude(new Vector2[] { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3) }, 0f, 10f),
        "extruded clockwise square" => MeshBuilder.Extrude(new Vector2[] { new(0, 0), new(0, 2), new(2, 2), new(2, 0) }, -1f, 1f),
        "lathe vase" => MeshBuilder.Lathe(new Vector2[] { new(0f, 0f), new(0.6f, 0.1f), new(0.3f, 0.8f), new(0.5f, 1.4f), new(0f, 1.5f) }, 14),
        "lathe with caps" => MeshBuilder.Lathe(new Vector2[] { new(0.4f, 0f), new(0.5f, 1f), new(0.2f, 2f) }, 8, smooth: false),
        "combined" => MeshBuilder.Combine(new[]
        {
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(5f, 0f, 0f), 0),
            new MeshPart(MeshBuilder.Sphere(1f), Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f), 1),
        }),
        _ => MeshBuilder.Combine(new[] { new MeshPart(MeshBuilder.Cone(1f, 2f), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 3f, 0f)) }),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_outward_wound_and_their_normals_agree(string shape)
    {
        var mesh = MakeSolid(shape);
        Assert.True(mesh.TriangleCount > 0);
        var idx = mesh.Indices;
        var p = mesh.Positions;

        // Closed: every edge is met once in each direction (corners matched by position, as faces keep their own vertices).
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < idx.Length; t += 3)
        for (var k = 0; k < 3; k++)
        {
            // A directed edge from one corner to the next; the modulo leads the third corner back
            // to the first.
            var key = (Snap(p[idx[t + k]]), Snap(p[idx[t + (k + 1) % 3]]));
            edges[key] = edges.GetValueOrDefault(key) + 1;
        }
        // Compares the counts of both directions, so an edge used twice each way passes too; a
        // missing reverse edge counts as 0 and fails.
        foreach (var ((a, b), count) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"{shape}: the edge {a} -> {b} is not closed");

        // Outward: the signed volume of clockwise-from-outside triangles is positive.
        var volume = 0f;
        // Each term is six times the signed volume of the tetrahedron between the triangle and the
        // origin. The sum does not depend on where the origin lies because the edge check has
        // already shown the mesh to be closed. The 2 by 1 by 3 box gives 36, or a volume of 6 once
        // divided.
        for (var t = 0; t < idx.Length; t += 3)
            volume += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
        Assert.True(volume > 0f, $"{shape} is wound inward (volume {volume / 6f})");

        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} has no area");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[idx[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // Asks for the same side only, not the same direction, because smooth normals on
                // round shapes lean away from the flat triangle.
                Assert.True(Vector3.Dot(n, face) > 0f, $"{shape}: the normal of triangle {t / 3} corner {k} points against its face");
            }
        }
        Assert.Equal(mesh.VertexCount, mesh.Uvs!.Length);
    }

    /// <summary>
    /// Rounds to a ten-thousandth, so that corners computed along different routes become equal
    /// dictionary keys: 0.50003 and 0.5 both give 0.5. Details finer than that would merge, so test
    /// shapes must stay well above it.
    /// </summary>
    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X * 1e4f) / 1e4f, MathF.Round(v.Y * 1e4f) / 1e4f, MathF.Round(v.Z * 1e4f) / 1e4f);

    [Fact]
    public void Ribbons_follow_the_path_face_up_and_sit_to_the_right_when_offset()
    {
        // Ten units straight along +z, then a 45 degree turn to the right, so the strip is also
        // checked round a corner.
        var path = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 20f) };
        var road = MeshBuilder.Ribbon(path, 4f, offset: 1f, lift: 0.02f, metresPerRepeat: 2f);
        foreach (var n in road.Normals) Assert.Equal(Vector3.UnitY, n);
        for (var t = 0; t < road.Indices.Length; t += 3)
        {
            var a = road.Positions[road.Indices[t]];
            // Winding is checked apart from the normals: upward normals alone would not show a
            // triangle whose corners run the wrong way.
            var face = Vector3.Cross(road.Positions[road.Indices[t + 1]] - a, road.Positions[road.Indices[t + 2]] - a);
            Assert.True(face.Y > 0f, "a ribbon triangle faces down");
        }
        // Travelling along +z, right is +x: the strip spans x from -1 to 3 along its first leg.
        Assert.Equal(-1f, road.Positions[0].X, 4);
        // The strip has two vertices per path point, left then right: 1 - 4 / 2 = -1 and 1 + 4 / 2
        // = 3.
        Assert.Equal(3f, road.Positions[1].X, 4);
        Assert.All(road.Positions, q => Assert.Equal(0.02f, q.Y, 5));
        // v counts repeats along the strip: 10 m at one repeat per 2 m reaches 5 at the corner.
        Assert.Equal(5f, road.Uvs![2].Y, 3);
    }

    [Fact]
    public void Dashes_cover_the_dash_lengths_and_leave_the_gaps()
    {
        var line = MeshBuilder.DashedRibbon(new[] { Vector3.Zero, new Vector3(0f, 0f, 20f) }, 0.2f, dash: 3f, gap: 2f);
        var zs = line.Positions.Select(q => q.Z).Distinct().OrderBy(z => z).ToArray();
        // Dash and gap repeat every 5, so dashes start at 0, 5, 10 and 15. The last ends at 18,
        // and the remaining 2 up to the path's end is a gap.
        Assert.Equal(new[] { 0f, 3f, 5f, 8f, 10f, 13f, 15f, 18f }, zs.Select(z => MathF.Round(z, 3)));
        Assert.Equal(4 * 2, line.TriangleCount);
    }

    [Fact]
    public void Combining_keeps_one_sub_mesh_per_slot_and_places_each_part()
    {
        // A box has 12 triangles and so 36 indices, from which the sub-mesh ranges below follow.
        var box = MeshBuilder.Box(Vector3.One);
        var mesh = MeshBuilder.Combine(new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(10f, 0f, 0f), 1),
            new MeshPart(box, Matrix4x4.Identity, 0),
            new MeshPart(box, Matrix4x4.CreateTranslation(-10f, 0f, 0f), 1),
        });
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new SubMesh(0, 36), mesh.GetSubMesh(0));
        // The two parts for slot 1 were not neighbours in the input, yet share one run of 72
        // indices placed after slot 0's 36.
        Assert.Equal(new SubMesh(36, 72), mesh.GetSubMesh(1));
        Assert.Equal(-10.5f, mesh.Bounds.Min.X, 4);
        Assert.Equal(10.5f, mesh.Bounds.Max.X, 4);
        var slotOne = mesh.Indices.Skip(36).Select(i => mesh.Positions[i].X).ToArray();
        // Slot 1's boxes lie at x = 10 and -10 and reach in to 9.5, while a corner of slot 0's box
        // would be at 0.5 at most and fail.
        Assert.All(slotOne, x => Assert.True(MathF.Abs(x) > 9f));
    }

    [Fact]
    public void A_quad_faces_minus_z_and_sub_meshes_outside_the_indices_are_refused()
    {
        var quad = MeshBuilder.Quad(2f, 1f);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var face = Vector3.Cross(quad.Positions[quad.Indices[1]] - quad.Positions[quad.Indices[0]], quad.Positions[quad.Indices[2]] - quad.Positions[quad.Indices[0]]);
        Assert.True(face.Z < 0f);
        // Nine indices run past the end of the quad.
        Assert.Throws<ArgumentException>(() => quad.SetSubMeshes(new[] { new SubMesh(0, 9) }));
        // This range starts at index 1, which is not a multiple of 3 and so lies inside a
        // triangle.
        Assert.Throws<ArgumentException>(() => quad.SetSubMeshes(new[] { new SubMesh(1, 3) }));
        // The refused calls must leave the existing sub-mesh in place.
        Assert.Equal(1, quad.SubMeshCount);
    }

    [Fact]
    public void The_rope_tube_follows_its_bones_and_faces_out()
    {
        Engine.Reset();
        var bones = Enumerable.Range(0, 4).Select(i =>
        {
            var b = new SceneObject("bone " + i);
            b.Transform.Position = new Vector3(0f, 1f, i * 0.5f);
            return b.Transform;
        }).ToArray();
        var rope = new SceneObject("hose").Attach<RopeRenderer>();
        rope.Radius = 0.05f;
        rope.Bones = bones;
        // No frame has run yet, so the mesh has to be shaped by the time this property is read.
        var mesh = rope.DrawnMesh!;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            // The bones lie on a line along z at height 1, so taking away that height and dropping
            // z leaves the direction from the axis to the corner.
            var outward = new Vector3(a.X, a.Y - 1f, 0f);
            Assert.True(Vector3.Dot(face, outward) > 0f, "a rope triangle faces into the tube");
        }
        bones[3].Position = new Vector3(2f, 1f, 1.5f);
        // Read after the bone has moved and before the frame, so the rise below comes from the
        // frame's reshaping.
        var version = mesh.Version;
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(mesh.Version > version);
        Assert.True(rope.WorldBounds.Max.X > 2f);
    }

    [Fact]
    public void A_rope_out_of_view_is_reshaped_only_when_its_bones_leave_the_box_it_was_shaped_in()
    {
        Engine.Reset();
        var camera = new SceneObject("camera").Attach<Camera>();
        // The unrotated camera looks along +z, so the bones at z = 20 are in front of it.
        camera.Transform.Position = Vector3.Zero;
        var bones = Enumerable.Range(0, 4).Select(i =>
        {
            var b = new SceneObject("bone " + i);
            b.Transform.Position = new Vector3(0.5f * i, 1f, 20f);
            return b.Transform;
        }).ToArray();
        var rope = new SceneObject("hose").Attach<RopeRenderer>();
        rope.Bones = bones;
        Engine.Loop.RunFrames(3);
        Assert.True(rope.IsVisible);
        // Taken once the rope is visible. From here it is reshaped once per frame even though its
        // bones stand still, hence exactly 5 more after five frames.
        var shaped = rope.ReshapeCount;
        Engine.Loop.RunFrames(5);
        Assert.Equal(shaped + 5, rope.ReshapeCount);

        // Half a turn about y puts the rope behind the camera. The count is read again only after
        // two frames, when the rope is already out of view.
        camera.Transform.Angles = new Vector3(0f, 180f, 0f);
        Engine.Loop.RunFrames(2);
        Assert.False(rope.IsVisible);
        shaped = rope.ReshapeCount;
        // Moves inside the last shape's box cost nothing out of view.
        bones[1].Position = new Vector3(0.7f, 1f, 20f);
        // The bones span x from 0 to 1.5, so moving one from 0.5 to 0.7 stays inside the box.
        Engine.Loop.RunFrames(10);
        Assert.Equal(shaped, rope.ReshapeCount);
        // A bone out of that box reshapes it once, so its bounds still hold the rope.
        bones[3].Position = new Vector3(0f, 1f, 30f);
        Engine.Loop.RunFrames(10);
        // One reshape in ten frames: the new box holds the moved bone, so the later frames find
        // nothing outside it.
        Assert.Equal(shaped + 1, rope.ReshapeCount);
        Assert.False(rope.IsVisible);
        // Swung round into view, the new shape's bounds show it.
        bones[3].Position = new Vector3(0f, 1f, -20f);
        // The turned camera looks along -z, so a bone at z = -20 is in front of it. Had the bounds
        // not followed the bone, the rope would still count as out of view.
        Engine.Loop.RunFrames(2);
        Assert.True(rope.IsVisible);
    }

    [Fact]
    public void A_smoothed_rope_passes_through_its_bones_and_rounds_the_bend_between_them()
    {
        Engine.Reset();
        // A right-angled bend: down from (0, 2, 0) to the corner (0, 1, 0), then along x.
        Vector3[] at = [new(0f, 2f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f)];
        var bones = at.Select((p, i) =>
        {
            var b = new SceneObject("bone " + i);
            b.Transform.Position = p;
            return b.Transform;
        }).ToArray();
        var rope = new SceneObject("hose").Attach<RopeRenderer>();
        rope.Radius = 0.02f;
        rope.Sides = 4;
        rope.Smoothing = 3;
        rope.Bones = bones;
        var mesh = rope.DrawnMesh!;
        // Three bones plus three extra rings in each of the two gaps: 3 + 2 * 3 = 9.
        Assert.Equal(9, rope.RingCount);
        // Each ring has one vertex more than it has sides, so four sides take five.
        Assert.Equal(9 * 5, mesh.Positions.Length);
        // Averages the four side vertices and leaves out the ring's fifth, which would pull the
        // mean to one side.
        Vector3 Centre(int ring)
        {
            var sum = Vector3.Zero;
            for (var s = 0; s < 4; s++) sum += mesh.Positions[ring * 5 + s];
            return sum / 4f;
        }
        // With three rings between bones, bone b sits on ring b * 4, that is rings 0, 4 and 8.
        for (var b = 0; b < 3; b++) Assert.True(Vector3.Distance(at[b], Centre(b * 4)) < 1e-4f, "ring on bone " + b);
        // Between the first two bones the curve already bends for the third: off the straight line, and
        // through the corner bone it runs diagonally instead of turning on the spot.
        Assert.True(MathF.Abs(Centre(2).X) > 0.02f);
        // Rings 3 and 5 lie on either side of the corner's ring 4. A diagonal has x and y near 0.7
        // and -0.7, so both limits of 0.5 leave some room.
        var through = Vector3.Normalize(Centre(5) - Centre(3));
        Assert.True(through.X > 0.5f && through.Y < -0.5f, $"through the corner: {through}");
        // Straight pieces again without smoothing.
        rope.Smoothing = 0;
        // Read again after the change of Smoothing, which leaves one ring per bone.
        mesh = rope.DrawnMesh!;
        Assert.Equal(3 * 5, mesh.Positions.Length);
    }
}
