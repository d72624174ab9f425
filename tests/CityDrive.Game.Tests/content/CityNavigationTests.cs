/*
 * Checks walking in the generated city: crosswalk links join sidewalk polygons, paths keep to
 * allowed areas, a carving obstacle forces a detour, and an agent really walks over a street. The
 * plan and mesh come from the class fixture and are shared by the tests. Path tests query a
 * private NavigationWorld that the constructor fills, while the obstacle and agent tests reset the
 * engine and then install the same mesh and links into NavigationWorld.Current, because scene
 * objects take part there.
 */
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

public class CityNavigationTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan;
    private readonly NavigationMesh mesh;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this world and its links start
    /// fresh while the plan and mesh are reused.
    /// </summary>
    private readonly NavigationWorld world = new();

    public CityNavigationTests(CityPlanFixture fixture)
    {
        plan = fixture.Plan;
        mesh = fixture.Mesh;
        CityNavigation.Install(world, mesh);
        CityNavigation.AddCrossingLinks(world, plan);
    }

    [Fact]
    public void Every_crossing_link_joins_the_mesh()
    {
        Assert.Equal(plan.Crossings.Count, world.LinkCount);
        for (var id = 0; id < world.LinkCount; id++)
        {
            Assert.True(world.IsLinkConnected(id));
            var (a, b) = world.GetLinkPolygons(id);
            Assert.NotEqual(a, b);
            Assert.Equal(CityLayers.SidewalkArea, mesh.GetArea(a));
            Assert.Equal(CityLayers.SidewalkArea, mesh.GetArea(b));
        }
    }

    [Fact]
    public void Paths_between_sidewalk_points_stay_on_the_sidewalks_and_cross_roads_on_crosswalks()
    {
        var islands = SidewalkIslands();
        // The fixed seed gives the same pairs on every run, so a failure can be repeated.
        var random = new RandomSource(7);
        var path = new NavPath();
        var crossed = 0;
        for (var k = 0; k < 80; k++)
        {
            var a = plan.PedestrianPoints[random.Next(plan.PedestrianPoints.Count)];
            var b = plan.PedestrianPoints[random.Next(plan.PedestrianPoints.Count)];
            if (Vector3.Distance(a, b) > 500f) continue;
            Assert.True(world.FindPath(a, b, CityLayers.PedestrianAreaMask, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            for (var i = 1; i < path.CornerCount; i++)
            {
                // A link at the leg's first corner means the leg crosses a road on a crosswalk,
                // where there is no sidewalk to find, so it isn't sampled.
                if (path.GetCornerLink(i - 1) >= 0) continue;
                var p = path.GetCorner(i - 1);
                var q = path.GetCorner(i);
                // Samples lie about half a metre apart: a 3.2 m leg gives 6 steps and 7 samples.
                // The minimum of 1 keeps a very short leg from dividing by zero below.
                var steps = Math.Max(1, (int)(Vector3.Distance(p, q) / 0.5f));
                for (var s = 0; s <= steps; s++)
                {
                    var at = Vector3.Lerp(p, q, (float)s / steps);
                    Assert.True(mesh.FindNearest(at, 0.05f, CityLayers.SidewalkAreaMask, out _) >= 0, $"path {a}->{b} leaves the sidewalk at {at}");
                }
            }
            // Islands are joined by shared edges only, so two points on different islands can be
            // connected by nothing but a link.
            var ia = islands[mesh.FindPolygon(a, 0.5f)];
            var ib = islands[mesh.FindPolygon(b, 0.5f)];
            if (ia != ib)
            {
                Assert.True(path.UsesLinks, $"path {a}->{b} gets between two sidewalks without a crosswalk");
                crossed++;
            }
        }
        // Keeps the test from passing on pairs that all happen to lie on one island.
        Assert.True(crossed > 20);
    }

    [Fact]
    public void Points_off_the_sidewalks_give_partial_paths()
    {
        var path = new NavPath();
        var from = plan.PlayerSpawn.Position;
        var building = plan.Blocks.First(b => b.Kind == CityBlockKind.Buildings && b.Buildings.Count > 3).Buildings[0];
        world.FindPath(from, CityPolyline.To3(building.Center, 0.15f), CityLayers.PedestrianAreaMask, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        world.FindPath(from, plan.Water[0].MarkerPosition, CityLayers.PedestrianAreaMask, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // The middle of a road is walkable only with the road area allowed.
        var road = plan.Roads[plan.PlayerSpawn.Road];
        var middle = CityPolyline.To3(road.Line.PointAt(road.Length / 2f));
        // The same two points are asked for twice with only the area mask changed, so the
        // differing status comes from the mask and not from a gap in the mesh.
        world.FindPath(from, middle, CityLayers.PedestrianAreaMask, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        world.FindPath(from, middle, CityLayers.PedestrianAreaMask | CityLayers.RoadAreaMask, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void A_carving_obstacle_across_a_sidewalk_sends_the_path_round_it()
    {
        TestEngine.Reset();
        var cityWorld = NavigationWorld.Current;
        CityNavigation.Install(cityWorld, mesh);
        CityNavigation.AddCrossingLinks(cityWorld, plan);
        var road = plan.Roads[plan.PlayerSpawn.Road];
        // The sidewalk's middle line: with a half width of 4 m and a 3 m sidewalk it runs 5.5 m
        // from the road's centre line.
        var lateral = road.HalfWidth + road.SidewalkWidth / 2f;
        // Halfway along the stretch left between the two junction cuts: a 100 m road cut by 10 and
        // 20 m runs from 10 to 80, so this gives 45.
        var mid = (road.CutStart + road.Length - road.CutEnd) / 2f;
        var a = CityPolyline.To3(road.Line.Offset(mid - 30f, lateral), 0.15f);
        var b = CityPolyline.To3(road.Line.Offset(mid + 30f, lateral), 0.15f);
        var path = new NavPath();
        cityWorld.FindPath(a, b, CityLayers.PedestrianAreaMask, path);
        var straight = path.Length;
        Assert.False(path.UsesLinks);

        var box = new SceneObject("skip");
        box.Transform.Position = CityPolyline.To3(road.Line.Offset(mid, lateral), 0.15f);
        // Turns the box's local z axis along the road, so that its x size lies across the
        // sidewalk.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(road.Line.DirectionAt(mid).X, road.Line.DirectionAt(mid).Y));
        var obstacle = box.Attach<NavigationObstacle>();
        obstacle.shape = NavObstacleShape.Box;
        // The box is 0.4 m wider than the sidewalk, leaving no strip to squeeze past on either
        // side.
        obstacle.size = new Vector3(road.SidewalkWidth + 0.4f, 2f, 3f);
        obstacle.cutsMesh = true;

        cityWorld.FindPath(a, b, CityLayers.PedestrianAreaMask, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.UsesLinks, "round by the other side of the street");
        Assert.True(path.Length > straight + 10f);
        foreach (var p in path.Polygons) Assert.False(cityWorld.IsBlocked(p));
    }

    [Fact]
    public void A_pedestrian_agent_walks_across_a_street_and_arrives()
    {
        TestEngine.Reset();
        var cityWorld = NavigationWorld.Current;
        CityNavigation.Install(cityWorld, mesh);
        CityNavigation.AddCrossingLinks(cityWorld, plan);
        var crossing = plan.Crossings[plan.Crossings.Count / 2];
        var road = plan.Roads[crossing.Road];
        var dir = CityPolyline.To3(road.Line.DirectionAt(crossing.Station));
        // Points towards the farther end of the road, so that the 12 m added to both ends of the
        // crossing stay along this road.
        var away = crossing.Station < road.Length / 2f ? dir : -dir;
        var start = crossing.From + away * 12f;
        var target = crossing.To + away * 12f;

        var walker = new SceneObject("walker");
        walker.Transform.Position = start;
        var agent = walker.Attach<NavigationAgent>();
        new CityLifeSettings.NavMeshAgentConfig { walkableMask = CityLayers.PedestrianAreaMask }.ApplyConfig(agent, false);
        Assert.True(agent.HeadFor(target));
        Assert.Equal(NavPathStatus.Complete, agent.pathResult);
        Assert.True(agent.CurrentPath.UsesLinks);

        var first = agent.distanceLeft;
        var crossedLink = false;
        var frames = 0;
        // Gives up after 7200 frames, which is 120 simulated seconds, so an agent that gets stuck
        // fails the test and doesn't hang it.
        while (agent.distanceLeft > 0.05f && frames++ < 60 * 120)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            crossedLink |= agent.isOnLink;
        }
        Assert.True(crossedLink);
        Assert.True(frames < 60 * 120, $"still {agent.distanceLeft} m to go");
        // Compares seconds with metres: 0.9 to 1.6 seconds a metre is an average speed of roughly
        // 0.6 to 1.1 m/s, pauses included.
        Assert.InRange(frames / 60f, first * 0.9f, first * 1.6f); // about 1 m/s
        Assert.True(Vector3.Distance(walker.Transform.Position, target) < 0.3f);
    }

    // Connected groups of sidewalk polygons, joined only by shared edges (not by links).
    private int[] SidewalkIslands()
    {
        var island = new int[mesh.PolygonCount];
        // -1 marks a polygon not reached yet, and polygons that aren't sidewalk keep it.
        Array.Fill(island, -1);
        var next = 0;
        var stack = new Stack<int>();
        for (var p = 0; p < mesh.PolygonCount; p++)
        {
            if (island[p] >= 0 || mesh.GetArea(p) != CityLayers.SidewalkArea) continue;
            island[p] = next;
            stack.Push(p);
            while (stack.Count > 0)
            {
                var q = stack.Pop();
                for (var i = 0; i < mesh.GetNeighbourCount(q); i++)
                {
                    var r = mesh.GetNeighbour(q, i);
                    if (island[r] >= 0 || mesh.GetArea(r) != CityLayers.SidewalkArea) continue;
                    // Marked when pushed, not when popped, so a polygon with several neighbours in
                    // the island goes on the stack only once.
                    island[r] = next;
                    stack.Push(r);
                }
            }
            next++;
        }
        return island;
    }
}
