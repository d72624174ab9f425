using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.missions;

public sealed class TaxiMissionTests : TaxiFixture
{
    // Stops by letter, at metres along +z from the camera (x 30 m aside), each with 2 client points.
    private static readonly Dictionary<string, float[]> Layouts = new()
    {
        // Only A lies near the camera; of the others only B lies 200-500 m from it (C too far, D too near).
        ["one pick-up, one drop-off"] = [450f, 750f, 1000f, 560f],
        // Nothing within 500 m of the camera: any stop picks up, its drop-off 200-500 m from it.
        ["no stop near the camera"] = [600f, 900f, 1200f],
        // A picks up, but no stop lies 200-500 m from it: any other stop drops off.
        ["no drop-off in range"] = [100f, 1100f, 700f],
    };

    [Theory]
    [InlineData("one pick-up, one drop-off", "AB")]
    [InlineData("no stop near the camera", "AB BA BC CB")]
    [InlineData("no drop-off in range", "AB AC")]
    public void Stops_are_chosen_by_distance_with_uniform_fallbacks_and_the_trip_time_follows_the_distance(string layout, string pairs)
    {
        Scene(seats: 2);
        var z = Layouts[layout];
        Build(z.Select(d => new Stop(new Vector3(30f, 0f, d), 2)).ToArray());
        var seen = new Dictionary<string, int>();
        const int draws = 300;
        for (var i = 0; i < draws; i++)
        {
            Taxi.RefreshPositions();
            var from = Taxi.StartPosition!.Point.Position;
            var to = Taxi.EndPosition!.Point.Position;
            var pair = Letter(Taxi.StartPosition) + Letter(Taxi.EndPosition);
            seen[pair] = seen.GetValueOrDefault(pair) + 1;
            Assert.Equal(Vector3.Distance(from, to) / 1000f * 120f, Taxi.missionTime, 3);
            Assert.Equal(from, Taxi.tripStartTrigger!.Position);
            Assert.Equal(to, Taxi.tripEndTrigger!.Position);
        }
        var expected = pairs.Split(' ');
        Assert.Equal(expected.Order(), seen.Keys.Order());
        // Uniform draws: no choice starves (each would get draws / count on average).
        Assert.All(seen.Values, n => Assert.True(n > draws / expected.Length / 2, string.Join(", ", seen)));
    }

    private static string Letter(TaxiPosition p) => ((char)('A' + int.Parse(p.Name["Stop ".Length..]))).ToString();

    [Theory]
    [InlineData(4, 2, new[] { 1, 2 })]
    [InlineData(4, 1, new[] { 1 })]
    [InlineData(4, 4, new[] { 1, 2, 3 })]
    [InlineData(1, 3, new[] { 1 })]
    [InlineData(4, 0, new[] { 0 })]
    public void Clients_appear_on_the_client_points_in_order_never_on_the_last_and_no_more_than_free_seats(int points, int seats, int[] counts)
    {
        Scene(seats);
        Build(new Stop(new Vector3(30f, 0f, 0f), points), new Stop(new Vector3(30f, 0f, 300f), 2));
        var seen = new HashSet<int>();
        for (var run = 0; run < 30; run++)
        {
            Press();
            Assert.True(Taxi.Started);
            var stop = Taxi.StartPosition!;
            seen.Add(Taxi.clients.Count);
            for (var i = 0; i < Taxi.clients.Count; i++)
            {
                var client = Taxi.clients[i];
                Assert.Equal(stop.clients[i].Position, client.Transform.Position);
                Assert.Same(Taxi.Transform, client.Transform.Parent);
                Assert.Equal(WidenedAreas, client.agent!.areas);
            }
            // A seat of its own for each, every seat still free until they sit.
            Assert.Equal(Taxi.clients.Count, Taxi.sitPlaces.Values.Distinct().Count());
            Assert.All(CarBody.sitPlaces, s => Assert.False(s.Occupied));
            Taxi.FinishMission(Mission.MissionResult.CANCEL);
            Assert.Empty(Taxi.clients);
        }
        Assert.Equal(counts, seen.Order());
    }

