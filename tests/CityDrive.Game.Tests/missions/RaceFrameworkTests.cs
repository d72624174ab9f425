/*
 * Drives an offline race through its whole life and checks the state after each step. Most tests
 * build a circuit, start it, let the countdown run out with ToRelease, and report laps or
 * waypoints with Pass. Ending a race and leaving it are separate steps: a finish sets the result,
 * while the exit destroys the race cars and seats the player in the own car again, for a cancel
 * one frame later. Tests that end or leave a race therefore let frames pass, and take references
 * to the cars beforehand, since the race drops its own.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>The race framework on a circuit: pool, grid, countdown, laps, places, gates, leaving and restarting.</summary>
public sealed class RaceFrameworkTests : RaceFixture
{
    /// <summary>
    /// Expected entries read "car id:tier index", sorted by id. For USER_CAR_ONLY at 150, car a's
    /// 100 and 200 are both 50 away: too far for the spread of 30, within 100 after widening, and
    /// the tie goes to tier 0, though b was listed and has 150 exactly. A type outside the enum's
    /// values gives an empty pool and no exception.
    /// </summary>
    [Theory]
    [InlineData(BaseRaceV2.AIType.ALL, 190, 30, "", "a:1")]              // 200 lies 10 away; b's 150 is 40 away
    [InlineData(BaseRaceV2.AIType.ALL, 480, 30, "", "b:1")]              // nothing within 30: spread 100 finds b's 400
    [InlineData(BaseRaceV2.AIType.ALL, 650, 30, "", "")]                 // nothing even within 100
    [InlineData(BaseRaceV2.AIType.SPECIFIC, 190, 30, "c", "")]           // a fits, but is not listed
    [InlineData(BaseRaceV2.AIType.SPECIFIC, 850, 30, "b,c", "c:0")]      // c's 900 only within 100
    [InlineData(BaseRaceV2.AIType.USER_CAR_ONLY, 150, 30, "b", "a:0")]   // the current car, its tie to the lower tier
    [InlineData((BaseRaceV2.AIType)9, 190, 30, "", "")]
    public void The_pool_searches_by_rating_and_widens_to_100(BaseRaceV2.AIType type, int rating, int spread, string ids, string expected)
    {
        // Dropping empty entries turns "" into a list of no ids; without it the list would hold
        // one empty id.
        var pool = BaseRaceV2.GetAvailableAI(type, rating, spread, ids.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, string.Join(",", pool.OrderBy(p => p.Key.id).Select(p => p.Key.id + ":" + p.Value)));
    }

    [Fact]
    public void An_empty_pool_races_the_current_car_and_the_opponents_all_drive_it()
    {
        var race = Circuit(r =>
        {
            r.racersCount = 3;
            r.aiType = BaseRaceV2.AIType.SPECIFIC;
            // No catalogue car has this id, so the search finds nothing and the race falls back to
            // the current car.
            r.aiCars = new List<string> { "none" };
        });
        race.StartMission();

        Assert.Equal("a", Assert.Single(race.AvailableAiCars).Key.id);
        var opponents = race.AllRaceCars.Where(c => c != Progress(race)).ToList();
        // The player counts as one of the three racers, which leaves two opponents.
        Assert.Equal(2, opponents.Count);
        Assert.All(opponents, o => Assert.Same(CarA, o.Get<CarStateHolder>()!.state));
    }

    /// <summary>
    /// Covers two rules. With usePlayerCarWeight the target is set to the car's rating even if that
    /// lowers it, here by 500. Without it the target stays as given until the mission was completed
    /// once; from then on it is the larger of the two values, so 1 rises to the rating while rating
    /// + 7 stays.
    /// </summary>
    [Fact]
    public void The_target_rating_is_the_player_cars_or_rises_to_it_once_the_race_was_completed()
    {
        var own = OwnCar.Get<VehicleController>()!;
        var rating = TuningConfig.CalculateRating(own, OwnCar.Get<Platform.Physics.PhysicsBody>()!.Mass);
        // With a rating of 0 the rise checked further down could not be seen.
        Assert.NotEqual(0, rating);

        var race = Circuit(r => r.usePlayerCarWeight = true);
        race.aiWeight = rating + 500;
        race.StartMission();
        Assert.Equal(rating, race.aiWeight);
        race.FinishMission(MissionResult.CANCEL);
        // A cancel leaves the race on a later frame; waiting here lets that exit finish before the
        // next run is prepared.
        Frames(2);

        // Not completed: the designer's value stays; once completed it rises to the car, never falls.
        race.usePlayerCarWeight = false;
        race.aiWeight = 1;
        race.ResetMission();
        race.StartMission();
        Assert.Equal(1, race.aiWeight);
        race.FinishMission(MissionResult.CANCEL);
        Frames(2);
        Mission.CompleteMission(race);
        race.ResetMission();
        race.StartMission();
        Assert.Equal(rating, race.aiWeight);
        race.FinishMission(MissionResult.CANCEL);
        Frames(2);
        race.aiWeight = rating + 7;
        race.ResetMission();
        race.StartMission();
        Assert.Equal(rating + 7, race.aiWeight);
    }

    [Fact]
    public void The_grid_puts_the_race_copy_on_its_place_and_named_opponents_on_the_others_all_held()
    {
        var race = Circuit(r => { r.racersCount = 4; r.laps = 2; });
        race.StartMission();

        var places = race.spawn!.Get();
        var player = race.RacePlayerCar!;
        Assert.InRange(race.PlayerSpawnNumber, 0, 3);
        // The place is drawn at the start, so the check goes through PlayerSpawnNumber and does
        // not name a fixed place.
        Assert.Equal(places[race.PlayerSpawnNumber].Position, player.transform.Position);
        Assert.Same(player.gameObject, Controller.CurrentCar!.gameObject);
        Assert.True(Controller.IsPlayerInCar);
        Assert.False(OwnCar.LiveSelf);
        Assert.False(player.gasoline!.Enabled);
        // The limit is one more than the laps set: 2 laps give 3, because the race ends when the
        // lap after the last one is reported.
        Assert.Equal(3, Progress(race).LapLimit);
        Assert.Same(race.waypoints, Progress(race).waypoints);
        Assert.False(player.controller!.canControl);

        var opponents = race.AllRaceCars.Where(c => c != Progress(race)).ToList();
        Assert.Equal(3, opponents.Count);
        // Opponents fill the places left over in ascending order: with the player on place 1 they
        // stand on 0, 2 and 3.
        var expectedPlaces = Enumerable.Range(0, 4).Where(i => i != race.PlayerSpawnNumber).Select(i => places[i].Position);
        Assert.Equal(expectedPlaces, opponents.Select(o => o.Transform.Position));
        Assert.All(opponents, o =>
        {
            Assert.Contains(o.playerConfig.nickname, BaseRaceV2.RANDOM_AI_NAMES);
            Assert.True(o.Get<RaceCarController>()!.NeutralGear);
            Assert.Equal(3, o.LapLimit);
            Assert.Same(race.Transform, o.Transform.Parent);
        });
        Assert.Equal(29, BaseRaceV2.RANDOM_AI_NAMES.Length);
        Assert.Equal(("Ben", "Zorvanich"), (BaseRaceV2.RANDOM_AI_NAMES[0], BaseRaceV2.RANDOM_AI_NAMES[28]));
    }

    /// <summary>
    /// The schedule in seconds from the start: the count 3 comes at 4, the count 1 at 8 together
    /// with the switch to the car camera, and the release at 10. Each check sits 0.05 s before or
    /// after its moment, so a change of the timing shows up here.
    /// </summary>
    [Fact]
    public void Ten_seconds_lead_from_the_start_to_the_release_with_counts_sounds_and_cameras()
    {
        var race = Circuit(r => r.racersCount = 2);
        race.StartMission();
        var carCamera = CarCamera.SceneObject;
        Assert.Equal(new[] { "stage STARTED", "stage COUNTDOWN" }, Calls.Where(c => c.StartsWith("stage")));
        Assert.True(CountdownCamera.SceneObject.IsLive);
        Assert.False(carCamera.IsLive);

        Seconds(3.95);
        Assert.DoesNotContain("ui count 3", Calls);
        Seconds(0.1);
        Assert.Contains("ui count 3", Calls);
        // The stage is reported once at the start and again by the time of the first count, so
        // listeners get COUNTDOWN twice in one run.
        Assert.Equal(2, Calls.Count(c => c == "stage COUNTDOWN"));
        Seconds(4);
        Assert.Contains("ui count 1", Calls);
        Assert.True(carCamera.IsLive); // the last count from the car
        Assert.False(CountdownCamera.SceneObject.IsLive);
        Assert.False(race.RacePlayerCar!.controller!.canControl);
        Assert.False(race.IsTimerActive);

        Seconds(2);
        // The trailing space keeps "ui countdown" out of the list. Four counts meet only three
        // countdown sounds, because the release has a clip of its own.
        Assert.Equal(new[] { "ui count 3", "ui count 2", "ui count 1", "ui count 0", "ui go" },
            Calls.Where(c => c.StartsWith("ui count ") || c == "ui go"));
        Assert.Equal(Stage.PLAYING, race.CurrentStage);
        Assert.Equal(new[] { Audio.countdownClip, Audio.countdownClip, Audio.countdownClip, Audio.raceStartClip },
            Sounds.Select(s => s.Clip));
        Assert.True(race.RacePlayerCar.controller.canControl);
        Assert.All(race.AllRaceCars.Where(c => c != Progress(race)), o => Assert.False(o.Get<RaceCarController>()!.NeutralGear));
        Assert.True(race.IsTimerActive);
        Assert.Equal(0.1f, race.TimerUpdateTime);
    }

    [Fact]
    public void Laps_reset_the_clock_compete_for_the_best_and_the_one_after_the_last_finishes()
    {
        var race = Circuit(r => r.laps = 1);
        // A best time of 0 means that there is no record, so the first lap sets one whatever its
        // length.
        race.BestRaceTime = 0f;
        race.StartMission();
        ToRelease();
        var car = Progress(race);

        Seconds(3);
        // Waypoint 0 on lap 1 means one lap is complete. With laps = 1 this lap only counts, and
        // the report of lap 2 ends the race.
        Pass(car, 0, 1);
        Assert.Equal(1, race.LapPassed);
        // The clock has run for 3 s after the release plus the 0.05 s that ToRelease overshoots
        // it, hence a range and not an exact value.
        Assert.InRange(race.BestRaceTime, 2.9f, 3.1f);   // no record yet: the first lap is the best
        Assert.Contains("best " + race.BestRaceTime, Calls);
        Assert.Equal(0f, race.MissionTimer);
        Assert.Same(Audio.lapPassedClip, Sounds[^1].Clip);
        Assert.False(race.Finished);

        Seconds(5);
        // Read before the second lap, which takes 5 s against about 3 s and so must not replace
        // it.
        var best = race.BestRaceTime;
        Pass(car, 0, 2);                                  // slower: the record stays
        Assert.Equal(best, race.BestRaceTime);
        Assert.True(race.Finished);
        Assert.Equal(MissionResult.SUCCESS, race.Result);
    }

    [Fact]
    public void With_laps_0_the_first_lap_finishes_and_the_flag_stands_on_the_last_waypoint_from_the_start()
    {
        var race = Circuit(r => r.laps = 0);
        race.StartMission();
        ToRelease();
        var car = Progress(race);

        // Reporting waypoint 2 puts the current gate on 2 and the next one on 3. As 3 is the last
        // waypoint of the only lap, the next gate already shows the flag instead of the arrow, at
        // half the marker scale and without the arch.
        Pass(car, 2, 0);
        Assert.Same(Audio.checkpointPassedClip, Sounds[^1].Clip);
        Assert.Equal(0.9f, Sounds[^1].Volume);
        var current = race.currentRaceWaypoint!;
        var next = race.nextRaceWaypoint!;
        Assert.Equal(race.waypoints!.Get(2).Position, current.Transform.Position);
        Assert.Equal((false, true, true, 0.7f), (current.finish!.Enabled, current.image!.Enabled, current.triggerModel!.LiveSelf, MarkerScale(current)));
        Assert.Equal(race.waypoints.Get(3).Position, next.Transform.Position);
        Assert.Equal((true, false, false, 0.35f), (next.finish!.Enabled, next.image!.Enabled, next.triggerModel!.LiveSelf, MarkerScale(next)));

        Pass(car, 3, 0);
        Assert.True(race.currentRaceWaypoint!.finish!.Enabled);
        // After the last waypoint of the final lap there is nothing to announce, so the next gate
        // is given up; the local variable still holds it for the check that it was hidden.
        Assert.Null(race.nextRaceWaypoint);
        Assert.False(next.SceneObject.LiveSelf);         // back in the pool

        // Kept because the finish sets the race's own reference to null.
        var gate = race.currentRaceWaypoint.SceneObject;
        Pass(car, 0, 1);
        Assert.Equal(MissionResult.SUCCESS, race.Result);
        Assert.Null(race.currentRaceWaypoint);
        Assert.False(gate.LiveSelf);
    }

    private static float MarkerScale(RaceWaypoint gate) => gate.SceneObject.Get<Game.@interface.MapProjectable>()!.markerScale;

    /// <summary>
    /// The place counts from 0 for the winner. The 500 is halved once per place, and the half left
    /// over at place 3 is dropped: 500 / 8 = 62.5 pays 62.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 250)]
    [InlineData(2, 125)]
    [InlineData(3, 62)]
    public void The_reward_halves_with_each_place(int place, int expected)
    {
        var race = Circuit(r => r.racersCount = 4);
        race.StartMission();
        var player = Progress(race);
        // The order of this list is the standing, so moving the player within it sets the place
        // without any driving. After the removal three cars remain, which makes 3 the last valid
        // index.
        race.AllRaceCars.Remove(player);
        race.AllRaceCars.Insert(place, player);
        Assert.Equal(place, race.PlayerPosition);
        Assert.Equal(expected, race.GetFinalReward());
    }

    [Fact]
    public void The_leaderboard_puts_cars_on_their_last_lap_first_and_caps_a_peers_distance_at_the_race()
    {
        var race = Circuit(r => r.racersCount = 4);
        race.StartMission();
        // The second opponent has at least the first one before it, so it cannot already lead the
        // list, and the update has to move it.
        var ahead = race.AllRaceCars.Where(c => c != Progress(race)).Skip(1).First();
        ahead.Finished = true;
        race.OnUpdateLeaderboard();
        Assert.Same(ahead, race.AllRaceCars[0]);
        // Guards against a sort that loses a car or lists one twice.
        Assert.Equal(4, race.AllRaceCars.Distinct().Count());

        // The distance is cut to the route length: 1e9 on a route of 400 ranks as 400, while 300
        // stays 300.
        Assert.Equal(400f, BaseRaceV2.RankedDistance(1e9f, 400f));
        Assert.Equal(300f, BaseRaceV2.RankedDistance(300f, 400f));
        Assert.Equal(500f, BaseRaceV2.RankedDistance(500f, 0f)); // no route length: nothing to cap by
        race.waypoints = null;
        Assert.Equal(0f, race.RacePathDistance);
    }

    [Fact]
    public void Leaving_seats_the_player_in_the_own_car_where_the_race_car_stood()
    {
        var race = Circuit(r => r.racersCount = 3);
        race.StartMission();
        ToRelease();
        var raceCar = race.RacePlayerCar!;
        // Copied out now, because the exit empties the list and these cars are needed afterwards
        // to check that they were destroyed.
        var opponents = race.AllRaceCars.Where(c => c != raceCar.raceCar).ToList();
        // A pose away from both grid and route, so the own car can only get there by taking over
        // the race car's position.
        var pose = (new Vector3(40f, 0f, 120f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        raceCar.transform.SetPose(pose.Item1, pose.Item2);

        race.ExitRace();
        Assert.Equal(MissionResult.CANCEL, race.Result);   // leaving a running race ends it
        Assert.True(raceCar.gameObject.IsDestroyed);
        Assert.All(opponents, o => Assert.True(o.IsDestroyed));
        Assert.Empty(race.AllRaceCars);
        Assert.Null(race.RacePlayerCar);
        AssertSeatedInOwnCarAt(pose.Item1);
        Assert.True(CarCamera.SceneObject.IsLive);
        Assert.False(CountdownCamera.SceneObject.IsLive);

        // The exit has to be repeatable: a running race that is left is cancelled too, and the
        // frames below give any exit queued by that time to run.
        race.ExitRace(); // again: nothing moves, nothing breaks
        Frames(2);
        AssertSeatedInOwnCarAt(pose.Item1);
        Assert.True(CarCamera.SceneObject.IsLive);
    }

    [Fact]
    public void A_race_car_gone_before_the_exit_leaves_the_own_car_at_the_finish_pose()
    {
        var race = Circuit(r => r.laps = 0);
        race.StartMission();
        ToRelease();
        var at = new Vector3(-30f, 0f, 90f);
        race.RacePlayerCar!.transform.Position = at;
        Pass(Progress(race), 0, 1);
        Assert.Equal(MissionResult.SUCCESS, race.Result);
        // With the race car gone, the position can only come from what the race remembered at the
        // finish. The frame lets the destruction take effect before the exit.
        race.RacePlayerCar.gameObject.Destroy();
        Frames(1);

        race.ExitRace();
        AssertSeatedInOwnCarAt(at);
    }

    /// <summary>
    /// Listeners of the end event still find the race car, because a cancel puts off the exit to
    /// the next frame. An exit inside FinishMission would make the recorded value false.
    /// </summary>
    [Fact]
    public void A_cancel_takes_the_player_out_after_the_finish_is_complete()
    {
        var race = Circuit(r => r.racersCount = 2);
        var raceCarAtEnd = new List<bool>();
        GlobalEvents.onMissionEnd += (_, _) => raceCarAtEnd.Add(race.RacePlayerCar != null);
        race.StartMission();
        // Still within the 10 s countdown, so the car is held on its grid place and the own car is
        // expected there later.
        Seconds(5);
        var raceCar = race.RacePlayerCar!.gameObject;

        race.FinishMission(MissionResult.CANCEL);
        Assert.Equal(new[] { true }, raceCarAtEnd);        // the end event and save come first
        Assert.False(raceCar.IsDestroyed);
        Frames(1);
        Assert.True(raceCar.IsDestroyed);
        AssertSeatedInOwnCarAt(race.spawn!.Get()[race.PlayerSpawnNumber].Position);
        Frames(2);
        Assert.True(OwnCar.LiveSelf);
    }

    /// <summary>
    /// The cancel queues an exit, and a new run starts before the next frame. When the queued exit
    /// then comes up it must notice that its run is over, or it would destroy the new race car and
    /// unseat the player.
    /// </summary>
    [Fact]
    public void A_queued_exit_leaves_a_run_started_meanwhile_alone()
    {
        var race = Circuit();
        race.StartMission();
        race.FinishMission(MissionResult.CANCEL);
        race.ExitRace();
        race.ResetMission();
        race.StartMission();
        var second = race.RacePlayerCar!.gameObject;
        Frames(2);
        Assert.False(second.IsDestroyed);
        Assert.Same(second, Controller.CurrentCar!.gameObject);
        Assert.True(race.Started);
    }

    [Fact]
    public void A_restart_cancels_clears_the_grid_and_starts_again_a_second_later()
    {
        var race = Circuit(r => r.racersCount = 3);
        race.StartMission();
        ToRelease();
        var first = race.RacePlayerCar!.gameObject;
        var firstOpponents = race.AllRaceCars.Where(c => c.SceneObject != first).ToList();
        var draws = 0;
        // Subscribed after the first start, so it counts only the start made by the restart.
        race.onStarted += _ => draws++;

        race.RestartMission();
        Assert.Equal(MissionResult.CANCEL, race.Result);
        Assert.True(first.IsDestroyed);
        Assert.All(firstOpponents, o => Assert.True(o.IsDestroyed));
        Assert.Contains("ui restart", Calls);
        Assert.True(OwnCar.LiveSelf);
        // The two waits, 0.9 s and 0.2 s, bracket the delay of one second: no car before it,
        // exactly one new start after it.
        Seconds(0.9);
        Assert.Null(race.RacePlayerCar);
        Seconds(0.2);
        Assert.Equal(1, draws);
        var second = race.RacePlayerCar!;
        Assert.Equal(race.spawn!.Get()[race.PlayerSpawnNumber].Position, second.transform.Position);
        Assert.Equal(3, race.AllRaceCars.Count);
        Assert.Same(second.gameObject, Controller.CurrentCar!.gameObject);
    }

    /// <summary>
    /// The fault is put in place before the race is built. Either one has to end in an immediate
    /// cancel with a logged error, no race cars left over and the player still in the own car.
    /// </summary>
    [Theory]
    [InlineData("no catalogue entry")]
    [InlineData("no opponent car")]
    public void A_race_that_cannot_be_set_up_cancels_at_once_and_leaves_the_own_car_alone(string fault)
    {
        if (fault == "no catalogue entry") GameState.CurrentCar = "gone";
        else
        {
            // Every catalogue car loses its AI model, since a single remaining one could still
            // supply the opponents.
            CarA.aiModel = null;
            CarB.aiModel = null;
            CarC.aiModel = null;
        }
        var race = Circuit(r => r.racersCount = 3);
        var errors = new List<string>();
        using var log = new LogCapture((level, text) => { if (level == LogLevel.Error) errors.Add(text); });

        race.StartMission();
        Assert.True(race.Finished);
        Assert.Equal(MissionResult.CANCEL, race.Result);
        Assert.Null(race.RacePlayerCar);
        Assert.Empty(race.AllRaceCars);
        Assert.NotEmpty(errors);
        Frames(2);
        Assert.True(OwnCar.LiveSelf);
        Assert.Same(OwnCar, Controller.CurrentCar!.gameObject);
        Assert.True(CarCamera.SceneObject.IsLive);
    }

    [Fact]
    public void A_lap_after_a_time_out_pays_and_finishes_nothing()
    {
        // With laps = 0 the lap reported below would win a running race, so the unchanged result
        // shows that an ended race ignores it.
        var race = Circuit(r => { r.missionTime = 1f; r.laps = 0; });
        race.StartMission();
        ToRelease();
        // Together with the 0.05 s from ToRelease this passes the limit of 1 s.
        Seconds(1.2);
        Assert.Equal(MissionResult.FAILURE, race.Result);
        var money = PlayerMoney.Money;

        Pass(Progress(race), 0, 1);
        Assert.Equal(MissionResult.FAILURE, race.Result);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Equal(1, Calls.Count(c => c == "stage FINISHED"));
        Assert.Equal(0f, race.BestRaceTime);
    }

    /// <summary>
    /// Checks the seating from each side that keeps a record of it, the car, the controller and the
    /// seat, since an exit that updates only some of them would leave the player half seated.
    /// </summary>
    private void AssertSeatedInOwnCarAt(Vector3 position)
    {
        Assert.True(OwnCar.LiveSelf);
        Assert.Equal(position, OwnCar.Transform.Position);
        Assert.Same(OwnCar, Controller.CurrentCar!.gameObject);
        Assert.True(Controller.IsPlayerInCar);
        Assert.True(OwnSeat.IsPlayerIn);
    }
}
