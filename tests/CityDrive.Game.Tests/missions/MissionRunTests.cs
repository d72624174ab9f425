/*
 * Runs missions through StartMission, FinishMission and RestartMission and checks what happens and
 * in which order. Handlers on the mission and on the global events add a line to the shared Calls
 * list, so a test clears it after the set-up and compares what one step added. Money, the saved
 * record and the save count show what the finish paid and stored. Two tests also cover the
 * player's car: which trunk the run takes and whose parts it listens to.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>A run from its start to its finish: the order of the steps, the reward, the record, the save and the restart.</summary>
public sealed class MissionRunTests : MissionFixture
{
    /// <summary>
    /// Missions announced by Mission.onComplete, with one entry for each time OnComplete was
    /// called.
    /// </summary>
    private readonly List<Mission> completed = new();

    public MissionRunTests()
    {
        Mission.onComplete += OnComplete;
        GlobalEvents.onMissionStart += m => Calls.Add("hub start");
        GlobalEvents.onMissionEnd += (m, r) => Calls.Add("hub end " + r);
    }

    public override void Dispose()
    {
        // onComplete is static and outlives the test, so a handler left on it would go on filling
        // this instance's lists.
        Mission.onComplete -= OnComplete;
        base.Dispose();
    }

    private void OnComplete(Mission mission)
    {
        completed.Add(mission);
        Calls.Add("onComplete");
    }

    [Fact]
    public void A_start_sets_up_the_kind_after_the_display_and_announces_it_last()
    {
        var mission = Build();
        // Building the mission may log calls of its own, which would spoil the exact list below.
        Calls.Clear();
        mission.StartMission();

        Assert.Equal(new[] { "UpdateMissionUI", "OnMissionStart", "onStarted", "hub start", "OnPlayeReachMissionPlace" }, Calls);
        Assert.True(mission.Started);
        Assert.False(mission.Finished);
        // CANCEL is the value during a run, before any finish has given a result.
        Assert.Equal(MissionResult.CANCEL, mission.LastResult);
    }

    [Fact]
    public void A_first_success_pays_double_records_the_completion_and_announces_it_before_the_one_forced_save()
    {
        // The reward of 150 is doubled on the first success, hence the 300 added below.
        var mission = Build(m => m.finalReward = 150);
        var money = PlayerMoney.Money;
        mission.StartMission();
        Calls.Clear();
        mission.FinishMission(MissionResult.SUCCESS);

        // The full order is fixed: completion first, then the kind's own clean-up, then the stage
        // and the global event. The save comes last, so it includes whatever the handlers changed.
        Assert.Equal(new[]
        {
            "onComplete", "onFinished", "OnMissionEnd SUCCESS", "UpdateMissionUI", "OnMissionDisable",
            "stage FINISHED", "hub end SUCCESS", "save",
        }, Calls);
        Assert.Equal(money + 300, PlayerMoney.Money);
        Assert.Equal(1, GameData.GetInt("errand_completed", 0));
        // The test clock does not move between the finish and this check, so the ticks can match
        // exactly.
        Assert.Equal(SystemClock.UtcTicks, GameData.GetLong("errand_finished", 0));
        Assert.Equal(new[] { mission }, completed);
        Assert.Equal((false, true, MissionResult.SUCCESS), (mission.Started, mission.Finished, mission.LastResult));
    }

    // What a finish pays and records, by the mission's history and settings.
    [Theory]
    [InlineData(false, true, false, MissionResult.SUCCESS, 200, 1)]
    [InlineData(true, true, false, MissionResult.SUCCESS, 100, 0)] // the next success pays single, announces nothing
    [InlineData(false, false, false, MissionResult.SUCCESS, 100, 1)]
    [InlineData(false, true, true, MissionResult.FAILURE, 200, 0)] // rewardAnyway pays a failure, doubled too
    [InlineData(false, true, false, MissionResult.FAILURE, 0, 0)]
    [InlineData(false, true, true, MissionResult.CANCEL, 0, 0)]
    public void The_reward_and_the_completion_follow_the_result(
        bool completedBefore, bool doubleAtFirst, bool rewardAnyway, MissionResult result, int paid, int announced)
    {
        // Writes the same record that a first success leaves, so the mission counts as completed
        // before the run.
        if (completedBefore) GameData.SetInt("errand_completed", 1);
        var mission = Build(m =>
        {
            m.doubleRewardAtFirstComplete = doubleAtFirst;
            m.rewardAnyway = rewardAnyway;
        });
        var money = PlayerMoney.Money;
        mission.StartMission();
        mission.FinishMission(result);

        // The reward is 100 when nothing else is set. A failure with rewardAnyway on a mission not
        // yet completed therefore pays 100 × 2 = 200, while a cancel pays 0 even with that flag.
        Assert.Equal(money + paid, PlayerMoney.Money);
        Assert.Equal(announced, completed.Count);
        // A paid failure does not count as a completion, and an earlier completion is not lost by
        // any result.
        Assert.Equal(completedBefore || result == MissionResult.SUCCESS, mission.IsCompleted);
        Assert.Equal(1, Saves);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_and_the_save_still_run()
    {
        var mission = Build();
        mission.onStarted += _ => throw new InvalidOperationException("start");
        mission.onFinished += _ => throw new InvalidOperationException("finish");
        mission.onMissionStageChanged += (_, _) => throw new InvalidOperationException("stage");
        Action<Mission> failing = _ => throw new InvalidOperationException("complete");
        Mission.onComplete += failing;
        // OnComplete now stands both before and after the failing handler, so two entries in
        // completed prove that the exception did not stop the rest.
        Mission.onComplete += OnComplete; // a second subscription after the failing one
        try
        {
            mission.StartMission();
            mission.FinishMission(MissionResult.SUCCESS);
        }
        finally
        {
            Mission.onComplete -= failing;
            // Removes one of the two subscriptions; the constructor's own is taken off in Dispose.
            Mission.onComplete -= OnComplete;
        }

        Assert.Equal(2, completed.Count);
        Assert.Contains("onStarted", Calls);
        Assert.Contains("stage FINISHED", Calls);
        Assert.Equal(1, Saves);
        var errors = Lines(LogLevel.Error).ToList();
        foreach (var name in new[] { "onStarted", "onFinished", "onComplete", "onMissionStageChanged" })
            Assert.Contains(errors, e => e.StartsWith("A handler of " + name + " failed"));
    }

    [Fact]
    public void A_restart_cancels_the_run_without_reward_with_one_save_and_starts_it_again_a_second_later()
    {
        var mission = Build(m => m.lockAfterFailure = 5f);
        var money = PlayerMoney.Money;
        mission.StartMission();
        Calls.Clear();
        mission.RestartMission();

        Assert.Equal(MissionResult.CANCEL, mission.LastResult);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Equal(1, Saves);
        var restart = Calls.IndexOf("OnRestart");
        // The cancel must be over before the restart begins, otherwise its clean-up would hit the
        // new run.
        Assert.True(restart > Calls.IndexOf("hub end CANCEL"));
        Assert.Equal("OnMissionReset", Calls[restart + 1]);
        Assert.False(mission.Started);

        // The checks lie at 0.95 s and 1.05 s, either side of the one-second delay.
        Seconds(0.95);
        Assert.False(mission.Started);
        Seconds(0.1);
        Assert.True(mission.Started);
        // The cancel's 5 min countdown must not reset the new run when it runs out (no manager here).
        AdvanceClock(6);
        // 700 frames of 0.5 s make 350 s, more than the 300 s of a 5 min countdown, so both the
        // clock and the frames have passed its end.
        Engine.Loop.RunFrames(700, 0.5);
        Assert.True(mission.Started);
    }

    [Fact]
    public void A_restart_on_the_finish_panel_of_a_won_run_never_finishes_or_pays_it_again_and_the_lock_holds()
    {
        var mission = Build();
        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);
        var money = PlayerMoney.Money;
        Calls.Clear();

        // The run is already finished, so no second end, reward or save may appear in Calls.
        mission.RestartMission();
        // Well past the one-second delay: the lock, not the wait, keeps the mission from starting.
        Seconds(2);

        Assert.Equal(new[] { "OnRestart", "OnMissionReset" }, Calls);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.False(mission.Started);
        // The restart neither clears nor extends the lock of 30 minutes that the success set.
        Assert.Equal(LockTicks(30f), mission.TimeToUnlock);
        Assert.False(mission.Available);
        AdvanceClock(30);
        Assert.True(mission.Available);
    }

    [Fact]
    public void A_restart_of_a_finished_failure_starts_a_new_run_when_the_mission_is_available()
    {
        var mission = Build();
        mission.StartMission();
        mission.FinishMission(MissionResult.FAILURE);
        // Also takes the failure's save out of the count, so the zero below speaks for the restart
        // alone.
        Calls.Clear();
        mission.RestartMission();
        Seconds(1.1);

        Assert.True(mission.Started);
        Assert.Equal(0, Saves);
        Assert.DoesNotContain("hub end CANCEL", Calls);
    }

    [Fact]
    public void The_run_takes_the_trunk_of_the_players_car_but_never_a_car_a_mission_owns()
    {
        var mission = Build();
        var own = Controller.CurrentCar!;
        var trunk = new SceneObject("Trunk");
        // The trunk is found through the car, so it must lie below the car before the run starts.
        trunk.Transform.SetParent(own.transform, false);
        var ownTrunk = trunk.Attach<TrunkController>();
        mission.StartMission();
        Assert.Same(ownTrunk, mission.CarTrunk);
        mission.FinishMission(MissionResult.CANCEL);

        // A race copy under another mission becomes the current car.
        var race = Build(id: "race");
        // Cloned under the race's transform, which is what makes the car belong to a mission.
        var copy = SceneObject.Clone(CarTemplate("Race Copy"), default, System.Numerics.Quaternion.Identity, race.Transform);
        copy.SetLive(true);
        var copyTrunk = new SceneObject("Trunk");
        copyTrunk.Transform.SetParent(copy.Transform, false);
        copyTrunk.Attach<TrunkController>();
        GlobalEvents.OnPlayerInCarStateChanged(true, copy.GetBelow<VehicleEnterExit>()!);
        Assert.Same(copy, Controller.CurrentCar!.gameObject);

        mission.StartMission();
        // The current car is now the race copy, yet the run keeps the player's own trunk and does
        // not take copyTrunk.
        Assert.Same(ownTrunk, mission.CarTrunk);
    }

    [Fact]
    public void The_run_hears_the_parts_of_the_car_it_started_with_once_and_not_after_the_finish_even_from_another_car()
    {
        var mission = Build();
        var first = PartsCar("First", out var firstDoor);
        var second = PartsCar("Second", out _);
        Enter(first);
        mission.StartMission();
        mission.FinishMission(MissionResult.CANCEL);
        // If the first finish had left its subscription in place, one toggle would be logged
        // twice.
        mission.StartMission(); // a second run subscribes once, not twice
        Calls.Clear();
        Toggle(firstDoor);
        Assert.Equal(new[] { "part Door First False" }, Calls);

        // The player changes cars during the run: the finish still leaves the car the run watched.
        Enter(second);
        // The finish must leave the first car, which the run subscribed to, and not the car the
        // player sits in now.
        mission.FinishMission(MissionResult.CANCEL);
        Calls.Clear();
        Toggle(firstDoor);
        Assert.Empty(Calls);
    }

    // A car with a body behaviour and one door, parked in the scene.
    private static SceneObject PartsCar(string name, out CarPart door)
    {
        var template = CarTemplate(name);
        var part = new SceneObject("Door " + name);
        part.Transform.SetParent(template.Transform, false);
        part.Attach<CarPart>();
        template.Attach<CarBehaviour>();
        var car = SceneObject.Clone(template, new System.Numerics.Vector3(0f, 0f, 40f), System.Numerics.Quaternion.Identity);
        car.SetLive(true);
        // The part is taken from the clone, since the template's own part is a different object
        // that the run never hears.
        door = car.GetBelow<CarPart>()!;
        return car;
    }

    private static void Enter(SceneObject car) => GlobalEvents.OnPlayerInCarStateChanged(true, car.GetBelow<VehicleEnterExit>()!);

    private static void Toggle(CarPart door)
    {
        // Opened first so that there is something to close; the run logs a single line for the
        // pair, ending in False.
        door.IsOpened = true;
        door.MirrorClosed();
    }

    [Fact]
    public void The_finish_is_logged_with_its_result_only_when_logs_are_on()
    {
        var quiet = Build(id: "quiet");
        var loud = Build(m => m.logs = true, id: "loud");
        quiet.StartMission();
        quiet.FinishMission(MissionResult.FAILURE);
        loud.StartMission();
        loud.FinishMission(MissionResult.FAILURE);

        // Keeps just the mission lines, as other code may log at the same level.
        var lines = Lines(LogLevel.Info).Where(l => l.StartsWith("Mission [")).ToList();
        Assert.Contains("Mission [Mission loud] : Finish FAILURE", lines);
        Assert.DoesNotContain(lines, l => l.Contains("quiet"));
    }
}
