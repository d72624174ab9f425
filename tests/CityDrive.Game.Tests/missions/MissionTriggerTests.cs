/*
 * Checks that mission zones react to the right bodies and report to their mission the right number
 * of times. Zone hangs a trigger box under a RecordingMission, Car and Walker create bodies well
 * outside it, and MoveTo carries a body across the border and steps the physics, which is when
 * entering and leaving are noticed. The mission's calls list records "in", "out" and "finish" with
 * the result, in order, and most assertions compare that whole list. Tests add their zones before
 * they set the mission object live, and call Run where a finish is to count, since a finish zone
 * does nothing outside a run.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.missions;

/// <summary>Start and finish zones: who counts, once per body, the stop before the finish and the one finish per run.</summary>
public sealed class MissionTriggerTests : ManagedMissionFixture
{
    private const int Layer = CityLayers.PlayerCars;
    /// <summary>
    /// The zone box reaches 4 m from its centre and a car 2 m from its own, so at 60 m the two are
    /// far from touching.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, 60f);

    /// <summary>
    /// The mask is a set of layer bits: the default holds the bit of the layer that Car and Walker
    /// use, and 0 matches no layer. The zone is parented to the mission because it takes its
    /// mission from the object above it.
    /// </summary>
    private static MissionTrigger Zone(RecordingMission mission, MissionTrigger.Type type, int mask = 1 << Layer)
    {
        var o = new SceneObject(type + " zone");
        o.Transform.SetParent(mission.Transform, false);
        o.Attach<ColliderBox>().Size = new Vector3(8f, 8f, 8f);
        var zone = o.Attach<MissionTrigger>();
        zone.type = type;
        zone.mask = mask;
        return zone;
    }

    /// <summary>A car of two body boxes, as the car models are, standing away from the zone.</summary>
    private static PhysicsBody Car(string name = "Car", Transform? parent = null)
    {
        var car = new SceneObject(name) { Layer = Layer };
        // Parented before the position is set, so a car with an owner also ends up at Away in
        // world space.
        if (parent != null) car.Transform.SetParent(parent, false);
        car.Transform.Position = Away;
        var body = car.Attach<PhysicsBody>();
        // Nothing holds the car up, so with gravity it would sink out of place while the physics
        // steps.
        body.HasGravity = false;
        car.Attach<VehicleController>();
        // The hull spans heights 0.1 to 0.9 and the cabin 1.0 to 1.8. They are separate colliders
        // that enter and leave the zone on their own, so a zone that counted colliders would
        // report one car twice.
        foreach (var (box, y) in new[] { ("Hull", 0.5f), ("Cabin", 1.4f) })
        {
            var part = new SceneObject(box) { Layer = Layer };
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.Attach<ColliderBox>().Size = new Vector3(1.8f, 0.8f, 4f);
        }
        return body;
    }

    /// <summary>
    /// A body with a single box and no VehicleController, which is what sets it apart from a car
    /// for a finish zone.
    /// </summary>
    private static PhysicsBody Walker()
    {
        var o = new SceneObject("Walker") { Layer = Layer };
        o.Transform.Position = Away;
        o.Attach<ColliderBox>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        var body = o.Attach<PhysicsBody>();
        body.HasGravity = false;
        return body;
    }

    private static RecordingMission TestMission() => MissionObjectOf<RecordingMission>("mission_test");

    /// <summary>
    /// Puts the body at its new place in one jump. The zone learns of it in the steps that follow,
    /// so calls can be read as soon as this returns.
    /// </summary>
    private static void MoveTo(PhysicsBody body, Vector3 at)
    {
        body.Position = at;
        Steps();
    }

    [Fact]
    public void A_start_zone_offers_once_per_car_and_withdraws_only_when_its_last_box_leaves()
    {
        var mission = TestMission();
        Zone(mission, MissionTrigger.Type.START);
        mission.SceneObject.SetLive(true);
        var car = Car();
        Steps();

        MoveTo(car, Vector3.Zero);
        Assert.Equal(new[] { "in" }, mission.calls);
        // One box goes (switched off, so the physics reports it leaving): the car is still inside.
        car.SceneObject.Transform.FindChild("Cabin")!.SceneObject.SetLive(false);
        Steps();
        Assert.Equal(new[] { "in" }, mission.calls);
        // Its box changes layer inside (cars' colliders are moved between layers): it is still seen leaving.
        car.SceneObject.Transform.FindChild("Hull")!.SceneObject.Layer = CityLayers.Default;
        MoveTo(car, Away);
        Assert.Equal(new[] { "in", "out" }, mission.calls);
        // Restored while the car is outside, so that the next entry passes the mask again. The
        // cabin is still off, and the hull alone is enough for the third call.
        car.SceneObject.Transform.FindChild("Hull")!.SceneObject.Layer = Layer;
        MoveTo(car, Vector3.Zero);
        Assert.Equal(new[] { "in", "out", "in" }, mission.calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_a_mission_owns_gets_no_offer_while_the_players_car_does(bool underTheMissionItself)
    {
        var mission = TestMission();
        Zone(mission, MissionTrigger.Type.START);
        mission.SceneObject.SetLive(true);
        Transform owner;
        if (underTheMissionItself)
        {
            // One case puts the car under another live mission, the other under a plain object
            // that only carries a MissionObject. Either kind of owner must keep the zone silent.
            var race = MissionObjectOf<RecordingMission>("race");
            race.SceneObject.SetLive(true);
            owner = race.Transform;
        }
        else
        {
            var opponents = new SceneObject("Race cars");
            opponents.Attach<MissionObject>();
            owner = opponents.Transform;
        }
        var owned = Car("Race copy", owner);
        Steps();

        MoveTo(owned, Vector3.Zero);
        MoveTo(owned, Away);
        Assert.Empty(mission.calls);
        // A car without an owner crosses the same zone, which shows that the empty list before it
        // was due to the ownership and not to a zone that does not work.
        MoveTo(Car("Player car"), Vector3.Zero);
        Assert.Equal(new[] { "in" }, mission.calls);
    }

    [Fact]
    public void An_empty_mask_or_another_layer_never_reacts()
    {
        var mission = TestMission();
        Zone(mission, MissionTrigger.Type.START, mask: 0);
        Zone(mission, MissionTrigger.Type.FINISH, mask: 0);
        Zone(mission, MissionTrigger.Type.FINISH, mask: 1 << CityLayers.TrafficCars);
        mission.SceneObject.SetLive(true);
        // With a run going, the finish zones would have something to end, so their silence comes
        // from the masks.
        mission.Run();
        var car = Car();
        Steps();

        MoveTo(car, Vector3.Zero);
        // Gives a finish that waits for a car to stop time to show up before the car leaves.
        Steps(60);
        MoveTo(car, Away);
        Assert.Empty(mission.calls);
    }

    public enum Who { Car, Walker }

    /// <summary>
    /// The finish waits only when the body is a car and stopCar is set. The third row takes the
    /// flag away, the fourth keeps it but sends a walker, and both finish at once.
    /// </summary>
    [Theory]
    [InlineData(Who.Car, true, Mission.MissionResult.SUCCESS, true)]
    [InlineData(Who.Car, true, Mission.MissionResult.FAILURE, true)]
    [InlineData(Who.Car, false, Mission.MissionResult.SUCCESS, false)]
    [InlineData(Who.Walker, true, Mission.MissionResult.FAILURE, false)]
    public void A_finish_zone_ends_the_run_with_its_result_after_the_stop_or_at_once(
        Who who, bool stopCar, Mission.MissionResult result, bool stops)
    {
        var mission = TestMission();
        var zone = Zone(mission, MissionTrigger.Type.FINISH);
        zone.stopCar = stopCar;
        zone.result = result;
        mission.SceneObject.SetLive(true);
        mission.Run();
        var body = who == Who.Car ? Car() : Walker();
        var entered = new List<float>();
        // Subscribed before the body moves. A car has two boxes and may be reported more than
        // once, so the delay is counted from the first entry.
        zone.onTriggerEnter += _ => entered.Add(Engine.Time.Time);
        Steps();

        body.Position = Vector3.Zero;
        // At 2 m/s the body covers at most 2 m in the second that follows, so it is still inside
        // the box, which reaches 4 m, when the stop ends.
        body.Velocity = new Vector3(0f, 0f, 2f);
        FrameRunner.RunSeconds(1.0);

        Assert.Equal(new[] { "finish " + result }, mission.calls);
        var delay = mission.finishTimes[0] - entered[0];
        if (stops)
        {
            Assert.InRange(delay, MissionTrigger.CAR_STOP_TIME - 0.02f, MissionTrigger.CAR_STOP_TIME + 0.05f);
            // Brought from 2 m/s to (nearly) rest by the stop's last frame.
            Assert.InRange(body.Velocity.Length(), 0f, 0.1f);
        }
        else
        {
            Assert.InRange(delay, 0f, 0.02f);
        }
    }

    [Fact]
    public void A_finish_zone_ends_a_run_once_and_never_one_that_is_no_longer_running()
    {
        var mission = TestMission();
        var zone = Zone(mission, MissionTrigger.Type.FINISH);
        mission.SceneObject.SetLive(true);
        var first = Car("First");
        var second = Car("Second");
        // Moved 20 m aside because both cars are created at the same spot and would otherwise
        // overlap.
        second.Position = Away + new Vector3(20f, 0f, 0f);
        Steps();

        // Two boxes, and a second car while the first is being stopped: one finish.
        mission.Run();
        MoveTo(first, Vector3.Zero);
        // MoveTo steps for less time than the stop takes, so the finish is still pending and the
        // second car arrives in the middle of it.
        Assert.True(zone.IsStopPending);
        MoveTo(second, new Vector3(1f, 0f, 0f));
        FrameRunner.RunSeconds(1.0);
        Assert.Equal(new[] { "finish SUCCESS" }, mission.calls);
        Assert.False(zone.IsStopPending);

        // The run times out while the car is being stopped: its stop ends nothing.
        MoveTo(first, Away);
        MoveTo(second, Away);
        mission.calls.Clear();
        mission.Run();
        MoveTo(first, Vector3.Zero);
        // Ends the run from outside while the zone's stop is pending. Only FAILURE is recorded, so
        // the stop looks at the run again before it reports its own SUCCESS.
        mission.FinishMission(Mission.MissionResult.FAILURE);
        FrameRunner.RunSeconds(1.0);
        Assert.Equal(new[] { "finish FAILURE" }, mission.calls);

        // A zone reached outside a run ends nothing, by car or on foot.
        MoveTo(first, Away);
        mission.calls.Clear();
        // Without the stop a finish would come at once, so only the missing run can explain the
        // empty list.
        zone.stopCar = false;
        MoveTo(first, Vector3.Zero);
        FrameRunner.RunSeconds(1.0);
        Assert.Empty(mission.calls);
    }

    [Fact]
    public void The_zone_takes_the_mission_above_it_names_it_and_shows_the_badge_while_the_first_completion_pays_double()
    {
        var previous = MissionObjectOf<RecordingMission>("mission_before");
        var mission = MissionObjectOf<RecordingMission>("mission_test");
        // Puts the mission behind another one; until that one is completed the badge has to stay
        // hidden.
        mission.previousMission = previous;
        var zone = Zone(mission, MissionTrigger.Type.START);
        var badge = new SceneObject("Badge");
        badge.Transform.SetParent(zone.Transform, false);
        zone.doubleRewardUI = badge;
        var label = new SceneObject("Name");
        label.Transform.SetParent(zone.Transform, false);
        label.Attach<UiRect>();
        zone.missionNameText = label.Attach<UiText>();
        previous.SceneObject.SetLive(true);
        mission.SceneObject.SetLive(true);
        // The zone finds its mission and fills in the name text once it is live, so a step has to
        // pass before either is read.
        Steps(1);

        Assert.Same(mission, zone.mission);
        Assert.Equal("mission_test", zone.missionNameText.Text);
        // Chain not met yet.
        Assert.False(badge.LiveSelf);
        Mission.CompleteMission(previous);
        zone.Refresh();
        Assert.True(badge.LiveSelf);
        // From here one condition is changed at a time. The badge needs the previous mission
        // completed, the double reward switched on and this mission not yet completed.
        mission.doubleRewardAtFirstComplete = false;
        zone.Refresh();
        Assert.False(badge.LiveSelf);
        // Switched on again so that the last check fails on the completion alone.
        mission.doubleRewardAtFirstComplete = true;
        Mission.CompleteMission(mission);
        zone.Refresh();
        Assert.False(badge.LiveSelf);
    }
}
