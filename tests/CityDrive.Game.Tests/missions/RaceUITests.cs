/*
 * Checks what RaceUI and its drag and time trial variants show for a given race state, and what
 * their buttons and panels do to the race. RaceDisplay builds a display with its texts, icons and
 * panels, NewRace makes a stub race, and AttachMission binds the two. Tests then set the state
 * with Run and call the display's own methods, so a change appears when the test asks for a
 * refresh, without a race being driven. The mission manager holds state shared between tests, so
 * it is reset before and after each one.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using static CityDrive.Game.Tests.missions.MissionDisplayRig;
using Result = CityDrive.Game.missions.Mission.MissionResult;

namespace CityDrive.Game.Tests.missions;

/// <summary>A race whose run state the tests set; its exit only counts.</summary>
internal sealed class DisplayedRace : BaseRaceV2
{
    /// <summary>
    /// Counts ExitRace calls, while finishes keeps the results passed to FinishMission in order;
    /// together they show whether the display cancelled a race, left it, or did both.
    /// </summary>
    public int exits;
    public readonly List<Result> finishes = new();

    /// <summary>
    /// Writes the run state directly, without the mission's own start or finish, so a test can pose
    /// any combination and then call UpdateMissionUI to have it shown.
    /// </summary>
    public void Run(bool started, bool finished, Result result)
    {
        Started = started;
        Finished = finished;
        Result = result;
    }

    /// <summary>
    /// Records the result and then poses the race as finished, so code that looks at the race
    /// afterwards no longer finds it running.
    /// </summary>
    public override void FinishMission(MissionResult result)
    {
        finishes.Add(result);
        Run(started: false, finished: true, result);
    }

    /// <summary>
    /// Leaves the race's state alone, so whatever else changes after an exit is the display's
    /// doing.
    /// </summary>
    public override void ExitRace() => exits++;

    protected override void OnMissionReset() { }
    protected override void OnMissionDisable() { }
}

public sealed class RaceUITests : GameControllerFixture
{
    private readonly SceneObject canvas;

    public RaceUITests()
    {
        // The resets come before the canvas and any display are made, so nothing left by an
        // earlier test can reach them.
        MissionManager.ResetForTests();
        EnterNicknameDialog.ResetForTests();
        canvas = Canvas();
    }

    public override void Dispose()
    {
        MissionManager.ResetForTests();
        base.Dispose();
    }

    private static RaceUI.MillisText NewMillis(SceneObject parent) => new() { text = Text(parent, "time"), millis = Text(parent, "millis") };

    /// <summary>
    /// The mainUI and finishUI panels must already exist when this callback runs, since the texts
    /// and social panels are hung under them. The test's setup runs last and can therefore add or
    /// replace anything. Parts not built here, such as gameUI or the shift popups, have to come
    /// from that setup.
    /// </summary>
    private T RaceDisplay<T>(Action<T>? setup = null) where T : RaceUI, new() => Display<T>(canvas, ui =>
    {
        ui.timerText = NewMillis(ui.mainUI!.SceneObject);
        ui.bestLapText = NewMillis(ui.mainUI.SceneObject);
        ui.lapText = Text(ui.mainUI.SceneObject, "lap");
        ui.totalLapsText = Text(ui.mainUI.SceneObject, "laps");
        ui.placeText = Text(ui.mainUI.SceneObject, "place");
        ui.totalPlacesText = Text(ui.mainUI.SceneObject, "places");
        ui.raceProgressText = Text(ui.mainUI.SceneObject, "progress");
        var button = Element("restart", ui.Transform);
        button.Attach<UiImage>();
        ui.restartButton = button.Attach<UiButton>();
        ui.raceIconImage = Element("icon", ui.Transform).Attach<UiImage>();
        ui.raceSubdescriptionText = Text(ui.SceneObject, "online");
        // The sprites differ by name, which is what the mode test compares.
        ui.singlePlayerRaceIcon = new UiSprite(new Platform.Rendering.ImageTexture(2, 2, "single"), "single");
        ui.multiplayerRaceIcon = new UiSprite(new Platform.Rendering.ImageTexture(2, 2, "multi"), "multi");
        ui.socialPreloader = Panel<GUIGroup>(ui.finishUI!.SceneObject, "social preloader");
        ui.socialUI = Panel<GUIGroup>(ui.finishUI.SceneObject, "social");
        ui.socialErrorUI = Panel<GUIGroup>(ui.finishUI.SceneObject, "social error");
        setup?.Invoke(ui);
    });

    /// <summary>
    /// The race is attached while its object is not live, so its id and the setup's values are in
    /// place before the object goes live.
    /// </summary>
    private static DisplayedRace NewRace(string id = "race_test", Action<DisplayedRace>? setup = null)
    {
        var o = new SceneObject(id);
        o.SetLive(false);
        var race = o.Attach<DisplayedRace>();
        race.missionID = id;
        setup?.Invoke(race);
        o.SetLive(true);
        return race;
    }

    /// <summary>
    /// Minutes and seconds are cut, not rounded: 65.73 is one minute, 5 whole seconds and .730, and
    /// 59.99 stays at 0:59 instead of turning into 1:00. Zero is a real time, but anything below
    /// it, even -0.001, shows dashes, as does NaN.
    /// </summary>
    [Theory]
    [InlineData(65.73f, "1:05", ".730")]
    [InlineData(59.99f, "0:59", ".990")]
    [InlineData(0f, "0:00", ".000")]
    [InlineData(600.5f, "10:00", ".500")]
    [InlineData(23.4f, "0:23", ".400")]
    [InlineData(-1f, "-:-", ".-")]
    [InlineData(-0.001f, "-:-", ".-")]
    [InlineData(float.NaN, "-:-", ".-")]
    public void A_time_shows_minutes_and_seconds_big_and_milliseconds_apart(float time, string text, string millis)
    {
        var t = NewMillis(canvas);
        t.SetTime(time);
        Assert.Equal(text, t.text!.Text);
        Assert.Equal(millis, t.millis!.Text);
    }

    [Fact]
    public void A_time_without_one_of_its_texts_writes_the_other_and_a_later_time_replaces_dashes()
    {
        // Only the milliseconds text is set here; the missing one must be skipped without stopping
        // the other.
        var only = new RaceUI.MillisText { millis = Text(canvas, "millis") };
        only.SetTime(1.25f);
        Assert.Equal(".250", only.millis.Text);

        var t = NewMillis(canvas);
        t.SetTime(-1f);
        t.SetTime(3.5f);
        Assert.Equal("0:03", t.text!.Text);
        Assert.Equal(".500", t.millis!.Text);
    }

    [Fact]
    public void The_best_lap_shows_dashes_until_there_is_one()
    {
        var ui = RaceDisplay<RaceUI>();
        // Zero means no lap yet here, although SetTime shows zero as 0:00, so OnUpdateBestTime has
        // to tell the two apart before the time is written.
        ui.OnUpdateBestTime(0f);
        Assert.Equal("-:-", ui.bestLapText.text!.Text);
        ui.OnUpdateBestTime(72.5f);
        Assert.Equal("1:12", ui.bestLapText.text.Text);
        Assert.Equal(".500", ui.bestLapText.millis!.Text);
    }

    [Fact]
    public void The_lap_timer_is_the_race_clock_and_the_mission_timer_text_stays_unwritten()
    {
        var ui = RaceDisplay<RaceUI>(u => u.timerGradient = new ColorGradient(
            [new ColorStop(Color.White, 0f), new ColorStop(Color.Red, 1f)], [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]));
        ui.OnUpdateTimer(90f, 90f);
        Assert.Equal("1:30", ui.timerText.text!.Text);
        // Two equal arguments are expected to land on the gradient's far end. The green channel
        // tells the ends apart, as white has it full and red has none.
        Assert.Equal(Color.Red.g, ui.timerText.millis!.Color.g, 2);
        Assert.Equal("", ui.timer!.Text);
    }

    [Fact]
    public void The_totals_are_the_laps_plus_one_and_the_racers()
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace(setup: r =>
        {
            // The laps field holds one less than the number shown, so 2 reads as "/ 3", while
            // racersCount is shown as it is.
            r.laps = 2;
            r.racersCount = 4;
        });
        ui.AttachMission(race);
        ui.UpdateMissionUI();
        Assert.Equal("/ 3", ui.totalLapsText!.Text);
        Assert.Equal("/ 4", ui.totalPlacesText!.Text);
    }

    /// <summary>
    /// The percent is cut down, so 999.9 of 1000 gives 99 and 100 appears only once the whole
    /// length is covered. Results are held within 0 to 100: 1200 gives 100 and -8 gives 0. A length
    /// of zero or NaN gives 0, which also covers a race whose route is not there.
    /// </summary>
    [Theory]
    [InlineData(420f, 1000f, 42)]
    [InlineData(999.9f, 1000f, 99)]
    [InlineData(1000f, 1000f, 100)]
    [InlineData(1200f, 1000f, 100)]
    [InlineData(-8f, 1000f, 0)]
    [InlineData(300f, 0f, 0)]
    [InlineData(300f, float.NaN, 0)]
    public void Progress_is_the_whole_percent_of_the_race_behind_and_0_without_a_route(float passed, float length, int percent) =>
        Assert.Equal(percent, RaceUI.ProgressPercent(passed, length));

    [Fact]
    public void The_refresh_without_a_race_car_or_route_shows_the_first_place_and_0_percent()
    {
        var ui = RaceDisplay<RaceUI>();
        ui.AttachMission(NewRace());
        // The place and the progress are written by UpdateUI, whereas the totals in the test above
        // come from UpdateMissionUI.
        ui.UpdateUI();
        Assert.Equal("1", ui.placeText!.Text);
        Assert.Equal("0%", ui.raceProgressText!.Text);
    }

    [Theory]
    [InlineData(BaseRaceV2.GameMode.SINGLEPLAYER, "single", false)]
    [InlineData(BaseRaceV2.GameMode.MULTIPLAYER, "multi", true)]
    public void The_mode_icon_and_the_online_line_follow_the_race_mode(BaseRaceV2.GameMode mode, string icon, bool online)
    {
        var ui = RaceDisplay<RaceUI>();
        ui.AttachMission(NewRace(setup: r => r.gameMode = mode));
        Assert.Equal(icon, ui.raceIconImage!.Sprite!.Name);
        Assert.Equal(online, ui.raceSubdescriptionText!.Enabled);
        Assert.NotNull(ui.AttachedRace);
        // A mission that is no race can be attached too; AttachedRace must then go back to null
        // and not keep the previous race.
        ui.AttachMission(NewMission());
        Assert.Null(ui.AttachedRace);
    }

    /// <summary>
    /// A locked race, meaning a single-pass one already completed, still shows the button while it
    /// runs (second row) but not once it is won (fourth row). With restartAvailable off the button
    /// stays hidden even during a run (last row).
    /// </summary>
    [Theory]
    //          restarts started finished result          locked  shown
    [InlineData(true,    false,  false,   Result.CANCEL,  false,  true)]
    [InlineData(true,    true,   false,   Result.CANCEL,  true,   true)]
    [InlineData(true,    false,  true,    Result.SUCCESS, false,  true)]
    [InlineData(true,    false,  true,    Result.SUCCESS, true,   false)]
    [InlineData(false,   true,   false,   Result.CANCEL,  false,  false)]
    public void The_restart_button_shows_only_while_a_restart_could_start_a_run(bool restarts, bool started, bool finished, Result result, bool locked, bool shown)
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace(setup: r =>
        {
            r.restartAvailable = restarts;
            r.singlePassMission = locked;
        });
        // Attached while available: the button shows at attach when restarts are allowed.
        ui.AttachMission(race);
        Assert.Equal(restarts, ui.restartButton!.SceneObject.LiveSelf);

        // The completion is recorded before Run, so the state the display reads is the row's own,
        // whatever completing the mission changed.
        if (locked) Mission.CompleteMission(race);
        race.Run(started, finished, result);
        ui.UpdateMissionUI();
        Assert.Equal(shown, ui.restartButton.SceneObject.LiveSelf);

        // Out of the start zone with no run of this display under way, nothing is left to restart.
        ui.AttachMission(null);
        Assert.False(ui.restartButton.SceneObject.LiveSelf);
    }

    [Fact]
    public void A_won_race_opens_the_leaderboard_loading_and_any_other_end_closes_the_social_panels()
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace();
        ui.AttachMission(race);
        // The win comes first so that the preloader is up and the failure has something to close.
        // No frames run between the steps, so the panel's object must go out at once and not after
        // a fade.
        race.Run(false, true, Result.SUCCESS);
        ui.UpdateMissionUI();
        Assert.True(Up(ui.socialPreloader));
        Assert.False(Up(ui.socialUI));

        race.Run(false, true, Result.FAILURE);
        ui.UpdateMissionUI();
        Assert.False(ui.socialPreloader!.SceneObject.LiveSelf);

        // With score loading switched off, even a win must leave the preloader closed.
        ui.loadLeaderboardScore = false;
        race.Run(false, true, Result.SUCCESS);
        ui.UpdateMissionUI();
        Assert.False(ui.socialPreloader.SceneObject.LiveSelf);
    }

    // The earned amount on the result panels is what the run paid (doubled at a first completion).
    [Theory]
    [InlineData(Result.SUCCESS, false, "600")]
    [InlineData(Result.FAILURE, false, "0")]
    [InlineData(Result.FAILURE, true, "600")]
    [InlineData(Result.CANCEL, false, "0")]
    public void The_result_panels_show_what_the_race_paid(Result result, bool rewardAnyway, string earned)
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace(setup: r =>
        {
            r.reward = 300;
            r.rewardAnyway = rewardAnyway;
        });
        ui.AttachMission(race);
        race.Run(false, true, result);
        // Set through reflection to pose a first completion without playing one. The base reward
        // of 300 then doubles to 600; a failure pays that only with rewardAnyway, and a cancel
        // pays 0.
        typeof(Mission).GetProperty(nameof(Mission.DoubleReward))!.SetValue(race, true);
        ui.UpdateMissionUI();
        Assert.Equal(earned, ui.finalReward!.Text);
    }

    [Fact]
    public void The_running_races_controls_show_from_the_release_to_the_finish()
    {
        // RaceDisplay builds no gameUI, so this test adds its own.
        var ui = RaceDisplay<RaceUI>(u => u.gameUI = Panel<GUIGroup>(u.SceneObject, "game"));
        var race = NewRace();
        ui.AttachMission(race);
        // The handler is called directly and the race is never Run, so the controls must follow
        // the stage passed in and not the race's Started value.
        ui.AttachedMission_onMissionStageChanged(Mission.Stage.PLAYING, race);
        Assert.True(ui.gameUI!.SceneObject.LiveSelf);
        ui.AttachedMission_onMissionStageChanged(Mission.Stage.FINISHED, race);
        Assert.False(ui.gameUI.SceneObject.LiveSelf);
    }

    [Fact]
    public void The_exit_button_leaves_the_started_race_once_and_closes_its_result_panel()
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace();
        ui.AttachMission(race);
        // Makes the attached race the StartedMission, which is the one ExitRace leaves.
        ui.OnStartMission();
        Assert.Same(race, ui.StartedMission);
        race.Run(false, true, Result.SUCCESS);
        ui.finishUI!.Show();
        Frames(2);

        // The first call clears StartedMission, so the second finds nothing to leave and the count
        // stays at one. The frames after it give the result panel time to close.
        ui.ExitRace();
        ui.ExitRace();
        Frames(20);
        Assert.Equal(1, race.exits);
        Assert.Null(ui.StartedMission);
        Assert.False(Up(ui.finishUI));
    }

    [Fact]
    public void Closing_the_online_panel_cancels_and_leaves_only_a_running_race()
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace();
        ui.AttachMission(race);
        // The panel is never handed to the display, so its Disconnect has to arrive through
        // something NetworkUI shares, which the display listens to while a race is attached.
        var panel = new SceneObject("online panel").Attach<NetworkUI>();

        // Not started, then finished: nothing changes.
        panel.Disconnect();
        race.Run(false, true, Result.SUCCESS);
        panel.Disconnect();
        Assert.Empty(race.finishes);
        Assert.Equal(0, race.exits);
        Assert.Equal(Result.SUCCESS, race.Result);

        // Only now is the race running, so one Disconnect must both finish it with CANCEL and exit
        // it.
        race.Run(true, false, Result.CANCEL);
        panel.Disconnect();
        Assert.Equal([Result.CANCEL], race.finishes);
        Assert.Equal(1, race.exits);

        // Detached, the display no longer listens.
        ui.AttachMission(null);
        // The race is posed as running again, so the silence that follows comes from the detaching
        // and not from the race's state.
        race.Run(true, false, Result.CANCEL);
        panel.Disconnect();
        Assert.Single(race.finishes);
    }

    [Fact]
    public void A_restart_binds_the_display_back_to_the_started_race_and_shows_the_preloader()
    {
        var ui = RaceDisplay<RaceUI>();
        var race = NewRace();
        ui.AttachMission(race);
        ui.OnStartMission();
        // Detaching clears the attached race but must leave StartedMission standing, since the
        // restart finds its race there.
        ui.AttachMission(null);

        ui.OnMissionRestart();
        Assert.Same(race, ui.AttachedRace);
        Assert.Same(race, ui.AttachedMission);
        Assert.True(Up(ui.preloaderUI));
    }

    /// <summary>
    /// The grades are bands and not a rising threshold: 0.9 and 0.925 are perfect, 0.85 and 0.875
    /// good, but 0.95 is bad again, just as 0.8 is. The exact edges between those values are not
    /// pinned down here.
    /// </summary>
    [Theory]
    [InlineData(0.9f, "perfect")]
    [InlineData(0.925f, "perfect")]
    [InlineData(0.85f, "good")]
    [InlineData(0.875f, "good")]
    [InlineData(0.8f, "bad")]
    [InlineData(0.95f, "bad")]
    [InlineData(0.2f, "bad")]
    public void An_upshift_is_graded_by_the_engine_speed_share(float ratio, string grade)
    {
        var ui = RaceDisplay<DragRaceUI>(u =>
        {
            u.perfectSwitchingPopup = Panel<TimedPopup>(u.SceneObject, "perfect");
            u.goodSwitchingPopup = Panel<TimedPopup>(u.SceneObject, "good");
            u.badSwitchingPopup = Panel<TimedPopup>(u.SceneObject, "bad");
        });
        ui.GradeShift(ratio);
        // GradeShift keeps the share it was given in engineRpmDot; the next test uses that as a
        // trace of whether a shift was graded.
        Assert.Equal(ratio, ui.engineRpmDot);
        Assert.Equal(grade == "perfect", Up(ui.perfectSwitchingPopup));
        Assert.Equal(grade == "good", Up(ui.goodSwitchingPopup));
        Assert.Equal(grade == "bad", Up(ui.badSwitchingPopup));
    }

    [Fact]
    public void A_grade_without_its_popup_shows_nothing_and_the_stick_is_heard_only_while_enabled()
    {
        // Only the bad popup exists, so a perfect shift must show nothing and not fall back to it.
        var ui = RaceDisplay<DragRaceUI>(u => u.badSwitchingPopup = Panel<TimedPopup>(u.SceneObject, "bad"));
        ui.GradeShift(0.9f);
        Assert.Equal(0.9f, ui.engineRpmDot);
        Assert.False(Up(ui.badSwitchingPopup));

        // No drag race attached and no car: the stick's events reach the display without a fault.
        var stick = Element("stick", canvas.Transform).Attach<CityDrive.Game.vehicle.GearBoxUI>();
        ui.Enabled = true;
        stick.GearUp();
        stick.GearDown();
        ui.Enabled = false;
        // A marker that no real share would give: if the shift reached GradeShift while the
        // display is disabled, this value would be overwritten.
        ui.engineRpmDot = -1f;
        stick.GearUp();
        Assert.Equal(-1f, ui.engineRpmDot);
    }

    /// <summary>
    /// The time is rounded to one decimal, which is written even when it is zero: 7.26 becomes 7.3
    /// and 3 becomes 3.0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "+ 12.5")]
    [InlineData(3f, "+ 3.0")]
    [InlineData(7.26f, "+ 7.3")]
    public void The_time_trial_shows_the_time_won(float time, string text)
    {
        var ui = RaceDisplay<TimeTrialRaceUI>(u =>
        {
            u.additionalTimePopup = Panel<TimedPopup>(u.SceneObject, "added");
            u.additionalTimeText = Text(u.additionalTimePopup.SceneObject, "added text");
        });
        ui.OnTimeAdded(time);
        Assert.Equal(text, ui.additionalTimeText!.Text);
        Assert.True(Up(ui.additionalTimePopup));
    }
}
