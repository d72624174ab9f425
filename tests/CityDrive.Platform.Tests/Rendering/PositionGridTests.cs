/*
 * Checks PositionGrid, which stores a position as three 16-bit counts of a step from an origin,
 * and the meshes MeshWriter puts on such a grid when sealing. The first tests take boxes straight
 * to TryFit, then encode and decode points or expect a refusal. The rest build a city-like slab
 * with Slab and compare sealed meshes with unsealed ones, with their split parts, or with a
 * neighbour along a common edge.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Xunit;

namespace CityDrive.Platform.Tests.Rendering;

public class PositionGridTests
{
    /// <summary>
    /// The last box sits right at the limit: with a step of 1/256, 65 535 steps span 255.996, just
    /// enough for 255.99.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Fitting => new()
    {
        { new Vector3(-2.1f, -0.3f, -4.7f), new Vector3(2.1f, 1.6f, 4.7f) },          // a car
        { new Vector3(1200.3f, 0f, -850.1f), new Vector3(1390.7f, 87.5f, -690f) },     // a city block far from the centre
        { new Vector3(-40f, 0.15f, 10f), new Vector3(40f, 0.15f, 10.002f) },           // flat in height, a sliver deep
        { new Vector3(0f, 0f, 0f), new Vector3(255.99f, 1f, 1f) },                      // as wide as the coarsest step spans
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void A_fitted_grid_is_the_finest_power_of_two_lattice_holding_the_box_within_half_a_step(Vector3 min, Vector3 max)
    {
        Assert.True(PositionGrid.TryFit(new AxisBox(min, max), out var grid));

        for (var axis = 0; axis < 3; axis++)
        {
            var step = grid.Step[axis];
            Assert.True(step <= PositionGrid.CoarsestStep);
            // The low 23 bits of a float are its fraction, and they are all zero only when the
            // value is a power of two.
            Assert.Equal(0, BitConverter.SingleToInt32Bits(step) & 0x7FFFFF);             // a power of two
            // Origins on whole steps put all grids of equal step on one common lattice, which is
            // what lets neighbouring meshes round a seam point alike.
            Assert.Equal(MathF.Round(grid.Origin[axis] / step), grid.Origin[axis] / step); // a whole number of steps
            var extent = max[axis] - min[axis];
            // Half the step would need more counts than 16 bits hold. The car is 4.2 wide: at
            // 1/8192 that is about 34 400 counts, at 1/16384 about 68 800, over 65 535. Extents of
            // 0.01 or less are left out of this check.
            if (extent > 0.01f) Assert.True((max[axis] - grid.Origin[axis]) / (step / 2f) > ushort.MaxValue, $"axis {axis}: a step of {step} is not the finest");
        }
        Span<ushort> counts = stackalloc ushort[3];
        // Both extreme corners are tried because they lie nearest to the ends of the count range,
        // where a value could run below 0 or above 65 535.
        foreach (var p in new[] { min, max, Vector3.Lerp(min, max, 0.37f), new Vector3(min.X, max.Y, Lerp(min.Z, max.Z, 0.9f)) })
        {
            grid.Encode(p, counts);
            var back = grid.Decode(counts[0], counts[1], counts[2]);
            // Rounding to the nearest count is off by at most half a step on each axis; the extra
            // 0.1 % leaves room for float arithmetic.
            for (var axis = 0; axis < 3; axis++)
                Assert.True(MathF.Abs(back[axis] - p[axis]) <= grid.Step[axis] / 2f * 1.001f, $"{p} came back as {back}");
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The infinite, NaN and inverted boxes must be turned down with false as well, not with an
    /// exception or a useless grid.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Refused => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(300f, 1f, 1f) },                  // wider than 65 535 coarsest steps
        { new Vector3(0f, -150f, 0f), new Vector3(1f, 150f, 1f) },                // taller
        { new Vector3(0f, 0f, 0f), new Vector3(float.PositiveInfinity, 1f, 1f) },
        { new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 1f, 1f) },
        { new Vector3(1f, 1f, 1f), new Vector3(0f, 0f, 0f) },                     // empty
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_box_no_grid_spans_finely_enough_gets_none(Vector3 min, Vector3 max)
    {
        Assert.False(PositionGrid.TryFit(new AxisBox(min, max), out _));
    }

    // A block-sized slab of quads from x0 to x1, its top at y, in the colours the city seals.
    private static MeshWriter Slab(float x0, float x1, float y)
    {
        var w = new MeshWriter();
        // Runs for z 0, 37.3, 74.6, 111.9 and 149.2, so there are five quads and the slab ends at
        // 186.5. Each long edge therefore has six distinct points.
        for (var z = 0f; z < 150f; z += 37.3f)
            w.Quad(new Vector3(x0, y, z), new Vector3(x1, y, z), new Vector3(x1, y, z + 37.3f), new Vector3(x0, y, z + 37.3f), Vector3.UnitY, new Color(0.3f, 0.3f, 0.3f));
        w.Box(new Vector3((x0 + x1) / 2f, y + 20.0137f, 75.1f), new Vector3(3.3f, 0f, 0f), new Vector3(0f, 20f, 0f), new Vector3(0f, 0f, 4.1f), new Color(0.6f, 0.5f, 0.4f));
        return w;
    }

    [Fact]
    public void A_sealed_writer_mesh_keeps_its_positions_on_a_grid_and_reads_back_the_points_the_shader_draws()
    {
        var writer = Slab(1000.17f, 1120.93f, 0.15f);
        // The unsealed mesh from the same writer gives the exact points to measure the sealed ones
        // against, vertex by vertex.
        var given = writer.ToMesh("given").Positions;
        var mesh = writer.ToMesh("sealed", seal: true);

        Assert.True(mesh.HasGridPositions);
        var counts = mesh.GridPositions!;
        Assert.Equal(3 * mesh.VertexCount, counts.Length);
        var positions = mesh.Positions;
        var box = AxisBox.Empty;
        for (var i = 0; i < positions.Length; i++)
        {
            // Exact equality: what the mesh hands out must be the decoded counts themselves, not
            // the positions first written.
            Assert.Equal(mesh.Grid.Decode(counts[3 * i], counts[3 * i + 1], counts[3 * i + 2]), positions[i]);
            // Half a step on each of three axes adds up to at most √3 / 2, about 0.87 of a step,
            // and no step is larger than the coarsest.
            Assert.True(Vector3.Distance(given[i], positions[i]) < PositionGrid.CoarsestStep, $"{given[i]} moved to {positions[i]}");
            box = box.Include(positions[i]);
        }
        Assert.Same(positions, mesh.Positions);
        // The bounds must enclose the rounded points, which can lie slightly outside the ones
        // given.
        Assert.Equal(box, mesh.Bounds);
        Assert.True(mesh.ReleaseGeometry());
        // Bounds must outlive the geometry, so they cannot be worked out from positions at this
        // point.
        Assert.Equal(box, mesh.Bounds);

        // Split by size, each part fits a grid to the vertices it keeps.
        var (large, small) = Slab(0f, 90f, 0f).ToMeshesBySize("split", 50f, seal: true);
        Assert.True(large!.HasGridPositions && small!.HasGridPositions);
        Assert.True(small.Bounds.Size.X < 10f);
        // The small part is the box, 6.6 wide, which fits a step of 1/8192; the slab's 90 needs
        // 1/512. A grid shared by both parts would fail here.
        Assert.True(small.Grid.Step.X < large.Grid.Step.X);
        Assert.Equal(small.VertexCount * 3, small.GridPositions!.Length);
    }

    [Fact]
    public void Meshes_too_wide_for_a_grid_or_not_sealed_keep_their_positions_as_given()
    {
        // The first slab is sealed but 300 wide, more than a grid can span; the second would fit
        // but is not sealed. Either reason alone must leave the positions untouched.
        foreach (var (writer, seal) in new[] { (Slab(0f, 300f, 0f), true), (Slab(0f, 100f, 0f), false) })
        {
            var given = writer.ToMesh("given").Positions;
            var mesh = writer.ToMesh("kept", seal);
            Assert.False(mesh.HasGridPositions);
            Assert.Equal(given, mesh.Positions);
        }
    }

    [Fact]
    public void Neighbouring_sealed_meshes_with_equal_steps_meet_on_the_very_same_seam_points()
    {
        // Two blocks sharing the edge at x = 1100.3 (not on any grid): each rounds it, both to one point.
        var left = Slab(1000.1f, 1100.3f, 0.15f).ToMesh("left", seal: true);
        var right = Slab(1100.3f, 1210.7f, 0.15f).ToMesh("right", seal: true);
        // The seam check rests on this: widths of 100.2 and 110.4 both need a step of 1/512. With
        // different steps the two sides could round to different points.
        Assert.Equal(left.Grid.Step, right.Grid.Step);

        // The 0.01 window is wider than the rounding, so it finds the seam points wherever they
        // went; the sets then compare the floats exactly.
        var leftSeam = left.Positions.Where(p => MathF.Abs(p.X - 1100.3f) < 0.01f).Select(p => (p.X, p.Z)).ToHashSet();
        var rightSeam = right.Positions.Where(p => MathF.Abs(p.X - 1100.3f) < 0.01f && p.Y < 1f).Select(p => (p.X, p.Z)).ToHashSet();
        // Five quads have six points along the edge. The count also keeps two empty sets from
        // passing as equal.
        Assert.Equal(6, rightSeam.Count);
        Assert.True(leftSeam.SetEquals(rightSeam), $"left {string.Join(' ', leftSeam)}, right {string.Join(' ', rightSeam)}");
    }
}