    [Fact]
    public void A_run_picks_up_seats_the_clients_drives_the_trip_and_lets_them_walk_off_at_the_drop_off()
    {
        Scene(seats: 2, fuel: 0.3f);
        Build(new Stop(new Vector3(30f, 0f, 0f), 4), new Stop(new Vector3(30f, 0f, 300f), 3));
        Taxi.logs = true;
        var money = PlayerMoney.Money;

        Press();
        var pickUp = Taxi.tripStartTrigger!;
        var dropOff = Taxi.tripEndTrigger!;
        Assert.True(pickUp.SceneObject.IsLive);
        Assert.False(dropOff.SceneObject.IsLive);
        Assert.Equal([300f], ClockStartedAt);
        var clients = Taxi.clients.ToList();
        Assert.NotEmpty(clients);

        // The car has two body boxes: it stops once, and a pick-up never ends the run.
        DriveInto(pickUp);
        Assert.True(Taxi.IsClientsTaken);
        Assert.False(Taxi.Finished);
        Assert.False(pickUp.SceneObject.IsLive);
        Assert.Single(Lines(LogLevel.Info), l => l.EndsWith("Car stopped", StringComparison.Ordinal));
        Assert.True(Controller.CurrentCar!.rigidbody!.Velocity.Length() < 0.3f, "the car was not brought to rest");
        foreach (var c in clients) Assert.True(Vector3.Distance(Taxi.sitPlaces[c].EnterPosition, c.agent!.destination) < 0.2f, "a client walks elsewhere than to its seat");
        Assert.False(dropOff.SceneObject.IsLive);

        Board();
        foreach (var c in clients)
        {
            var seat = Taxi.sitPlaces[c];
            Assert.True(c.IsInCar);
            Assert.Same(seat, c.SitPlace);
            Assert.Same(seat.Transform, c.Transform.Parent);
            Assert.True(seat.Occupied);
            Assert.Equal(AnimationUtil.STAGE_SIT, c.animator!.GetWholeNumber(AnimationUtil.STAGE_TAG));
            Assert.All(c.SceneObject.GetAllBelow<Collider>(includeInactive: true), col => Assert.False(col.Enabled));
        }
        // 300 m of trip: 36 s, the clock started again as the last one sat.
        Assert.True(Taxi.tripStarted);
        Assert.True(dropOff.SceneObject.IsLive);
        Assert.Equal([300f, 36f], ClockStartedAt);

        DriveInto(dropOff);
        Assert.True(Taxi.Finished);
        Assert.Equal(Mission.MissionResult.SUCCESS, Taxi.Result);
        Assert.Equal(["start mission_taxi", "end mission_taxi SUCCESS"], Hub);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Equal(1f, Tank.gasoline);
        Assert.Empty(Taxi.clients);
        var drops = Taxi.EndPosition!.clients.Select(t => t.Position).ToList();
        foreach (var c in clients)
        {
            Assert.False(c.IsInCar);
            Assert.Same(Taxi.Transform, c.Transform.Parent);
            Assert.Contains(c.agent!.destination, drops);
            Assert.All(CarBody.sitPlaces, s => Assert.False(s.Occupied));
        }
        Assert.False(Ui.timeOverUI!.LiveSelf);
        Assert.False(Ui.clientDeadUI!.LiveSelf);

        // At the drop-off point each is a plain pedestrian again, on the sidewalks only.
        Seconds(20);
        Assert.All(clients, c => Assert.Equal(CitizenAreas, c.agent!.areas));

        // Late news of a run that is over changes nothing.
        Taxi.Client_onDead(clients[0]);
        Taxi.TimeOut();
        Assert.Equal(Mission.MissionResult.SUCCESS, Taxi.Result);
        Assert.Equal(2, Hub.Count);
    }

    [Theory]
    [InlineData(TaxiMission.FailureReason.CLIENT_DEAD)]
    [InlineData(TaxiMission.FailureReason.TIME_OVER)]
    public void A_failed_run_shows_its_reason_and_hands_the_clients_to_the_city_at_once(TaxiMission.FailureReason reason)
    {
        Scene(seats: 2);
        Build(new Stop(new Vector3(30f, 0f, 0f), 4), new Stop(new Vector3(30f, 0f, 300f), 3));
        Press();
        DriveInto(Taxi.tripStartTrigger!);
        var clients = Taxi.clients.ToList();
        if (reason == TaxiMission.FailureReason.CLIENT_DEAD)
        {
            // Knocked down on the way to the car, even one who gets up again.
            clients[0].KnockDown(true);
        }
        else
        {
            Board();
            Assert.All(clients, c => Assert.True(c.IsInCar));
            Taxi.TimeOut();
        }

        Assert.Equal(Mission.MissionResult.FAILURE, Taxi.Result);
        Assert.Equal(reason, Taxi.failureReason);
        Assert.Equal(reason == TaxiMission.FailureReason.CLIENT_DEAD, Ui.clientDeadUI!.LiveSelf);
        Assert.Equal(reason == TaxiMission.FailureReason.TIME_OVER, Ui.timeOverUI!.LiveSelf);
        Assert.Empty(Taxi.clients);
        foreach (var c in clients)
        {
            Assert.False(c.IsInCar);
            Assert.Same(Taxi.Transform, c.Transform.Parent);
            Assert.Equal(CitizenAreas, c.agent!.areas);
        }
        Assert.All(CarBody.sitPlaces, s => Assert.False(s.Occupied));
        Assert.False(Taxi.tripEndTrigger!.SceneObject.IsLive);

        // A second knock-down of a handed-over client is the city's business, not the taxi's.
        clients[^1].KnockDown(true);
        Assert.Equal(["start mission_taxi", "end mission_taxi FAILURE"], Hub);
    }

