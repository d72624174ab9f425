/*
 * Tests how RaceCarV2 measures progress along a route: waypoints passed, laps, distances and the
 * events it raises, and also its chase mode. Each test builds a route and a car with the inherited
 * rig, then uses Step() to place the car and run one fixed step, so every change can be tied to a
 * single position. CurrentWaypoint is the waypoint the car is heading for, and it starts at 1
 * because the car begins at waypoint 0.
 */
using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using static CityDrive.Game.Tests.missions.RaceProgressRig;

namespace CityDrive.Game.Tests.missions;

public sealed class RaceProgressTests : RaceProgressRig
{
    private static readonly Vector3[] Square100 = Square(100f);

    /// <summary>
    /// Four sides of 100 make 400 when closed; the open route lacks the side back to the start and
    /// has 300.
    /// </summary>
    [Theory]
    [InlineData(true, 400f)]
    [InlineData(false, 300f)]
    public void A_square_route_measures_its_segments_on_waking(bool closed, float length)
    {
        var route = Route(closed, Square100);

        Assert.Equal(length, route.PathDistance, 3);
        // Moving a waypoint later leaves the length as it was, because segments are measured on
        // waking and not on each read.
        route.Get(1).Position = new Vector3(500f, 0f, 0f);
        Assert.Equal(length, route.PathDistance, 3);
    }

    [Fact]
    public void Route_indices_go_round_the_route()
    {
        var route = Route(true, Square100);

        // With four waypoints, 4 wraps to 0 and 9 to 1. Index -1 must give 3, which the plain %
        // operator would not, as it keeps the sign.
        Assert.Same(route.waypoints[0], route.Get(4));
        Assert.Same(route.waypoints[3], route.Get(-1));
        Assert.Same(route.waypoints[1], route.Get(9));
    }

    [Fact]
    public void A_car_on_the_start_line_has_covered_nothing_and_heads_for_waypoint_1()
    {
        var car = Car(Route(true, Square100), new Vector3(2f, 0f, 0f));
        Step(car, new Vector3(2f, 0f, 0f));

        Assert.Equal(1, car.CurrentWaypoint);
        Assert.Equal(0, car.CurrentLap);
        // This is the length of the whole segment, while RemainingDistance is measured from the
        // car. The total is what lies between them: 100 - 98 = 2.
        Assert.Equal(100f, car.distanceToNextWaypoint, 3);
        Assert.Equal(98f, car.RemainingDistance, 3);
        Assert.Equal(2f, car.TotalPassedDistance, 3);
    }

    [Fact]
    public void A_car_passes_its_waypoint_only_within_the_pass_distance()
    {
        var car = Car(Route(true, Square100), Vector3.Zero);
        var events = new List<int>();
        car.onWaypointChanged += (_, index) => events.Add(index);

        // Driving far past waypoint 1 without ever coming near it counts nothing.
        for (float x = 0f; x < 1000f; x += 10f) Step(car, new Vector3(x, 0f, 30f));
        // At z = 30 the car never comes closer to waypoint 1 than 30. The steps at 15.5 and 14.5
        // then close in on a pass distance of about 15.
        Assert.Equal(1, car.CurrentWaypoint);
        Assert.Empty(events);

        Step(car, new Vector3(100f, 0f, 15.5f));
        Assert.Equal(1, car.CurrentWaypoint);
        Step(car, new Vector3(100f, 0f, 14.5f));
        Assert.Equal(2, car.CurrentWaypoint);
        Assert.Equal([2], events);
        Assert.Equal(100f, car.waypointPassedDistance, 3);
        Assert.Equal(100f, car.distanceToNextWaypoint, 3);
    }

