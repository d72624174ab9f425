/*
 * Follows one pedestrian from the near sidewalk to the far one and checks what it does at the
 * kerb. The constructor builds the mesh and a CrosswalkLine between the kerbs; Walker places a
 * citizen and sends it across. The tests open and close the line with SetAvailableToCross and
 * watch the citizen's state, its drawn position and the line's StateListenerCount, which shows
 * whether it still waits for a signal.
 */
using System.Numerics;
using CityDrive.Game.content.people;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.Tests.world;

/// <summary>
/// A pedestrian at a crossing on a real navigation mesh laid as the city lays it: two sidewalks with a
/// road between them (sidewalk 0, road 1, crosswalk 2). People walk sidewalks and crosswalks; only
/// while at a crossing may they step on the road.
/// </summary>
public sealed class CitizenCrossingTests : IDisposable
{
    private const float Cell = 2f;
    /// <summary>
    /// With cells of 2 m the road runs from x = 4 to x = 8, so both kerb points lie on a sidewalk,
    /// 1 m back from the road's edge.
    /// </summary>
    private const float NearKerb = 3f;
    private const float FarKerb = 9f;

    private readonly CrosswalkLine line;

    public CitizenCrossingTests()
    {
        CityLifeFixture.Reset(new Vector3(6f, 0f, 0f), 40f);
        // Cells along +x: 0-1 the near sidewalk, 2-3 the road, 4-5 the far sidewalk.
        var b = new NavigationMeshBuilder();
        for (var x = 0; x < 6; x++)
        for (var z = 0; z < 2; z++)
        {
            float x0 = x * Cell, z0 = z * Cell;
            // Columns 2 and 3 get area 1, the road, and the others area 0, the sidewalk.
            b.AddPolygon([new Vector3(x0, 0f, z0), new Vector3(x0 + Cell, 0f, z0), new Vector3(x0 + Cell, 0f, z0 + Cell), new Vector3(x0, 0f, z0 + Cell)], x is 2 or 3 ? 1 : 0);
        }
        NavigationWorld.Current.SetMesh(b.Build(4f));
        var crossing = new SceneObject("crossing");
        var from = new SceneObject("From");
        from.Transform.SetParent(crossing.Transform, false);
        from.Transform.Position = new Vector3(NearKerb, 0f, 1f);
        var to = new SceneObject("To");
        to.Transform.SetParent(crossing.Transform, false);
        to.Transform.Position = new Vector3(FarKerb, 0f, 1f);
        crossing.Attach<NavigationLink>();
        line = crossing.Attach<CrosswalkLine>();
        line.from = from.Transform;
        line.to = to.Transform;
        // Initialize comes last, once both ends of the line are set.
        line.Initialize();
    }

    public void Dispose()
    {
        // The handlers and the registry are static and would otherwise carry over into the next
        // test.
        Citizen.RemoveAllHandlers();
        ContentRegistry.Clear();
    }

    private static Citizen Walker()
    {
        var c = PrefabPool.Instantiate(PedestrianTemplates.All[0], new Vector3(0.5f, 0f, 1f), Quaternion.Identity, null).Get<Citizen>()!;
        c.walkable = true;
        c.Reset();
        // The goal lies 2 m beyond the far kerb point, so the walk cannot be finished without
        // crossing.
        c.MoveToPosition(new Vector3(11f, 0f, 1f));
        return c;
    }

    [Fact]
    public void At_a_closed_crossing_it_waits_on_the_near_kerb_listening_then_crosses_on_green_and_stops_listening()
    {
        var c = Walker();
        // Eight seconds at 60 frames a second is time to reach the kerb and then be seen waiting
        // there, with the position checked on every frame.
        for (var i = 0; i < 60 * 8; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // What each frame draws: never past the near kerb's shuffle, never on the far side.
            Assert.True(c.Transform.Position.X < NearKerb + 1.2f, $"drawn at {c.Transform.Position} on frame {i} while red");
        }
        Assert.True(c.IsWaitingCrosswalk);
        Assert.Same(line, c.CrosswalkLine);
        // Exactly one subscription: a citizen that subscribed again while waiting would show here
        // as two.
        Assert.Equal(1, line.StateListenerCount);
        // A push that keeps it closed changes nothing.
        line.SetAvailableToCross(false);
        Assert.True(c.IsWaitingCrosswalk);

        line.SetAvailableToCross(true);
        // No frame runs after the signal, so the change from waiting to passing and the
        // unsubscribing happen within the call.
        Assert.True(c.IsPassingCrosswalk);
        Assert.Equal(0, line.StateListenerCount);
        var last = c.Transform.Position;
        for (var i = 0; i < 60 * 10 && c.Transform.Position.X < 10.5f; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // It walks across: no frame jumps it from kerb to kerb.
            Assert.True(Vector3.Distance(last, c.Transform.Position) < 0.3f, $"jumped from {last} to {c.Transform.Position}");
            last = c.Transform.Position;
        }
        Assert.True(c.Transform.Position.X > 10.5f, $"stopped at {c.Transform.Position}");
        Assert.False(c.IsOnCrosswalk);
    }

    [Fact]
    public void At_an_open_crossing_no_frame_shows_it_on_the_far_kerb_when_it_steps_on()
    {
        // The line is opened before the citizen exists, so it finds the crossing free on arrival.
        line.SetAvailableToCross(true);
        var c = Walker();
        var last = c.Transform.Position;
        var crossed = false;
        for (var i = 0; i < 60 * 12 && c.Transform.Position.X < 10.5f; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // IsPassingCrosswalk is true just for part of the walk, so it is gathered frame by
            // frame. Without it, a walk that reached the goal without using the crossing would
            // pass too.
            crossed |= c.IsPassingCrosswalk;
            Assert.True(Vector3.Distance(last, c.Transform.Position) < 0.3f, $"frame {i} drew it at {c.Transform.Position}, from {last}");
            last = c.Transform.Position;
        }
        Assert.True(crossed);
        Assert.True(c.Transform.Position.X > 10.5f, $"stopped at {c.Transform.Position}");
        Assert.Equal(0, line.StateListenerCount);
    }

    [Fact]
    public void Knocked_down_while_waiting_it_stops_listening_to_the_crossing()
    {
        var c = Walker();
        for (var i = 0; i < 60 * 8 && !c.IsWaitingCrosswalk; i++) Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(c.IsWaitingCrosswalk);
        c.KnockDown(true);
        // The fall itself must end the subscription. If it stayed, the green signal below would
        // send a knocked-down citizen over the road.
        Assert.Equal(0, line.StateListenerCount);
        line.SetAvailableToCross(true);
        Assert.False(c.IsPassingCrosswalk);
    }
}
