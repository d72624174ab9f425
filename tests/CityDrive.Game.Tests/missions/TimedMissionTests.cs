/*
 * Steps a minimal timed mission through simulated frames and compares what its clock did with
 * numbers worked out by hand. Clock builds the mission and attaches the recorders before the test
 * starts it. From then on three records fill up: Calls takes the timer's end and the hub's end in
 * order, activeStates takes the on and off switches, and the display's timerTimes takes each tick.
 * Seconds or single frames move the time on. Tests clear a record midway when only later events
 * should count.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>The clock of a timed mission: its value every frame, its ticks on the display, its end and its switches.</summary>
public sealed class TimedMissionTests : MissionFixture
{
    /// <summary>
    /// Holds the raised values in order. Tests compare the whole list, so one raise too many fails
    /// as surely as a missing one.
    /// </summary>
    private readonly List<bool> activeStates = new();

    public TimedMissionTests()
    {
        GlobalEvents.onMissionEnd += (_, r) => Calls.Add("hub end " + r);
    }

    /// <summary>
    /// The setup runs last, so a test's values replace the defaults, and the recorders are already
    /// attached when it does.
    /// </summary>
    private Clocked Clock(Action<Clocked>? setup = null) => Build<Clocked>(m =>
    {
        m.calls = Calls;
        m.onTimerActiveStateChanged += activeStates.Add;
        setup?.Invoke(m);
    });

    /// <summary>
    /// Takes a fresh copy at each read, so a result kept earlier does not grow with later ticks.
    /// </summary>
    private List<float> Shown => Display.timerTimes.Select(t => t.Current).ToList();

    [Fact]
    public void With_the_defaults_the_run_fails_within_half_a_second_after_its_300_seconds()
    {
        var mission = Clock();
        Assert.Equal(0.5f, mission.TimerUpdateTime);
        mission.StartMission();
        Assert.Equal((300f, 300f), Assert.Single(Display.timerTimes)); // the first tick comes at once

        // The limit of 310 keeps a clock that never ends from looping forever; the range below
        // then fails.
        var elapsed = 0.0;
        while (!mission.Finished && elapsed < 310)
        {
            Engine.Loop.RunFrame(0.05);
            elapsed += 0.05;
        }
        // 300 s of clock, up to 0.5 s until the next tick notices the end, and one 0.05 s frame
        // give 300.55.
        Assert.InRange(elapsed, 300.0, 300.55);
        Assert.Equal(MissionResult.FAILURE, mission.LastResult);
        // Counts only entries equal to this text, so the OnTimerEnd entry in the same list does no
        // harm.
        Assert.Single(Calls, "hub end FAILURE");
        // Raised with true at the start and once with false, by the finish.
        Assert.Equal(new[] { true, false }, activeStates);
        Assert.False(mission.IsTimerActive);
    }

    [Fact]
    public void The_display_gets_the_value_every_tick_while_the_value_itself_moves_every_frame()
    {
        var mission = Clock(m => m.missionTime = 10f);
        mission.StartMission();
        Seconds(1.02);

        // Ticks fall at 0, 0.5 and 1.0 s, and the extra 0.02 s gets safely past the third.
        // Rounding to tenths absorbs the drift of a frame.
        Assert.Equal(new[] { 10f, 9.5f, 9f }, Shown.Select(v => MathF.Round(v * 10f) / 10f));
        Seconds(0.2);
        // 10 - 1.22 = 8.78. The next tick is due at 1.5 s, so the display still has three values.
        Assert.InRange(mission.MissionTimer, 8.7f, 8.85f);
        Assert.Equal(3, Shown.Count);
    }

    [Fact]
    public void An_up_clock_ends_the_run_with_its_result_once_it_reaches_the_mission_time()
    {
        var mission = Clock(m =>
        {
            m.timerType = TimedMission.TimerType.UP;
            m.missionTime = 2f;
            m.resultAtTimerEnd = MissionResult.SUCCESS;
        });
        mission.StartMission();
        Assert.Equal(0f, mission.MissionTimer);
        Seconds(1.9);
        Assert.False(mission.Finished);
        // Reaches 2.5 s in all, so a half-second tick has come after the 2 s mark.
        Seconds(0.6);
        Assert.True(mission.Finished);
        Assert.Equal(MissionResult.SUCCESS, mission.LastResult);
    }

    [Fact]
    public void A_clock_started_on_an_idle_mission_stands_still_but_still_shows_its_value()
    {
        var mission = Clock(m => m.missionTime = 5f);
        mission.StartMissionTimer();
        Seconds(1.02);

        Assert.Equal(new[] { 5f, 5f, 5f }, Shown);
        Assert.Equal(5f, mission.MissionTimer);
    }

    // A time that is over for a mission that does not run (ready, or already finished) ends nothing more.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_the_time_finishes_only_a_running_run(bool finishedBefore)
    {
        var mission = Clock(m => m.timerType = TimedMission.TimerType.UP);
        if (finishedBefore)
        {
            mission.StartMission();
            mission.FinishMission(MissionResult.SUCCESS);
        }
        // Drops the first run's own "hub end SUCCESS", which would otherwise trip the check below.
        Calls.Clear();
        mission.missionTime = 0f; // over at the first tick
        mission.StartMissionTimer();
        Seconds(0.5);

        Assert.Contains("OnTimerEnd", Calls);
        Assert.DoesNotContain(Calls, c => c.StartsWith("hub end"));
        Assert.Equal(0, Saves);
        Assert.False(mission.IsTimerActive);
    }

    [Fact]
    public void A_refresh_goes_on_from_the_current_value_and_the_clock_still_ends_on_time()
    {
        var mission = Clock(m => m.missionTime = 3f);
        mission.StartMission();
        // Stops between the ticks at 1.0 and 1.5 s, so the value, about 1.73, differs from the
        // last one shown.
        Seconds(1.27);
        var before = mission.MissionTimer;
        Display.timerTimes.Clear();

        mission.RefreshMissionTimer();
        Assert.Equal(before, Assert.Single(Shown)); // shown at once, not reset to 3
        Assert.Equal(new[] { true, true }, activeStates);

        // 1.27 + 1.6 = 2.87 s, still short of 3. The next half second reaches 3.37, which leaves
        // room for a tick after the end.
        Seconds(1.6);
        Assert.False(mission.Finished);
        Seconds(0.5);
        Assert.True(mission.Finished);
    }

    [Fact]
    public void Stop_switches_the_clock_off_and_a_stop_without_a_routine_only_says_so()
    {
        var mission = Clock(m => m.missionTime = 3f);
        mission.StopMissionTimer();
        Assert.Equal(new[] { false }, activeStates);

        mission.StartMission();
        Seconds(1);
        mission.StopMissionTimer();
        var frozen = mission.MissionTimer;
        var shown = Shown.Count;
        // Longer than the whole 3 s, so a clock still running would have ended the run.
        Seconds(5);

        Assert.Equal(frozen, mission.MissionTimer);
        Assert.Equal(shown, Shown.Count);
        Assert.False(mission.Finished);
        Assert.Equal(new[] { false, true, false }, activeStates);
    }

    [Fact]
    public void A_second_start_ticks_beside_the_first_and_a_stop_halts_only_the_newer_one()
    {
        var mission = Clock(m => m.missionTime = 10f);
        mission.StartMission();
        // The odd 0.02 s sets the two routines' ticks apart: the first ticks at 2.5 and 3.0, the
        // second at 2.52 and 3.02, all inside the next second.
        Seconds(2.02);
        mission.StartMissionTimer();
        Assert.Equal(10f, mission.MissionTimer); // a down clock starts again from the mission time
        Display.timerTimes.Clear();
        Seconds(1.0);
        Assert.Equal(4, Shown.Count); // two routines, two ticks each

        mission.StopMissionTimer();
        Display.timerTimes.Clear();
        Seconds(1.0);
        // The older routine keeps showing the value, frozen now that the clock is off.
        Assert.Equal(2, Shown.Count);
        Assert.Equal(Shown[0], Shown[1]);
        // Finishing also ends the older routine, which the stop above had left ticking.
        mission.FinishMission(MissionResult.CANCEL);
        Display.timerTimes.Clear();
        Seconds(1.0);
        Assert.Empty(Shown);
    }

    public sealed class Clocked : TimedMission
    {
        public List<string>? calls;

        public MissionResult LastResult => Result;

        protected override void OnTimerEnd()
        {
            // Noted before the base call, so the entry is there even when the base finds no
            // running run to finish.
            calls?.Add("OnTimerEnd");
            base.OnTimerEnd();
        }

        protected override void OnMissionReset() { }
        protected override void OnMissionDisable() { }
        public override int GetReward() => 0;
        public override int GetFinalReward() => 0;
        public override void SetReward(int reward) { }
    }
}