    [Fact]
    public void A_kilometre_of_trip_gives_120_seconds_counted_from_the_last_client_seated()
    {
        Scene(seats: 2);
        Build(new Stop(new Vector3(30f, 0f, 0f), 3), new Stop(new Vector3(30f, 0f, 1000f), 3));
        Press();
        Assert.Equal(120f, Taxi.missionTime, 3);
        DriveInto(Taxi.tripStartTrigger!);
        // Boarding takes its time out of the pick-up clock, not out of the trip's.
        FrameRunner.RunUntil(() => Taxi.tripStarted, 1200);
        Assert.True(Taxi.tripStarted);
        Assert.InRange(Taxi.MissionTimer, 119.95f, 120f);
        Seconds(119.4);
        Assert.True(Taxi.Started);
        // The end shows at the first tick past zero, at most half a second late.
        FrameRunner.RunUntil(() => Taxi.Finished, 70);
        Assert.True(Taxi.Finished);
        Assert.Equal(Mission.MissionResult.FAILURE, Taxi.Result);
        Assert.Equal(TaxiMission.FailureReason.TIME_OVER, Taxi.failureReason);
        Assert.True(Ui.timeOverUI!.LiveSelf);
        Assert.Equal(["start mission_taxi", "end mission_taxi FAILURE"], Hub);
    }

    [Fact]
    public void Every_run_gives_the_pick_up_the_designers_time_not_the_last_trips()
    {
        Scene(seats: 2);
        Build(new Stop(new Vector3(30f, 0f, 0f), 4), new Stop(new Vector3(30f, 0f, 300f), 3));
        Press();
        Assert.Equal(36f, Taxi.missionTime);
        Taxi.FinishMission(Mission.MissionResult.CANCEL);
        Press();
        Assert.Equal([300f, 300f], ClockStartedAt);
    }

    [Fact]
    public void Only_a_drop_off_stop_after_boarding_finishes_a_run()
    {
        Scene(seats: 2);
        Build(new Stop(new Vector3(30f, 0f, 0f), 4), new Stop(new Vector3(30f, 0f, 300f), 3));
        Press();
        DriveInto(Taxi.tripStartTrigger!);
        // While the clients board: another pick-up entry, or a drop-off entry before the zone opened.
        Taxi.OnPlayerInTaxiMissionTrigger(MissionTrigger.Type.START, true);
        Seconds(0.5);
        Taxi.OnPlayerInTaxiMissionTrigger(MissionTrigger.Type.FINISH, true);
        Seconds(0.5);
        Assert.True(Taxi.Started);
        Assert.False(Taxi.Finished);
        Assert.False(Taxi.tripStarted);
        Assert.Single(Hub);
    }

    [Theory]
    [InlineData(new[] { 4 }, "1 stop(s)")]
    [InlineData(new[] { 4, 0, 3 }, "has no client point")]
    public void Stops_that_cannot_hold_a_trip_log_an_error_and_cancel_the_run_at_once(int[] points, string error)
    {
        Scene(seats: 2);
        Build(points.Select((n, i) => new Stop(new Vector3(30f, 0f, 300f * i), n)).ToArray());
        Press();
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains(error, StringComparison.Ordinal));
        Assert.True(Taxi.Finished);
        Assert.Equal(Mission.MissionResult.CANCEL, Taxi.Result);
        Assert.Equal(["start mission_taxi", "end mission_taxi CANCEL"], Hub);
        Assert.Empty(Taxi.clients);
        Assert.Empty(ClockStartedAt);
        Assert.False(Taxi.tripStartTrigger!.SceneObject.IsLive);
    }
}
