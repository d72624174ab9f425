/*
 * Checks the paths NavigationWorld finds over small letter grids: their corners, length, status
 * and links, and the polygons obstacles take away. NavGrid.Build turns rows of letters into a mesh
 * of 2 m cells, S for sidewalk, R for road and a dot for a gap, with columns and rows counted from
 * the first letter of the first row. WorldWith puts that mesh in the current world, and the path
 * tests then fill one NavPath through FindPath, often several times over, so an assertion speaks
 * of the latest search. AssertOnAreas holds a finished path against the mesh itself.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Platform.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// Current is read only after the reset, so the mesh goes into the world that is in force from
    /// then on.
    /// </summary>
    private static NavigationWorld WorldWith(NavigationMesh mesh)
    {
        Engine.Reset();
        var world = NavigationWorld.Current;
        world.SetMesh(mesh);
        return world;
    }

    /// <summary>
    /// Looks up samples with 5 cm of reach, because tight corners lie right on polygon borders,
    /// where rounding could put a point just outside. A path with fewer than two corners has no
    /// stretch to check and passes, so callers assert the status first.
    /// </summary>
    private static void AssertOnAreas(NavigationMesh mesh, NavPath path, int mask)
    {
        // Every stretch between corners, sampled, lies over a polygon of an allowed area.
        for (var i = 1; i < path.CornerCount; i++)
        {
            // A link's stretch leaps from one end to the other and may cross a gap, so it has no
            // polygons to lie over.
            if (path.GetCornerLink(i - 1) >= 0) continue;
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            // Both ends are included, which makes 21 samples: a 14 m stretch is tested every 0.7
            // m.
            for (var s = 0; s <= 20; s++)
            {
                var p = Vector3.Lerp(a, b, s / 20f);
                var poly = mesh.FindNearest(p, 0.05f, mask, out _);
                Assert.True(poly >= 0, $"{p} between corners {i - 1} and {i} is off the allowed areas");
            }
        }
    }

    [Fact]
    public void A_path_round_a_corner_is_pulled_tight_to_the_inner_corner()
    {
        var mesh = NavGrid.Build(
            "SSSSS",
            "S....",
            "S....",
            "S....");
        var world = WorldWith(mesh);
        var path = new NavPath();

        Assert.True(world.FindPath(NavGrid.At(0, 3), NavGrid.At(4, 0), NavigationWorld.EveryArea, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(3, path.CornerCount);
        // Column 0 covers x 0..2 and row 0 covers z 0..2, so the inner corner is (2, 2). A path
        // through cell centres would turn at (1, 1) instead.
        var turn = path.GetCorner(1);
        Assert.Equal(2f, turn.X, 3);
        Assert.Equal(2f, turn.Z, 3);
        Assert.Equal(NavGrid.At(4, 0).X, path.GetCorner(2).X, 3);
        AssertOnAreas(mesh, path, NavigationWorld.EveryArea);
    }

    [Fact]
    public void The_area_mask_keeps_a_path_off_the_road_and_costs_steer_it_round()
    {
        // Two sidewalks joined by a road strip in the middle and by a long way round at the top.
        var mesh = NavGrid.Build(
            "SSSSSSSSS",
            "S.......S",
            "S.......S",
            "SRRRRRRRS",
            "S.......S");
        var world = WorldWith(mesh);
        var path = new NavPath();
        var from = NavGrid.At(0, 4);
        var to = NavGrid.At(8, 4);
        var sidewalksOnly = NavGrid.Mask(NavGrid.Sidewalk);

        world.FindPath(from, to, sidewalksOnly, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertOnAreas(mesh, path, sidewalksOnly);
        // About 28.1 m: 7.07 from (1, 9) to (2, 2), 14 along the top row and 7.07 down again. It
        // is kept now because the next search refills the path.
        var roundLength = path.Length;

        world.FindPath(from, to, NavigationWorld.EveryArea, path);
        // By the road it is about 16.8 m: 1.41 up to the strip, 14 along it and 1.41 down.
        Assert.True(path.Length < roundLength - 5f, "with the road allowed the short way is taken");

        // At cost 10 the 14 m of road weigh about 140 against 28 for the detour. Length is still
        // in metres, so it must come back to the sidewalk figure.
        world.SetCostOfArea(NavGrid.Road, 10f);
        world.FindPath(from, to, NavigationWorld.EveryArea, path);
        Assert.Equal(roundLength, path.Length, 2);
    }

    /// <summary>
    /// The cases are a two-way link, a one-way link taken along its direction and a one-way link
    /// taken against it. Just the last has no route.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_link_crosses_a_gap_the_way_it_allows(bool bidirectional, bool forward)
    {
        var mesh = NavGrid.Build("SS..SS");
        var world = WorldWith(mesh);
        var id = world.AddLink(NavGrid.At(1, 0), NavGrid.At(4, 0), NavGrid.Crosswalk, bidirectional);
        Assert.True(world.IsLinkConnected(id));
        var path = new NavPath();
        var a = NavGrid.At(0, 0);
        var b = NavGrid.At(5, 0);

        world.FindPath(forward ? a : b, forward ? b : a, NavigationWorld.EveryArea, path);

        var crosses = bidirectional || forward;
        Assert.Equal(crosses ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        Assert.Equal(crosses, path.UsesLinks);
        if (crosses)
        {
            // A corner's link id belongs to the stretch that leaves it, so the crossing runs from
            // this corner to the next. First throws if no corner carries the id. The link's ends
            // are the cell centres x = 3 and x = 9, met in the other order when the path starts at
            // b.
            var at = Enumerable.Range(0, path.CornerCount).First(i => path.GetCornerLink(i) == id);
            Assert.Equal(forward ? 3f : 9f, path.GetCorner(at).X, 2);
            Assert.Equal(forward ? 9f : 3f, path.GetCorner(at + 1).X, 2);
        }

        // The link's own area must be allowed too.
        world.FindPath(a, b, NavGrid.Mask(NavGrid.Sidewalk), path);
        // This search runs from a to b, which the link allows in all three cases, so only the mask
        // can stop it.
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Unreachable_targets_give_partial_paths_to_the_nearest_reachable_point()
    {
        var mesh = NavGrid.Build(
            "SSS...SS",
            "SSS...SS");
        var world = WorldWith(mesh);
        var path = new NavPath();

        // Across a gap with no link: the path ends at the near edge.
        Assert.True(world.FindPath(NavGrid.At(0, 0), NavGrid.At(7, 0), NavigationWorld.EveryArea, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The three cells of the near island end at x = 6, while the target is at x = 15.
        Assert.Equal(6f, path.GetCorner(path.CornerCount - 1).X, 2);

        // A target in the air above the mesh is not on it.
        world.FindPath(NavGrid.At(0, 0), NavGrid.At(1, 1, 8f), NavigationWorld.EveryArea, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // A start off the mesh gives no path at all.
        Assert.False(world.FindPath(new Vector3(60, 0, 60), NavGrid.At(0, 0), NavigationWorld.EveryArea, path));
        // The path still held a partial result, so a failed search has to overwrite the status and
        // not just return false.
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    [Fact]
    public void A_carving_obstacle_blocks_the_polygons_under_it_and_the_path_goes_round()
    {
        var mesh = NavGrid.Build(
            "SSSSSSS",
            "SSSSSSS",
            "SSSSSSS");
        var world = WorldWith(mesh);
        var path = new NavPath();
        var from = NavGrid.At(0, 0);
        var to = NavGrid.At(6, 0);
        world.FindPath(from, to, NavigationWorld.EveryArea, path);
        Assert.Equal(12f, path.Length, 2);

        var wall = new SceneObject("wall");
        // Across the two lower rows of the middle column, leaving the top row free.
        wall.Transform.Position = new Vector3(7f, 0.15f, 2f);
        var obstacle = wall.Attach<NavigationObstacle>();
        obstacle.shape = NavObstacleShape.Box;
        obstacle.size = new Vector3(1.5f, 2f, 3.5f);
        // Switched on last, when the box has its place and size: x 6.25..7.75 and z 0.25..3.75,
        // inside column 3 and rows 0 and 1.
        obstacle.cutsMesh = true;

        // No frame has run since the switch, so the carving must show at once.
        Assert.Equal(2, obstacle.CarvedPolygons.Count);
        world.FindPath(from, to, NavigationWorld.EveryArea, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Round the blocked cells by (6, 4) and (8, 4) it is about 13.7 m: 5.83 + 2 + 5.83.
        Assert.True(path.Length > 13f);
        foreach (var p in path.Polygons) Assert.False(world.IsBlocked(p));

        obstacle.cutsMesh = false;
        world.FindPath(from, to, NavigationWorld.EveryArea, path);
        Assert.Equal(12f, path.Length, 2);
    }

    [Fact]
    public void A_carving_obstacle_blocks_more_polygons_than_ever_before_without_making_anything()
    {
        WorldWith(NavGrid.Build("SSSSSS", "SSSSSS", "SSSSSS", "SSSSSS", "SSSSSS", "SSSSSS"));
        // Leaves cutsMesh to the caller, who picks the moment of carving and can measure it alone.
        NavigationObstacle Block(Vector3 at)
        {
            var o = new SceneObject("car");
            o.Transform.Position = at;
            var obstacle = o.Attach<NavigationObstacle>();
            obstacle.shape = NavObstacleShape.Box;
            obstacle.size = new Vector3(5f, 2f, 5f);
            return obstacle;
        }
        // One obstacle carves first, so the count below meets no code run for the first time.
        var first = Block(new Vector3(6f, 0.15f, 6f));
        first.cutsMesh = true;
        first.cutsMesh = false;
        var second = Block(new Vector3(6f, 0.15f, 6f));
        Engine.Loop.RunFrame(1.0 / 60);
        // The counter is this thread's own, so tests running on other threads do not disturb it.
        // Only the switch stands between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        second.cutsMesh = true;
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        // A carve that blocked nothing would allocate nothing too, so the count is checked first.
        // The box covers 3.5..8.5 on both axes and reaches into 4 by 4 cells.
        Assert.True(second.CarvedPolygons.Count >= 9, $"carved {second.CarvedPolygons.Count} polygons");
        Assert.Equal(0, made);
    }
}
