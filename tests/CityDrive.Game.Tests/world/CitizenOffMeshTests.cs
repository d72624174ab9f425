/*
 * Checks how a pedestrian recovers after being moved off the navigation mesh or knocked down, and
 * what becomes of it when no mesh is near. The constructor lays the mesh, Walker sends a citizen
 * to a goal, and the tests then overwrite its position or knock it down and let time run. A few
 * metres off, it must return to the sidewalk by itself; at 30 m it is marked as stranded and
 * CityLifeController removes it.
 */
using System.Numerics;
using CityDrive.Game.content.people;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.world;

/// <summary>
/// Pedestrians that end up where the navigation mesh is not, as a fall or a spawn leaves them, on a
/// small mesh: a sidewalk 12 m along x and 4 m across, with a road beside it at z 4-6.
/// </summary>
public sealed class CitizenOffMeshTests : IDisposable
{
    private const float Cell = 2f;

    public CitizenOffMeshTests()
    {
        CityLifeFixture.Reset(new Vector3(6f, 0f, 0f), 120f);
        var b = new NavigationMeshBuilder();
        for (var x = 0; x < 6; x++)
        for (var z = 0; z < 3; z++)
        {
            float x0 = x * Cell, z0 = z * Cell;
            // Rows 0 and 1 are sidewalk, area 0, from z = 0 to 4; row 2 is road, area 1, from z =
            // 4 to 6.
            b.AddPolygon([new Vector3(x0, 0f, z0), new Vector3(x0 + Cell, 0f, z0), new Vector3(x0 + Cell, 0f, z0 + Cell), new Vector3(x0, 0f, z0 + Cell)], z == 2 ? 1 : 0);
        }
        NavigationWorld.Current.SetMesh(b.Build(4f));
    }

    public void Dispose()
    {
        Citizen.RemoveAllHandlers();
        ContentRegistry.Clear();
    }

    private static Citizen Walker(Vector3 at, Vector3 goal)
    {
        var c = PrefabPool.Instantiate(PedestrianTemplates.All[0], at, Quaternion.Identity, null).Get<Citizen>()!;
        c.walkable = true;
        c.Reset();
        c.MoveToPosition(goal);
        return c;
    }

    // Beyond the 2 m a kerb's edge is forgiven, on the ground and high on a roof; thrown over the road,
    // it lands on the sidewalk, not on the road nearer to it.
    [Theory]
    [InlineData(16f, 0f, 1f)]
    [InlineData(-4f, 6f, 2f)]
    [InlineData(6f, 0f, 10f)]
    public void Put_down_a_few_metres_off_the_mesh_it_walks_on_from_the_nearest_sidewalk_within_a_second(float x, float y, float z)
    {
        var goal = new Vector3(1f, 0f, 1f);
        var c = Walker(new Vector3(11f, 0f, 1f), goal);
        // It walks for half a second first, so that it is displaced in the middle of a journey and
        // has a goal to take up again.
        FrameRunner.RunSeconds(0.5f);
        // The rows put it 4 m past the sidewalk's far end; 4 m before its start and 6 m up; and 4
        // m beyond the road, 6 m from the sidewalk.
        c.Transform.Position = new Vector3(x, y, z);
        FrameRunner.RunSeconds(1f);
        Assert.True(c.agent!.isOnMesh, $"stands at {c.Transform.Position}, off the mesh");
        Assert.False(c.IsStranded);
        // The limit on z rules out the road and the limit on y rules out a citizen left hanging at
        // roof height.
        Assert.True(c.Transform.Position.Z < 4f && c.Transform.Position.Y < 0.1f, $"put back at {c.Transform.Position}, not on the sidewalk");
        // The longest way back is 11 m, from x = 12 to x = 1. With 1.5 m allowed at the end, 13 s
        // asks for about 0.73 m/s.
        FrameRunner.RunSeconds(13f);
        Assert.True(Vector3.Distance(c.Transform.Position with { Y = 0f }, goal) < 1.5f, $"stopped at {c.Transform.Position}");
    }

    [Fact]
    public void Knocked_down_it_gets_up_still_in_its_owners_care_and_walks_on_to_its_goal()
    {
        var goal = new Vector3(1f, 0f, 1f);
        var c = Walker(new Vector3(11f, 0f, 1f), goal);
        var reached = 0;
        var falls = 0;
        c.onReachDestination += (_, _) => reached++;
        c.onDead += _ => falls++;
        FrameRunner.RunSeconds(1f);
        c.KnockDown(true);
        // The extra half second leaves time to get up after the knock-down has run out.
        FrameRunner.RunSeconds(Citizen.KNOCK_DOWN_TIME + 0.5f);
        Assert.False(c.IsKnockedDown);
        FrameRunner.RunSeconds(13f);
        Assert.True(reached > 0, $"stands at {c.Transform.Position}, never reaching {goal}");
        c.KnockDown(true);
        // The second fall must reach the same handler, which shows that getting up did not clear
        // the subscriptions its owner made.
        Assert.Equal(2, falls);
    }

    [Fact]
    public void Stranded_far_from_any_mesh_its_agent_rests_and_the_city_takes_it_away()
    {
        var camera = new SceneObject("camera");
        camera.Attach<Camera>();
        // The camera hangs right above the spot where the citizen will be stranded, so distance
        // from the camera cannot explain its removal.
        camera.Transform.Position = new Vector3(6f, 1.7f, -30f);
        var o = new SceneObject("City Life");
        var life = o.Attach<CityLifeController>();
        // With both maxima at zero the controller adds no people or traffic of its own to the
        // scene.
        life.citizenMaxCount = life.trafficMaxCount = 0;
        Engine.Loop.RunFrame(1.0 / 60);
        var c = Walker(new Vector3(6f, 0f, 1f), new Vector3(1f, 0f, 1f));
        life.AddCitizen(c);
        FrameRunner.RunSeconds(0.2f);
        // This is 30 m from the mesh's edge at z = 0, against the 4 to 6 m from which it recovers
        // in the first test.
        c.Transform.Position = new Vector3(6f, 0f, -30f);
        FrameRunner.RunSeconds(0.2f);
        Assert.True(c.IsStranded);
        // Being stranded is checked first, while the city still holds the citizen; its removal
        // gets another second and a half.
        Assert.False(c.agent!.enabled);
        FrameRunner.RunSeconds(1.5f);
        Assert.DoesNotContain(c, life.citizens);
        Assert.False(c.SceneObject.IsLive);
    }
}
