/*
 * Checks the four race layouts against the city's plan and road mesh, and the route smoothing
 * against a small hand-made junction. Each layout test takes its race by name from Races and
 * builds the layout anew through Layout. The geometry helpers work on the ground plane, with world
 * x and z as the vector's X and Y: Crosses tests a route segment against a building, and Overlap
 * tests two brake zones against each other. Both expect convex quads whose corners run round the
 * outline in order.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.Tests.content;

/// <summary>The races' layouts on the game's city: routes on the road and clear of buildings, grids on the road, brake zones apart.</summary>
public sealed class RaceCoursesTests : IClassFixture<CityPlanFixture>
{
    /// <summary>
    /// The plan and mesh come from a class fixture, made once and shared by the tests of this
    /// class, so no test may change them.
    /// </summary>
    private readonly CityPlanFixture city;

    public RaceCoursesTests(CityPlanFixture city) => this.city = city;

    public static TheoryData<string, int> Races => new()
    {
        { "circuit", RaceCourses.CircuitRacers },
        { "drag", RaceCourses.DragRacers },
        { "time_trial", RaceCourses.TimeTrialRacers },
        { "night", RaceCourses.NightRacers },
    };

    /// <summary>
    /// Night is the fallback arm, so a new or misspelt name in Races would quietly be tested as the
    /// night race unless it gets an arm of its own.
    /// </summary>
    private RaceLayout Layout(string race) => race switch
    {
        "circuit" => RaceCourses.Circuit(city.Plan, city.Mesh),
        "drag" => RaceCourses.Drag(city.Plan),
        "time_trial" => RaceCourses.TimeTrial(city.Plan, city.Mesh),
        _ => RaceCourses.Night(city.Plan, city.Mesh),
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void Every_segment_runs_on_the_road_and_through_no_building(string race, int racers)
    {
        var layout = Layout(race);
        Assert.True(layout.Waypoints.Count >= 2);
        var footprints = Footprints();
        foreach (var (a, b) in layout.Segments())
        {
            // Rounding up keeps the samples at most 1 m apart: 12.3 m gives 13 steps and 14
            // samples. A segment of no length gives n = 0, where Math.Max avoids dividing by zero.
            var n = (int)MathF.Ceiling(Vector3.Distance(a, b));
            for (var i = 0; i <= n; i++)
            {
                var q = Vector3.Lerp(a, b, i / (float)Math.Max(1, n));
                Assert.True(RaceRoutes.OnRoad(city.Mesh, q), $"{race}: ({q.X:0.0}, {q.Z:0.0}) is off the road");
            }
            foreach (var f in footprints) Assert.False(Crosses(a, b, f), $"{race}: the segment from ({a.X:0}, {a.Z:0}) runs through a building");
        }
        // The rows of Races carry two values, so the parameter has to be there although this check
        // makes no use of it.
        _ = racers;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_grid_has_a_place_on_the_road_for_every_racer_facing_down_the_route(string race, int racers)
    {
        var layout = Layout(race);
        Assert.True(layout.Grid.Count >= racers);
        // On a closed course the last waypoint is the line just behind the grid, so cars are aimed
        // at the second waypoint; an open one is aimed at its end.
        var target = layout.Closed ? layout.Waypoints[1] : layout.Waypoints[^1];
        foreach (var slot in layout.Grid)
        {
            Assert.True(RaceRoutes.OnRoad(city.Mesh, slot.Position), $"{race}: a grid place is off the road");
            // Yaw is in degrees from +Z towards +X: 0 gives (0, 0, 1) and 90 gives (1, 0, 0). A
            // dot product over 0.95 allows about 18 degrees off the target.
            var facing = new Vector3(MathF.Sin(slot.Yaw * MathF.PI / 180f), 0f, MathF.Cos(slot.Yaw * MathF.PI / 180f));
            Assert.True(Vector3.Dot(facing, Vector3.Normalize(target - slot.Position)) > 0.95f, $"{race}: a car on the grid does not face its way");
        }
        for (var i = 0; i < layout.Grid.Count; i++)
            for (var k = i + 1; k < layout.Grid.Count; k++)
                Assert.True(Vector3.Distance(layout.Grid[i].Position, layout.Grid[k].Position) > 3f, $"{race}: two grid places overlap");
        if (!layout.Closed) return;
        // The line is the last waypoint; the grid stands between it and the first, just past it.
        var line = layout.Waypoints[^1];
        var first = layout.Waypoints[0];
        var along = Vector3.Normalize(first - line);
        foreach (var slot in layout.Grid)
        {
            // Signed distance past the line: a place behind the line comes out negative and fails.
            // With 40 m from the line to the first waypoint, 0.5 to 39.5 passes.
            var s = Vector3.Dot(slot.Position - line, along);
            Assert.InRange(s, 0.5f, Vector3.Distance(first, line) - 0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Brake_zones_lie_apart_before_bends_with_a_speed_the_bend_takes(string race, int racers)
    {
        var layout = Layout(race);
        _ = racers;
        // An open course may have no brake zones, and then the loops below have nothing to check.
        if (layout.Closed) Assert.NotEmpty(layout.BrakeZones);
        foreach (var z in layout.BrakeZones)
        {
            Assert.InRange(z.Speed, RaceRoutes.SlowestBend, RaceRoutes.FastBend);
            Assert.True(z.To > z.From);
        }
        for (var i = 0; i < layout.BrakeZones.Count; i++)
            for (var k = i + 1; k < layout.BrakeZones.Count; k++)
                Assert.False(Overlap(Corners(layout.BrakeZones[i]), Corners(layout.BrakeZones[k])), $"{race}: brake zones {i + 1} and {k + 1} overlap");
    }

    private List<Vector2[]> Footprints()
    {
        var list = new List<Vector2[]>();
        foreach (var block in city.Plan.Blocks)
            foreach (var b in block.Buildings)
            {
                // A new array for each building, since Corners writes into the one it is given; a
                // shared array would leave every entry of the list showing the last building.
                var c = new Vector2[4];
                b.Corners(c);
                list.Add(c);
            }
        return list;
    }

    /// <summary>
    /// Half the length along the yaw and half the width across it, added to the centre. At yaw 0,
    /// length 10 and width 6 the offsets are (3, 5), (-3, 5), (-3, -5) and (3, -5), in order round
    /// the outline, so neighbours in the array form the edges Overlap needs.
    /// </summary>
    private static Vector2[] Corners(RaceBrakeZone z)
    {
        var r = z.Yaw * MathF.PI / 180f;
        var f = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (z.Length / 2f);
        var s = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (z.Width / 2f);
        var c = new Vector2(z.Center.X, z.Center.Z);
        return [c + f + s, c + f - s, c - f - s, c - f + s];
    }

    // Separating axes of two convex quads.
    private static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (var i = 0; i < poly.Length; i++)
            {
                var e = poly[(i + 1) % poly.Length] - poly[i];
                // The edge's normal is left at its own length, as both quads are projected on the
                // same axis and just the order of the values matters.
                var axis = new Vector2(-e.Y, e.X);
                var (amin, amax) = Project(a, axis);
                var (bmin, bmax) = Project(b, axis);
                // One axis with a gap proves the quads apart. Ranges that merely touch count as
                // apart, so zones may share an edge.
                if (amax <= bmin || bmax <= amin) return false;
            }
        return true;
    }

    /// <summary>
    /// The range a shape covers along the axis, as its smallest and largest dot product.
    /// </summary>
    private static (float, float) Project(Vector2[] p, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in p)
        {
            var d = Vector2.Dot(v, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }

    private static bool Crosses(Vector3 a3, Vector3 b3, Vector2[] quad)
    {
        var a = new Vector2(a3.X, a3.Z);
        var b = new Vector2(b3.X, b3.Z);
        // This comes first because a segment lying wholly within the building crosses none of its
        // edges.
        if (Inside(a, quad) || Inside(b, quad)) return true;
        for (var i = 0; i < 4; i++)
            if (SegmentsCross(a, b, quad[i], quad[(i + 1) % 4])) return true;
        return false;
    }

    /// <summary>
    /// The point is inside when it lies on the same side of each edge, whichever way round the
    /// corners run. A point in line with an edge gives zero and is skipped, so one on the outline
    /// counts as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2[] q)
    {
        var sign = 0;
        for (var i = 0; i < q.Length; i++)
        {
            var e = q[(i + 1) % q.Length] - q[i];
            var c = e.X * (p.Y - q[i].Y) - e.Y * (p.X - q[i].X);
            var s = Math.Sign(c);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Solves p + t·r = q + u·s; the segments meet when t and u both lie in 0 to 1, ends included.
    /// From (0, 0) to (4, 0) against (1, -1) to (1, 1), d is 8, t is 0.25 and u is 0.5, so they
    /// cross. Parallel segments give d near 0 and count as not crossing, even when they lie on each
    /// other.
    /// </summary>
    private static bool SegmentsCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        var r = p2 - p;
        var s = q2 - q;
        var d = Cross(r, s);
        if (MathF.Abs(d) < 1e-9f) return false;
        var t = Cross(q - p, s) / d;
        var u = Cross(q - p, r) / d;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }
}

/// <summary>The route smoothing on a small L-shaped junction: two 8 m roads meeting at a square corner.</summary>
public sealed class RaceRouteSmoothingTests
{
    private static NavigationMesh LCorner()
    {
        var builder = new NavigationMeshBuilder();
        // West arm x -40..4, z -4..4; north arm x -4..4, z 4..40: the inner kerb's corner at (-4, 4).
        builder.AddPolygon([new(-40f, 0f, -4f), new(-40f, 0f, 4f), new(4f, 0f, 4f), new(4f, 0f, -4f)], CityLayers.RoadArea);
        // This arm meets the west arm along z = 4 from x -4 to 4, which is just a part of that
        // arm's longer edge.
        builder.AddPolygon([new(-4f, 0f, 4f), new(-4f, 0f, 40f), new(4f, 0f, 40f), new(4f, 0f, 4f)], CityLayers.RoadArea);
        return builder.Build();
    }

    // A lane's line that hugs the inner kerb 0.8 m off it, round the corner: no pass of easing alone
    // ever moves a point whose sides lack the road, so the line stayed on the kerb.
    [Fact]
    public void A_line_hugging_a_corners_kerb_steps_off_it_to_a_cars_width()
    {
        var roads = LCorner();
        var line = new List<Vector3> { new(-36f, 0f, 3.2f), new(-3.2f, 0f, 3.2f), new(-3.2f, 0f, 36f) };
        var smoothed = RaceRoutes.Smooth(roads, line, closed: false, passes: 60, halfWidth: 1.5f);
        var corner = new Vector3(-3.2f, 0f, 3.2f);
        foreach (var p in smoothed)
        {
            // The ends stay where they are; the corner is what the cars turn through.
            if (Vector3.Distance(p, corner) > 12f) continue;
            // The line is smoothed for a half width of 1.5 m but probed at 1.2 m, leaving 0.3 m of
            // slack. A point left at (-8, 3.2) would fail, as its probe along +Z lands at z 4.4,
            // beyond the kerb at 4.
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                Assert.True(RaceRoutes.OnRoad(roads, p + d * 1.2f), $"({p.X:0.0}, {p.Z:0.0}) has no road 1.2 m along {d}");
        }
    }
}
