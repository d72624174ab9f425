/*
 * Checks the generated city plan against what the game relies on: fixed site ids and their named
 * points, a connected lane graph, junction phases, crossings, spawn points, water, and delivery
 * sites within reach. Most tests only read the plan and mesh that the class fixture made once, so
 * no test may change them. ClearOfBuildings is the shared test for a point's distance from
 * building footprints. The last test generates the city again, because it needs the callback that
 * hands the plan over midway.
 */
using System.Numerics;
using CityDrive.Platform.Navigation;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

public class CityPlanTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan;
    private readonly NavigationMesh mesh;

    public CityPlanTests(CityPlanFixture fixture)
    {
        plan = fixture.Plan;
        mesh = fixture.Mesh;
    }

    [Fact]
    public void The_site_table_is_pinned()
    {
        var expected = new List<string>();
        // Numbers start at 1 with two digits, so a count of 2 for garage gives garage_01 and
        // garage_02.
        void Add(string kind, int count)
        {
            for (var i = 1; i <= count; i++) expected.Add($"{kind}_{i:00}");
        }
        Add("gas_station", 3);
        Add("police_checkpoint", 2);
        Add("speed_camera", 4);
        Add("garage", 2);
        Add("showroom", 2);
        Add("pickup", 12);
        Add("pickup_collection", 1);
        Add("water_edge", 4);
        Add("mission_start", 12);
        Add("taxi_stand", 1);
        Add("taxi_stop", 8);
        Add("drag_strip", 1);
        Add("circuit", 1);
        Add("depot", 1);
        Add("shop", 1);
        Add("harbour", 1);
        Add("market", 1);
        Add("yard", 1);
        Add("warehouse", 1);
        Add("loading_bay", 3);
        Add("car_spawn", 12);
        Add("player_spawn", 1);

        // Both comparisons are ordered, so the sequence of the calls above matters as much as the
        // counts: moving a kind in the site table fails here too.
        Assert.Equal(expected, CitySiteTable.AllIds());
        Assert.Equal(expected, plan.Sites.Select(s => s.Id));
        Assert.All(plan.Sites, s => Assert.Equal(CitySiteTable.Id(s.Kind, s.Ordinal), s.Id));
    }

    [Fact]
    public void Sites_carry_the_points_their_world_objects_need()
    {
        var needs = new Dictionary<string, string[]>
        {
            ["gas_station"] = ["pump", "parking", "shop", "zone"],
            ["police_checkpoint"] = ["post", "outer_zone", "stop_zone", "car_spawn", "policeman_spawn"],
            ["speed_camera"] = ["camera", "zone"],
            ["garage"] = ["parking_01", "parking_04", "entrance"],
            ["showroom"] = ["display", "entrance", "delivery"],
            ["pickup_collection"] = ["member_01", "member_08"],
            ["water_edge"] = ["water"],
            ["mission_start"] = ["zone"],
            ["taxi_stand"] = ["stand"],
            ["taxi_stop"] = ["stop", "pickup"],
            ["drag_strip"] = ["start_01", "start_02", "finish"],
            ["depot"] = ["parking", "entrance", "box_01", "box_04"],
            ["harbour"] = ["parking", "crate_01", "crate_04"],
            ["yard"] = ["parking", "entrance", "trailer"],
            ["loading_bay"] = ["bay", "entrance"],
        };
        foreach (var site in plan.Sites)
        {
            // Kinds without an entry, such as shop or pickup, need no named points and are passed
            // over.
            if (!needs.TryGetValue(site.Kind, out var names)) continue;
            foreach (var name in names) Assert.True(site.Point(name).HasValue, $"{site.Id} has no {name}");
        }

        var drag = plan.Site("drag_strip_01")!;
        Assert.True(Vector3.Distance(drag.Point("start_01")!.Value.Position, drag.Point("finish")!.Value.Position) >= 400f);
        var circuit = plan.Site("circuit_01")!;
        Assert.True(circuit.Points.Count >= 20);
        // The last point isn't a copy of the first; it only has to come within 40 m of it for the
        // lap to join up.
        Assert.True(Vector3.Distance(circuit.Points[0].Position, circuit.Points[^1].Position) < 40f, "the circuit closes");
    }

    [Fact]
    public void Every_road_point_has_a_successor_and_the_road_graph_is_strongly_connected()
    {
        var points = plan.LanePoints;
        Assert.All(points, p => Assert.NotEmpty(p.Next));
        // If point 0 reaches every point, and every point reaches 0, then any point reaches any
        // other by way of 0. This is the first half.
        Assert.Equal(points.Count, Reach(points, 0, p => p.Next));

        // The same edges reversed, indexed by the point they lead to. Whatever 0 reaches along
        // these can reach 0 along the real ones, which gives the second half. It counts on a
        // point's id being its index in the list.
        var back = new List<int>[points.Count];
        for (var i = 0; i < back.Length; i++) back[i] = new List<int>();
        foreach (var p in points)
        foreach (var q in p.Next)
            back[q].Add(p.Id);
        Assert.Equal(points.Count, Reach(points, 0, p => back[p.Id]));

        static int Reach(List<CityLanePoint> points, int start, Func<CityLanePoint, IReadOnlyList<int>> edges)
        {
            var seen = new bool[points.Count];
            var stack = new Stack<int>();
            stack.Push(start);
            seen[start] = true;
            var count = 1;
            // Each round pops one point and walks its edges; the pop is evaluated once per round,
            // so pushing inside the loop is fine.
            while (stack.Count > 0)
            foreach (var q in edges(points[stack.Pop()]))
            {
                if (seen[q]) continue;
                // Set as the point is pushed, so one with several incoming edges is counted once
                // and the total can be compared with the number of points.
                seen[q] = true;
                count++;
                stack.Push(q);
            }
            return count;
        }
    }

    [Fact]
    public void Road_points_are_close_enough_to_follow_and_turns_are_gentle()
    {
        foreach (var p in plan.LanePoints)
        foreach (var n in p.Next)
        {
            var q = plan.LanePoints[n];
            Assert.True(Vector3.Distance(p.Position, q.Position) <= 12.5f, $"{p.Name} to {q.Name}");
            foreach (var m in q.Next)
            {
                var r = plan.LanePoints[m];
                // Only a step between two different real lanes is excused. When either end has a
                // negative lane, the turn is still measured.
                if (p.Lane >= 0 && r.Lane >= 0 && p.Lane != r.Lane) continue; // a lane change
                // Two linked points at the same place would normalise to NaN, and since no
                // comparison with NaN holds, the assertion below fails for them as well.
                var a = Vector3.Normalize(q.Position - p.Position);
                var b = Vector3.Normalize(r.Position - q.Position);
                // For unit vectors the dot product is the cosine of the angle between them, so
                // staying above cos 40°, about 0.77, means the heading changes by less than 40
                // degrees.
                Assert.True(Vector3.Dot(a, b) > MathF.Cos(40f * MathF.PI / 180f), $"{p.Name} {q.Name} {r.Name} turn too sharply");
            }
        }
    }

    [Fact]
    public void Junction_phases_list_their_entries_crossings_and_signal_heads()
    {
        // How many phases list each crossing, counted over all junctions and not per junction, so
        // a crossing claimed by two junctions shows up as well.
        var listedCrossings = new Dictionary<int, int>();
        foreach (var j in plan.Junctions)
        {
            Assert.True(j.Arms.Count >= 3);
            Assert.True(j.Phases.Count >= 2, $"{j.Name} has {j.Phases.Count} phases");
            Assert.Equal(15f, j.PhaseTime);
            Assert.Equal(3f, j.PhaseChangeTime);
            var entries = new HashSet<int>();
            foreach (var phase in j.Phases)
            {
                Assert.NotEmpty(phase.SignalHeads);
                foreach (var e in phase.EntryPoints)
                {
                    var p = plan.LanePoints[e];
                    Assert.True(p.IsJunctionEntry && p.Junction == j.Id);
                    // Add returns false for an id already in the set. The set lives as long as the
                    // junction's loop, so an entry may have its green in one phase only.
                    Assert.True(entries.Add(e), $"{p.Name} is in two phases");
                }
                foreach (var c in phase.Crossings) listedCrossings[c] = listedCrossings.GetValueOrDefault(c) + 1;
                foreach (var h in phase.SignalHeads) Assert.Equal(j.Id, plan.SignalHeads[h].Junction);
            }
            // Every lane into the junction ends at a listed entry.
            foreach (var lane in plan.Lanes.Where(l => l.EndNode == j.Node && l.Points.Count > 0))
                Assert.Contains(lane.Points[^1], entries);
        }
        // A crossing no phase lists reads as 0 here, so this catches missing ones as well as those
        // listed twice.
        Assert.All(plan.Crossings, c => Assert.Equal(1, listedCrossings.GetValueOrDefault(c.Id)));
        Assert.Contains(plan.SignalHeads, h => h.Kind == CitySignalKind.Pedestrians);
        Assert.Contains(plan.SignalHeads, h => h.Kind == CitySignalKind.Cars);
    }

    [Fact]
    public void Every_crossing_joins_two_sidewalk_polygons_across_its_road()
    {
        Assert.NotEmpty(plan.Crossings);
        foreach (var c in plan.Crossings)
        {
            var a = mesh.FindNearest(c.From, 0.3f, NavigationWorld.EveryArea, out _);
            var b = mesh.FindNearest(c.To, 0.3f, NavigationWorld.EveryArea, out _);
            Assert.True(a >= 0 && b >= 0, $"{c.Name} has an end off the mesh");
            Assert.Equal(CityLayers.SidewalkArea, mesh.GetArea(a));
            Assert.Equal(CityLayers.SidewalkArea, mesh.GetArea(b));
            var road = plan.Roads[c.Road];
            // The ends must lie beyond both kerbs but at most 2 m more in total: for a half width
            // of 4 m, the crossing is 8 to 10 m long.
            Assert.InRange(Vector3.Distance(c.From, c.To), 2f * road.HalfWidth, 2f * road.HalfWidth + 2f);
        }
    }

    [Fact]
    public void Spawn_points_are_on_roads_and_clear_of_buildings()
    {
        Assert.Equal(12, plan.CarSpawns.Count);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"car_spawn_{i:00}"), plan.CarSpawns.Select(s => s.Id));
        foreach (var spawn in plan.CarSpawns)
        {
            // A negative index means no polygon within 0.3 m, so it has to be ruled out before the
            // area is read.
            var poly = mesh.FindPolygon(spawn.Position, 0.3f);
            Assert.True(poly >= 0 && mesh.GetArea(poly) == CityLayers.RoadArea, $"{spawn.Id} is not on a road");
            Assert.True(ClearOfBuildings(spawn.Position, 3f), $"{spawn.Id} is in a building");
        }
        // Starting j after i compares each pair once and never a spawn with itself.
        for (var i = 0; i < plan.CarSpawns.Count; i++)
        for (var j = i + 1; j < plan.CarSpawns.Count; j++)
            Assert.True(Vector3.Distance(plan.CarSpawns[i].Position, plan.CarSpawns[j].Position) >= 6f);

        var walker = mesh.FindPolygon(plan.PlayerSpawn.Position, 0.3f);
        Assert.True(walker >= 0 && mesh.GetArea(walker) == CityLayers.SidewalkArea);
        Assert.True(ClearOfBuildings(plan.PlayerSpawn.Position, 1f));
    }

    [Fact]
    public void The_city_has_the_roads_and_blocks_it_promises()
    {
        Assert.InRange(plan.Max.X - plan.Min.X, 1400f, 1600f);
        Assert.Contains(plan.Roads, r => r.Kind == CityRoadKind.Highway && r.Line.PointCount > 10);
        Assert.Contains(plan.Roads, r => r.Kind == CityRoadKind.Ring);
        Assert.True(plan.Roads.Count(r => r.Kind == CityRoadKind.Avenue) >= 6);
        Assert.True(plan.Roads.Count(r => r.IsBridge) >= 2);
        Assert.Contains(plan.Junctions, j => j.Arms.Count == 3);
        Assert.Contains(plan.Junctions, j => j.Arms.Count == 4);
        // What is left of a road once both junctions have cut into it; the 0.01 m allows for
        // rounding in the float sums.
        Assert.All(plan.Roads, r => Assert.True(r.Length - r.CutStart - r.CutEnd >= CityGenerator.MinRoadRoom - 0.01f, r.ToString()));
        Assert.All(plan.Nodes, n => Assert.True(n.Roads.Count >= 3, $"node {n.Id} is a dead end or a bend"));

        Assert.True(plan.Blocks.Count(b => b.Kind == CityBlockKind.Park) >= 3);
        Assert.Single(plan.Blocks, b => b.Kind == CityBlockKind.Plaza);
        var styles = plan.Blocks.SelectMany(b => b.Buildings).Select(b => b.Style).Distinct().ToList();
        // Runs over the enum's own values, so a newly added style fails here until some building
        // in this city uses it. The prop kinds below work the same way.
        foreach (var style in Enum.GetValues<CityBuildingStyle>()) Assert.Contains(style, styles);
        Assert.Equal(3, plan.Blocks.SelectMany(b => b.Buildings).Count(b => b.Style == CityBuildingStyle.Landmark));
        foreach (var kind in Enum.GetValues<CityPropKind>()) Assert.Contains(plan.Props, p => p.Kind == kind);
    }

    [Fact]
    public void Deep_water_has_its_two_volumes_below_the_ground()
    {
        Assert.True(plan.Water.Count >= 3);
        Assert.Equal(CityGenerator.WaterSurface, plan.WaterLevel);
        foreach (var w in plan.Water)
        {
            // Ground level is 0, so the surface must lie below it and the bed more than 3 m below
            // the surface.
            Assert.True(w.Surface < 0f && w.Bed < w.Surface - 3f, $"{w.Name} is not deep");
            // The underwater volume ends exactly at the surface, while the surface volume reaches
            // to both sides of it, so the two overlap just under the waterline.
            Assert.Equal(w.Surface, w.UnderwaterVolume.Max.Y);
            Assert.True(w.SurfaceVolume.Min.Y < w.Surface && w.SurfaceVolume.Max.Y > w.Surface);
            Assert.True(w.UnderwaterVolume.Min.Y < w.Bed);
        }
        // No walkable surface lies over the water except the bridges' decks.
        foreach (var w in plan.Water.Take(3))
        {
            var middle = w.MarkerPosition;
            // The lookup is made near ground height with half a metre of reach, where a walkable
            // surface over the water would be found; -1 means there is none.
            var poly = mesh.FindPolygon(middle with { Y = 0.1f }, 0.5f);
            Assert.Equal(-1, poly);
        }
    }

    [Fact]
    public void Delivery_sites_are_reached_by_car_and_their_loads_on_foot()
    {
        // Where a car has to stand: open ground beside a road.
        var carPoints = new List<(string Name, Vector3 At)>
        {
            ("depot parking", plan.Site("depot_01")!.Point("parking")!.Value.Position),
            ("harbour parking", plan.Site("harbour_01")!.Point("parking")!.Value.Position),
            ("yard parking", plan.Site("yard_01")!.Point("parking")!.Value.Position),
            ("yard trailer", plan.Site("yard_01")!.Point("trailer")!.Value.Position),
        };
        foreach (var bay in plan.Sites.Where(s => s.Kind == "loading_bay"))
        {
            var box = bay.Point("bay")!.Value;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, box.Yaw * MathF.PI / 180f);
            // Tests the bay's four corners and its centre. The signs scale half the size and the
            // result is then turned by the bay's yaw: a bay 4 m by 8 m has corners at 2 m and 4 m
            // from its centre along its own axes.
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f), (0f, 0f) })
                carPoints.Add(($"{bay.Id} ({x}, {z})", box.Position + Vector3.Transform(new Vector3(x * box.Size.X / 2f, 0f, z * box.Size.Z / 2f), turn)));
        }
        foreach (var (name, at) in carPoints)
        {
            Assert.True(ClearOfBuildings(at, 1.5f), $"{name} is in a building");
            // Measured on the ground plane to the nearest lane point, not to the road's edge, so
            // the 30 m includes part of the road's own width.
            var road = plan.LanePoints.Min(p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(at.X, at.Z)));
            Assert.True(road < 30f, $"{name} is {road} m from the road");
        }

        // The pavement where a car turns into a lot has no bench or lamp in its way.
        foreach (var site in plan.Sites.Where(s => s.Point("entrance").HasValue && s.Kind is "depot" or "yard" or "loading_bay"))
        {
            var door = site.Point("entrance")!.Value.Position;
            var prop = plan.Props.Min(p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(door.X, door.Z)));
            Assert.True(prop > 3.5f, $"a prop stands {prop} m from {site.Id}'s entrance");
        }

        // Every load stands a short walk from where its car waits.
        foreach (var (site, prefix) in new[] { ("depot_01", "box_"), ("harbour_01", "crate_") })
        {
            var s = plan.Site(site)!;
            var parking = s.Point("parking")!.Value.Position;
            var loads = s.Points.Where(p => p.Name.StartsWith(prefix)).ToList();
            Assert.Equal(4, loads.Count);
            foreach (var load in loads)
            {
                Assert.True(ClearOfBuildings(load.Position, 0.5f), $"{site} {load.Name} is in a building");
                // At least 2 m keeps a load out of the parked car's spot, and at most 12 m keeps
                // the carrying short.
                Assert.InRange(Vector3.Distance(load.Position, parking), 2f, 12f);
            }
        }

        // Each bay is its destination's, and each delivery is a drive; the tow goes across town.
        (string From, string To, string Bay, float Min)[] trips =
        [
            ("depot_01", "shop_01", "loading_bay_01", 250f),
            ("harbour_01", "market_01", "loading_bay_02", 200f),
            ("yard_01", "warehouse_01", "loading_bay_03", 700f),
        ];
        foreach (var (from, to, bay, min) in trips)
        {
            // Distances are measured as the crow flies from the bay, so the drive itself is at
            // least as long as the minimum.
            var b = plan.Site(bay)!.Position;
            Assert.True(Vector3.Distance(b, plan.Site(to)!.Position) < 25f, $"{bay} is not at {to}");
            Assert.True(Vector3.Distance(b, plan.Site(from)!.Position) >= min, $"{from} to {bay} is too short a trip");
        }
    }

    private bool ClearOfBuildings(Vector3 p, float margin)
    {
        // One buffer of four corners, allocated outside the loops and refilled for each building;
        // inside them, the stack would grow with every building.
        Span<Vector2> c = stackalloc Vector2[4];
        var flat = new Vector2(p.X, p.Z);
        foreach (var b in plan.Blocks)
        foreach (var building in b.Buildings)
        {
            // A cheap way to skip far buildings. No corner lies farther from the centre than half
            // of width plus depth, so for 20 by 10 m and a margin of 3 the cutoff of 33 m can't
            // drop a building that matters.
            if (Vector2.Distance(building.Center, flat) > building.Width + building.Depth + margin) continue;
            building.Corners(c);
            var inside = true;
            for (var i = 0; i < 4 && inside; i++)
            {
                var e = Vector2.Normalize(c[(i + 1) % 4] - c[i]);
                // With a unit edge vector the cross product is the signed distance from the edge's
                // line, positive on the inner side. A point 1 m outside one edge gives -1, which
                // still counts as inside for a margin of 1.5. The loop stops at the first edge the
                // point is clear of.
                inside = Polygon2D.Cross(e, flat - c[i]) > -margin;
            }
            if (inside) return false;
        }
        return true;
    }

    [Fact]
    public void The_blocks_handed_over_once_laid_are_those_of_the_finished_plan()
    {
        // The blocks' meshes are made from the plan as it is handed over, while the rest of it is still made.
        var laid = new List<(CityBlockKind Kind, Vector2[] Outline, Vector2 Center, float Area, CityBuilding[] Buildings)>();
        // Generates anew with the fixture's seed, since the fixture's plan was made without a
        // callback.
        var finished = CityGenerator.Generate(CityGenerator.GameSeed, p =>
        {
            // Outline and buildings are copied into arrays, so a later change to the plan's lists
            // would show up as a difference and not alter both sides alike.
            foreach (var b in p.Blocks) laid.Add((b.Kind, b.Outline.ToArray(), b.Center, b.Area, b.Buildings.ToArray()));
        });
        // Would also fail if the callback ran twice, as the list would then hold each block twice.
        Assert.Equal(finished.Blocks.Count, laid.Count);
        for (var i = 0; i < laid.Count; i++)
        {
            var b = finished.Blocks[i];
            Assert.Equal(laid[i].Kind, b.Kind);
            Assert.Equal(laid[i].Outline, b.Outline);
            Assert.Equal(laid[i].Center, b.Center);
            Assert.Equal(laid[i].Area, b.Area);
            Assert.Equal(laid[i].Buildings, b.Buildings);
        }
        // Compares with the fixture's separately generated plan, so the callback must not change
        // how many buildings the seed gives.
        Assert.Equal(plan.Blocks.Sum(b => b.Buildings.Count), laid.Sum(b => b.Buildings.Length));
    }
}
