/*
 * Runs navigation agents over small text-drawn meshes and checks walking, placing, link crossing,
 * replanning and avoidance. Each test calls WorldWith first, which resets the engine and installs
 * the mesh, then creates agents, gives them destinations and steps Engine.Loop by frames. Cells
 * are 2 m wide, so NavGrid.At(5, 0) is x = 11, z = 1. Frame counts are chosen from the 2 m/s agent
 * speed, with time to spare, so a change of speed or distance may need new counts and bounds.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    private static NavigationWorld WorldWith(params string[] rows)
    {
        Engine.Reset();
        var world = NavigationWorld.Current;
        world.SetMesh(NavGrid.Build(rows));
        return world;
    }

    /// <summary>
    /// The object is positioned before the agent is attached, so the agent starts where the test
    /// wants it and not at the origin.
    /// </summary>
    private static NavigationAgent Agent(Vector3 at, string name = "walker")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var agent = o.Attach<NavigationAgent>();
        agent.speed = 2f;
        agent.radius = 0.25f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_to_its_destination_counting_down_the_remaining_distance()
    {
        WorldWith(
            "SSSSSS",
            "S.....",
            "S.....");
        var agent = Agent(NavGrid.At(0, 2));
        agent.stoppingDistance = 0.5f;
        Assert.True(agent.isOnMesh);

        var target = NavGrid.At(5, 0);
        Assert.True(agent.HeadFor(target));
        Assert.True(agent.hasRoute);
        Assert.False(agent.pathInProgress);
        Assert.Equal(NavPathStatus.Complete, agent.pathResult);
        var start = agent.distanceLeft;
        // The way bends round the inner corner at (2, 2): about 3.2 m from (1, 5) to the corner
        // and 9.1 m on to (11, 1), some 12.2 m in all.
        Assert.True(start > 10f);

        Engine.Loop.RunFrames(60);
        Assert.InRange(agent.distanceLeft, start - 2.2f, start - 1.6f); // about 2 m/s after speeding up
        Assert.True(agent.velocity.Length() > 1.5f);

        Engine.Loop.RunFrames(600);
        Assert.True(agent.hasRoute, "an agent keeps its path after arriving");
        // The agent halts at its stopping distance of 0.5 m, so the distance left settles there
        // and not at zero.
        Assert.InRange(agent.distanceLeft, 0.45f, 0.55f);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), 0.45f, 0.55f);
        Assert.True(agent.velocity.Length() < 0.05f);

        agent.ClearPath();
        Assert.False(agent.hasRoute);
        Assert.Equal(0f, agent.distanceLeft);
    }

    // A sidewalk row at z 0-2 and a road row at z 2-4; the agent walks sidewalks only. Beyond the 2 m
    // of a warp it is put on the nearest sidewalk within reach, never on the nearer road.
    [Theory]
    [InlineData(15f, 1f, 10f, true, 12f, 1f)]
    [InlineData(5f, 9f, 10f, true, 5f, 2f)]
    [InlineData(-3f, 1f, 10f, true, 0f, 1f)]
    [InlineData(30f, 1f, 10f, false, 0f, 0f)]
    [InlineData(5f, 9f, 5f, false, 0f, 0f)]
    public void Placing_near_puts_an_agent_on_the_nearest_place_it_may_walk_within_reach(float x, float z, float reach, bool placed, float toX, float toZ)
    {
        // The sidewalk ends at x = 12 and z = 2. From (5, 9) it is 7 m away, within a reach of 10
        // but not of 5, although the road edge at z = 4 is nearer. From x = 30 the gap is 18 m, so
        // a reach of 10 fails.
        WorldWith(
            "SSSSSS",
            "RRRRRR");
        var agent = Agent(new Vector3(x, 0f, z));
        agent.areas = NavGrid.Mask(NavGrid.Sidewalk);
        Assert.Equal(placed, agent.PlaceNear(new Vector3(x, 0f, z), reach));
        Assert.Equal(placed, agent.isOnMesh);
        // Refused cases carry zeros for toX and toZ, which are not expected positions and must not
        // be compared.
        if (!placed) return;
        Assert.Equal(toX, agent.Transform.Position.X, 0.01f);
        Assert.Equal(toZ, agent.Transform.Position.Z, 0.01f);
        Assert.Equal(0.15f, agent.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Off_mesh_agents_refuse_destinations_and_warping_puts_them_back()
    {
        WorldWith("SSSS");
        var agent = Agent(new Vector3(50, 0, 50));
        agent.baseOffset = 1f;

        Assert.False(agent.isOnMesh);
        Assert.False(agent.HeadFor(NavGrid.At(3, 0)));
        Assert.False(agent.PlaceAt(new Vector3(50, 0, 50)));

        Assert.True(agent.PlaceAt(NavGrid.At(0, 0) + new Vector3(0, 0, 1.5f)));
        Assert.True(agent.isOnMesh);
        // The requested z of 2.5 lies half a metre past the edge and is pulled back to 2; the
        // height is the sidewalk's 0.15 plus the base offset of 1.
        Assert.Equal(new Vector3(1f, 1.15f, 2f), agent.Transform.Position);

        agent.enabled = false;
        Assert.False(agent.isOnMesh);
        Assert.False(agent.HeadFor(NavGrid.At(3, 0)));
    }

    [Fact]
    public void Links_are_crossed_on_their_own_or_left_to_the_owner()
    {
        var world = WorldWith("SS..SS");
        var from = new SceneObject("kerb A");
        from.Transform.Position = NavGrid.At(1, 0);
        var to = new SceneObject("kerb B");
        to.Transform.Position = NavGrid.At(4, 0);
        var link = new SceneObject("crossing").Attach<NavigationLink>();
        link.Start = from.Transform;
        link.End = to.Transform;
        link.Area = NavGrid.Crosswalk;
        Assert.True(link.IsConnected);

        var auto = Agent(NavGrid.At(0, 0), "auto");
        // The 0.6 m sideways shift exceeds the two radii of 0.25 together, so the agents have room
        // to go side by side.
        var held = Agent(NavGrid.At(0, 0) + new Vector3(0, 0, 0.6f), "held");
        held.autoCrossLinks = false;
        auto.HeadFor(NavGrid.At(5, 0));
        held.HeadFor(NavGrid.At(5, 0) + new Vector3(0, 0, 0.6f));

        var sawAutoOnLink = false;
        for (var i = 0; i < 420; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // Being on the link is a passing state, so it is gathered frame by frame; after the
            // loop the agent is already across.
            sawAutoOnLink |= auto.isOnLink;
        }
        Assert.True(sawAutoOnLink);
        Assert.False(auto.isOnLink);
        Assert.True(auto.Transform.Position.X > 10.5f, $"at {auto.Transform.Position}");

        Assert.True(held.isOnLink);
        var data = held.currentLink;
        Assert.True(data.IsValid);
        Assert.Same(link, data.Link);
        Assert.Equal(9f, data.EndPosition.X, 2);
        var waiting = held.Transform.Position;
        Engine.Loop.RunFrames(30);
        // Exact equality is meant: an agent that leaves links to its owner stays put until
        // FinishLink, which sets it at the link's end, x = 9.
        Assert.Equal(waiting, held.Transform.Position);

        held.FinishLink();
        Assert.False(held.isOnLink);
        Assert.Equal(9f, held.Transform.Position.X, 2);
        Engine.Loop.RunFrames(120);
        Assert.True(held.Transform.Position.X > 10.5f);

        // Without its link the far side is out of reach.
        link.Enabled = false;
        auto.HeadFor(NavGrid.At(0, 0));
        Assert.Equal(NavPathStatus.Partial, auto.pathResult);
    }

    [Fact]
    public void A_carving_obstacle_in_the_way_makes_a_walking_agent_plan_again()
    {
        var world = WorldWith(
            "SSSSSSSSSS",
            "SSSSSSSSSS",
            "SSSSSSSSSS");
        var agent = Agent(NavGrid.At(0, 0));
        agent.HeadFor(NavGrid.At(9, 0));
        Engine.Loop.RunFrames(30);
        Assert.True(agent.Transform.Position.Z < 2f);

        var block = new SceneObject("parked van");
        // With a 1.5 by 3.5 m footprint centred here, the box spans x 12.25 to 13.75 and z 0.25 to
        // 3.75. That touches the lower two rows and leaves the row from z = 4 free.
        block.Transform.Position = new Vector3(13f, 0.15f, 2f);
        var obstacle = block.Attach<NavigationObstacle>();
        obstacle.shape = NavObstacleShape.Box;
        obstacle.size = new Vector3(1.5f, 2f, 3.5f);
        obstacle.cutsMesh = true;
        Engine.Loop.RunFrames(1);
        foreach (var p in agent.CurrentPath.Polygons) Assert.False(world.IsBlocked(p));

        var maxZ = 0f;
        for (var i = 0; i < 900 && agent.distanceLeft > 0.05f; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            maxZ = MathF.Max(maxZ, agent.Transform.Position.Z);
        }
        Assert.True(maxZ > 4f, "the agent went round by the free top row");
        Assert.True(agent.distanceLeft <= 0.05f);
    }

    [Fact]
    public void Agents_meeting_head_on_in_a_corridor_pass_each_other()
    {
        WorldWith(
            "SSSSSSSSSSSS",
            "SSSSSSSSSSSS");
        var a = Agent(new Vector3(1f, 0.15f, 2f), "a");
        var b = Agent(new Vector3(23f, 0.15f, 2f), "b");
        a.HeadFor(new Vector3(23f, 0.15f, 2f));
        b.HeadFor(new Vector3(1f, 0.15f, 2f));

        var closest = float.MaxValue;
        for (var i = 0; i < 900; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // Height is left out, so the gap is measured on the ground plane.
            var d = new Vector2(a.Transform.Position.X - b.Transform.Position.X, a.Transform.Position.Z - b.Transform.Position.Z).Length();
            closest = MathF.Min(closest, d);
        }
        // The radii add up to 0.5 m, so a slight overlap in passing is tolerated, but not walking
        // through each other.
        Assert.True(closest > 0.35f, $"they came within {closest} m");
        Assert.True(a.distanceLeft < 0.1f && b.distanceLeft < 0.1f);
    }
}