    [Fact]
    public void A_step_passes_at_most_one_waypoint_even_when_several_are_in_reach()
    {
        // From x = 1.5 all four waypoints are at most 1.5 away, so only the limit of one pass per
        // step spreads the events over four steps.
        var huddle = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f) };
        var car = Car(Route(true, huddle), Vector3.Zero);
        var events = new List<int>();
        car.onWaypointChanged += (_, index) => events.Add(index);

        for (int i = 0; i < 4; i++) Step(car, new Vector3(1.5f, 0f, 0f));

        Assert.Equal([2, 3, 0, 1], events);
        Assert.Equal(1, car.CurrentLap);
    }

    [Fact]
    public void Passing_the_last_waypoint_counts_the_lap_with_one_event_for_waypoint_0()
    {
        var car = Car(Route(true, Square100), Vector3.Zero);
        var events = new List<(int waypoint, int lap)>();
        // The lap is read inside the handler, so the expected (0, 1) also proves that the lap is
        // counted before the event is raised.
        car.onWaypointChanged += (c, index) => events.Add((index, c.CurrentLap));

        Step(car, Square100[1]);
        Step(car, Square100[2]);
        Assert.Equal(0, car.CurrentLap);

        // The lap counts here, at waypoint 3, before the car has driven the closing side back to
        // the origin.
        Step(car, Square100[3]);
        Assert.Equal([(2, 0), (3, 0), (0, 1)], events);
        Assert.Equal((0, 1), (car.CurrentWaypoint, car.CurrentLap));

        Step(car, Square100[0]);
        Step(car, Square100[0] + new Vector3(40f, 0f, 0f));
        Assert.Equal((1, 1), events[^1]);
        // A full lap covered, and the car 40 m down the first segment.
        Assert.Equal(440f, car.TotalPassedDistance, 2);
    }

    [Fact]
    public void On_a_one_waypoint_route_every_pass_is_a_lap()
    {
        // The next waypoint is again 0, so each pass counts as a lap, and the segment from the
        // point to itself has no length to add.
        var car = Car(Route(true, Vector3.Zero), Vector3.Zero);
        var events = new List<int>();
        car.onWaypointChanged += (_, index) => events.Add(index);

        for (int i = 0; i < 3; i++) Step(car, Vector3.Zero);

        Assert.Equal([0, 0, 0], events);
        Assert.Equal(3, car.CurrentLap);
        Assert.Equal(0, car.CurrentWaypoint);
        Assert.Equal(0f, car.TotalPassedDistance, 3);
    }

    [Fact]
    public void Without_a_route_or_with_an_empty_one_nothing_is_measured_or_raised()
    {
        // Covers both a missing route and a route without points; stepping and Reset must cope
        // with either.
        foreach (var route in new[] { null, Route(true) })
        {
            var car = Car(route, Vector3.Zero);
            var raised = 0;
            car.onWaypointChanged += (_, _) => raised++;

            Step(car, Vector3.Zero);
            car.Reset();

            Assert.Equal(0, raised);
            Assert.Equal(0f, car.RemainingDistance);
            Assert.Equal(0f, car.TotalPassedDistance);
            Assert.Equal(1, car.CurrentWaypoint);
        }
    }

    [Fact]
    public void Reset_starts_the_count_over_and_keeps_finished()
    {
        var car = Car(Route(true, Square100), Vector3.Zero);
        // Five passes bring the car to lap 1, heading for waypoint 2, so each count has something
        // to lose on Reset.
        foreach (var corner in new[] { Square100[1], Square100[2], Square100[3], Square100[0], Square100[1] }) Step(car, corner);
        car.Finished = true;

        car.Reset();

        // RemainingDistance is 0 although the car stands at waypoint 1; it is not measured again
        // until the next step.
        Assert.Equal((1, 0, 0f, 0f), (car.CurrentWaypoint, car.CurrentLap, car.RemainingDistance, car.waypointPassedDistance));
        Assert.Equal(100f, car.distanceToNextWaypoint, 3);
        Assert.True(car.Finished);
    }

    [Fact]
    public void A_chase_reports_its_target_at_every_step_within_reach()
    {
        var target = new SceneObject("Suspect").Transform;
        target.Position = new Vector3(10f, 0f, 0f);
        var car = Car(null, Vector3.Zero);
        car.type = RaceCarV2.Type.CHASE;
        car.chaseTransform = target;
        // Type and target are set after the car has woken, so the distances are brought up to date
        // by hand before the first step.
        car.UpdateWaypointDistances();
        var reached = new List<Vector3>();
        car.onDestinationReached += (_, at) => reached.Add(at);

        Step(car, Vector3.Zero);
        Assert.Equal(10f, car.RemainingDistance, 3);
        Assert.Equal(10f, car.distanceToNextWaypoint, 3);
        Assert.Empty(reached);

        // The car is 2.5 and then 2 from the target. Both steps report it, so reaching the target
        // does not end the chase or silence later reports.
        Step(car, new Vector3(7.5f, 0f, 0f));
        Step(car, new Vector3(8f, 0f, 0f));
        Assert.Equal([target.Position, target.Position], reached);

        // The car now stands where the target is, but without a chaseTransform no third report
        // comes.
        car.chaseTransform = null;
        Step(car, new Vector3(10f, 0f, 0f));
        Assert.Equal(2, reached.Count);
    }
}
