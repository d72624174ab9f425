/*
 * Plays missions through start, finish, lock and reset, and checks what is offered and shown at
 * each point. Tests build an Errand through the base fixture, with its lock values set before it
 * is switched on, and then move one of two clocks: AdvanceClock shifts the system clock that locks
 * are measured against, while Seconds runs the game frames in which the unlock countdown steps.
 * Each Build replaces StartZone, FinishZone, Display and the owned objects, so after a second
 * build these fields belong to the later mission. Completion and finish time are kept in GameData
 * under keys that begin with the mission's id.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>When a mission may start, how long it stays locked, and what its zones and objects show meanwhile.</summary>
public sealed class MissionAvailabilityTests : MissionFixture
{
    public enum Kind { Plain, SinglePass, ShowAlways }

    // A run ends with the result, then the clock moves on; is the mission offered again?
    [Theory]
    [InlineData(false, Kind.Plain, MissionResult.FAILURE, 0.0, true)] // never completed: no lock, whatever lockAfterFailure says
    [InlineData(false, Kind.Plain, MissionResult.CANCEL, 0.0, true)]
    [InlineData(false, Kind.Plain, MissionResult.SUCCESS, 29.9, false)] // the first success locks for 30 min
    [InlineData(false, Kind.Plain, MissionResult.SUCCESS, 30.0, true)]
    [InlineData(true, Kind.Plain, MissionResult.FAILURE, 9.9, false)] // completed: a failure locks by lockAfterFailure
    [InlineData(true, Kind.Plain, MissionResult.CANCEL, 10.0, true)]
    [InlineData(true, Kind.SinglePass, MissionResult.FAILURE, 1e6, false)] // once completed, never again
    [InlineData(false, Kind.SinglePass, MissionResult.FAILURE, 0.0, true)]
    [InlineData(true, Kind.ShowAlways, MissionResult.SUCCESS, 0.0, true)]
    public void A_finished_run_is_offered_again_by_completion_lock_and_kind(
        bool completedBefore, Kind kind, MissionResult result, double minutesLater, bool available)
    {
        // The key is Build's default id plus "_completed". It is written before the build, so the
        // mission comes up as one completed in an earlier game.
        if (completedBefore) GameData.SetInt("errand_completed", 1);
        var mission = Build(m =>
        {
            // The rows at 9.9 and 10.0 minutes lie on either side of this value; those at 29.9 and
            // 30.0 do the same for lockAfterComplete, which keeps its default.
            m.lockAfterFailure = 10f;
            m.singlePassMission = kind == Kind.SinglePass;
            m.showAlways = kind == Kind.ShowAlways;
        });
        mission.StartMission();
        mission.FinishMission(result);
        // Only the system clock moves and no frame runs, so the unlock countdown has no part in
        // the answer read below.
        AdvanceClock(minutesLater);

        Assert.Equal(available, mission.Available);
    }

    [Fact]
    public void After_a_reload_a_completed_mission_is_locked_by_lockAfterComplete_from_its_last_finish_even_a_cancel()
    {
        // The last finish was a cancel 10 min ago; the save does not keep results, only the completion.
        Stored("errand", completed: true, minutesAgo: 10);
        var mission = Build();

        // Stored writes no result, so SUCCESS has to be concluded from the completion flag.
        Assert.Equal(MissionResult.SUCCESS, mission.LastResult);
        // LockTicks(30f) is 17,999,998,976, not 18,000,000,000, since single precision rounds the
        // product. Less the 6,000,000,000 ticks already passed, 11,999,998,976 are left, just
        // under 20 minutes. An expectation worked out in whole ticks would miss by 1,024.
        Assert.Equal(LockTicks(30f) - 10 * TicksPerMinute, mission.TimeToUnlock);
        Assert.False(mission.Available);
        Assert.True(mission.Finished);
        // Locked but readable: the start zone stays with its lock timer.
        Assert.True(Live(StartZone));
        Assert.False(Live(FinishZone));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // showStartTriggers off: the zone goes while locked
    [InlineData(true, true, false)] // a single pass mission once done never shows its zone again
    public void While_locked_the_start_zone_stays_only_to_show_the_lock_timer(bool showStartTriggers, bool singlePass, bool zone)
    {
        // One minute into the default 30-minute lock, so every row is locked and only the two
        // flags make the difference; singlePassMission outweighs showStartTriggers.
        Stored("errand", completed: true, minutesAgo: 1);
        Build(m =>
        {
            m.showStartTriggers = showStartTriggers;
            m.singlePassMission = singlePass;
        });

        // Read with no frame run since Build, so the zone must be settled by the time the mission
        // is switched on.
        Assert.Equal(zone, Live(StartZone));
    }

    [Fact]
    public void A_chained_mission_shows_its_start_zone_only_once_the_previous_one_is_completed()
    {
        var first = Build(id: "first");
        var second = Build(m => m.previousMission = first, id: "second");
        // Build has just pointed StartZone at the second mission's zone, the one this test
        // follows.
        var secondZone = StartZone;

        Assert.True(second.Available); // the chain is not part of Available
        Assert.False(second.AvailableInHierarchy);
        Assert.False(Live(secondZone));

        first.StartMission();
        first.FinishMission(MissionResult.SUCCESS);
        // The zone is checked only after this call; the test does not claim that completing the
        // first mission opens it by itself.
        second.ShowMission();
        Assert.True(second.AvailableInHierarchy);
        Assert.True(Live(secondZone));
    }

    [Fact]
    public void A_clock_set_back_never_locks_a_mission_for_longer_than_its_lock()
    {
        var mission = Build();
        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);
        // Leaves the finish time 365 days ahead of the clock. Counted plainly, the wait would be a
        // year and 30 minutes; it has to be cut to one full lock.
        SystemClock.Set(SystemClock.UtcTicks - 365 * TimeSpan.TicksPerDay);

        Assert.Equal(LockTicks(30f), mission.TimeToUnlock);
        // Cutting the wait is not enough for this step: with the old finish time still about a
        // year ahead, 30 minutes would change nothing. The lock has to run anew from the set-back
        // clock.
        AdvanceClock(30);
        Assert.True(mission.Available);
    }

    [Fact]
    public void The_unlock_countdown_steps_every_half_second_on_the_attached_display_and_then_resets_the_mission()
    {
        GameData.SetInt("errand_completed", 1);
        // 1/32 minute is exact in binary, and so is each remaining time after a half-second step,
        // which lets the display's times be compared without a tolerance.
        var mission = Build(m => m.lockAfterComplete = 1f / 32f); // 1.875 s
        Display.AttachMission(mission);
        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);
        // Drops the entries of the build, start and finish, so that only what the countdown causes
        // is left to compare.
        Calls.Clear();

        // The 1.875 s lock is over by now, but the fourth step is due at 2.0 s. The mission stays
        // finished until that step takes the time below zero, to -0.125.
        Seconds(1.9);
        Assert.Equal(new[] { 1.375f, 0.875f, 0.375f }, Display.lockTimes);
        Assert.True(mission.Finished);
        Seconds(0.2);
        Assert.Equal(new[] { 1.375f, 0.875f, 0.375f, -0.125f }, Display.lockTimes);
        Assert.False(mission.Finished);
        Assert.Equal(new[] { "OnMissionReset" }, Calls);
        Assert.True(Display.enterUI!.IsShown);
        Assert.False(Display.enterTimerUI!.IsShown);
    }

    [Fact]
    public void Even_without_a_lock_the_mission_is_ready_only_half_a_second_after_its_finish_and_not_while_another_runs()
    {
        var mission = Build();
        mission.StartMission();
        mission.FinishMission(MissionResult.FAILURE);
        // A first failure sets no lock, so the wait is just the countdown's first step; 0.45 s and
        // 0.55 s lie on either side of it.
        Seconds(0.45);
        Assert.True(mission.Finished);
        Seconds(0.1);
        Assert.False(mission.Finished);

        // While the manager has another mission running, the countdown leaves the mission locked.
        var other = Build(id: "other");
        var manager = new SceneObject("Manager").Attach<ActiveManager>();
        // The other mission is only named as active and never started; that alone must hold the
        // reset back.
        manager.Run(other);
        mission.StartMission();
        mission.FinishMission(MissionResult.FAILURE);
        Seconds(1);
        Assert.True(mission.Finished);
    }

    [Fact]
    public void ShowAlways_is_ready_at_once_after_every_finish_and_ForceReset_unlocks_a_locked_mission_at_once()
    {
        var always = Build(m => m.showAlways = true, id: "always");
        always.StartMission();
        always.FinishMission(MissionResult.SUCCESS);
        // No frame has run since the finish, so showAlways must skip even the half-second wait.
        Assert.False(always.Finished);
        // Has to be read before the next Build, which moves StartZone to the locked mission.
        Assert.True(Live(StartZone));

        var locked = Build(id: "locked");
        locked.StartMission();
        locked.FinishMission(MissionResult.SUCCESS);
        Assert.False(locked.Available);
        locked.ForceReset();
        // ForceReset ends the lock by storing a finish time of one tick, so far back that any
        // ordinary lock has run out. The default of 0 tells this apart from a missing entry.
        Assert.Equal(1L, GameData.GetLong("locked_finished", 0));
        Assert.True(locked.Available);
        Assert.False(locked.Finished);
        // The countdown is gone with the other routines: nothing resets it again.
        Calls.Clear();
        Seconds(1);
        Assert.DoesNotContain("OnMissionReset", Calls);
    }

    [Fact]
    public void Owned_objects_and_zones_follow_ready_running_locked_and_hidden()
    {
        var mission = Build();
        (bool Start, bool Finish, bool Running, bool Ready) Seen() =>
            (Live(StartZone), Live(FinishZone), Live(WhileRunning), Live(WhileReady));

        // WhileReady is the reverse of WhileRunning as long as the mission is shown; hiding it
        // takes both away, along with the zones.
        Assert.Equal((true, false, false, true), Seen());
        mission.StartMission();
        Assert.Equal((false, true, true, false), Seen());
        mission.FinishMission(MissionResult.SUCCESS);
        Assert.Equal((true, false, false, true), Seen()); // locked: the zone shows the timer
        mission.HideMission();
        Assert.Equal((false, false, false, false), Seen());
        mission.ShowMission();
        Assert.Equal((true, false, false, true), Seen());
    }

    [Fact]
    public void The_start_zone_attaches_the_mission_and_opens_the_enter_dialog_with_the_part_for_its_state()
    {
        var mission = Build();
        // No completion is stored yet, so the reward is doubled; the success further down ends
        // that, and the second visit to the zone shows no badge.
        Assert.True(mission.DoubleReward);

        mission.OnPlayerInMissionTrigger(StartZone, true);
        Assert.Same(mission, Display.AttachedMission);
        Assert.Equal((true, true, false, true),
            (Display.enterDialog!.IsShown, Display.enterUI!.IsShown, Display.enterTimerUI!.IsShown, Display.enterDoubleRewardUI!.IsShown));
        mission.OnPlayerInMissionTrigger(StartZone, false);
        Assert.Null(Display.AttachedMission);
        Assert.False(Display.enterDialog.IsShown);

        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);
        Assert.False(mission.DoubleReward);
        mission.OnPlayerInMissionTrigger(StartZone, true);
        Assert.Equal((true, false, true, false),
            (Display.enterDialog.IsShown, Display.enterUI.IsShown, Display.enterTimerUI.IsShown, Display.enterDoubleRewardUI.IsShown));

        mission.OnPlayerInMissionTrigger(FinishZone, true);
        Assert.True(Display.exitDialog!.IsShown);
    }

    [Fact]
    public void Disabling_the_mission_object_stops_its_unlock_countdown()
    {
        // 1/60 minute is one second, so a countdown still running would have reset the mission
        // well within the 3 s below.
        var mission = Build(m => m.lockAfterComplete = 1f / 60f);
        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);
        mission.Enabled = false;
        Seconds(3);
        Assert.True(mission.Finished);
    }

    /// <summary>
    /// Sets ActiveMission from inside a subclass, so a test can name a running mission without
    /// starting it.
    /// </summary>
    private sealed class ActiveManager : MissionManager
    {
        public void Run(Mission mission) => ActiveMission = mission;
    }
}
