/*
 * Checks that the mission display follows the mission attached to it and that its buttons start,
 * finish and restart that mission. A test builds a display on the shared canvas, attaches a
 * mission and then sets its run state with Run or announces a stage with RaiseStage; the display
 * reacts to the attached mission and ignores others. OnStartMission either starts at once or shows
 * the preloader and starts three seconds later, after checking the mission again, so many tests
 * step time around that mark. The mission manager is static state and is reset before and after
 * each test. The last tests load a car, because starting also depends on the trunk and stops the
 * car.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using static CityDrive.Game.Tests.missions.MissionDisplayRig;
using Result = CityDrive.Game.missions.Mission.MissionResult;

namespace CityDrive.Game.Tests.missions;

public sealed class MissionUITests : GameControllerFixture
{
    private readonly SceneObject canvas;

    public MissionUITests()
    {
        // Static state outlives a test, so it is cleared before the canvas and the displays are
        // built.
        MissionManager.ResetForTests();
        EnterNicknameDialog.ResetForTests();
        canvas = Canvas();
    }

    public override void Dispose()
    {
        // Cleared before the base fixture takes its own objects down, so the next test finds no
        // mission left over.
        MissionManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>A display that counts its refreshes.</summary>
    private sealed class CountingUI : MissionUI
    {
        public int refreshes;

        /// <summary>
        /// Replaces the real refresh without calling it, so the count is the number of times the
        /// display asked for one.
        /// </summary>
        public override void UpdateUI() => refreshes++;
    }

    [Theory]
    //          started finished result          double  main   finish fail   badge  final
    [InlineData(true,   false,   Result.CANCEL,  true,   true,  false, false, false, null)]
    [InlineData(false,  true,    Result.SUCCESS, true,   false, true,  false, true,  "600")]
    [InlineData(false,  true,    Result.SUCCESS, false,  false, true,  false, false, "300")]
    [InlineData(false,  true,    Result.FAILURE, true,   false, false, true,  false, "600")]
    [InlineData(false,  true,    Result.CANCEL,  true,   false, false, false, false, "600")]
    public void The_panels_follow_the_run_state(bool started, bool finished, Result result, bool doubled,
        bool main, bool finish, bool fail, bool badge, string? final)
    {
        var ui = Display<MissionUI>(canvas);
        var mission = NewMission();
        ui.AttachMission(mission);
        // Both dialogs are opened first so that the update has something to close: the enter
        // dialog goes once the mission has started, the exit dialog once it has finished.
        ui.enterDialog!.Show();
        ui.exitDialog!.Show();
        mission.Double(doubled);
        mission.Run(started, finished, result);

        ui.UpdateMissionUI();

        Assert.Equal(main, Up(ui.mainUI));
        Assert.Equal(finish, Up(ui.finishUI));
        Assert.Equal(fail, Up(ui.failUI));
        Assert.Equal(badge, Up(ui.doubleRewardUI));
        Assert.Equal(!started, Up(ui.enterDialog));
        Assert.Equal(!finished, Up(ui.exitDialog));
        // The final reward is written for any finished run, even a failed or cancelled one: 600
        // doubled, 300 not. A null in the table stands for a run that has not finished, where the
        // text is empty.
        if (final != null) Assert.Equal(final, ui.finalReward!.Text);
        else Assert.Equal("", ui.finalReward!.Text);
    }

    [Fact]
    public void Waking_closes_the_panels_and_attaching_shows_the_doubled_reward_until_detached()
    {
        // The setup opens the main panel before the display wakes, so finding it closed shows that
        // waking closed it.
        var ui = Display<MissionUI>(canvas, u => u.mainUI!.SceneObject.SetLive(true));
        Assert.False(Up(ui.mainUI));
        Assert.False(Up(ui.enterDialog));

        var mission = NewMission("mission_parcels");
        mission.Double(true);
        ui.AttachMission(mission);
        Assert.True(ui.Enabled);
        Assert.Equal("800", ui.reward!.Text);
        Assert.Equal("mission_parcels", ui.missionNameText!.Text); // no text table: the id itself

        mission.Double(false);
        // Attaching the same mission again reads the reward anew: 400 plain against 800 doubled.
        ui.AttachMission(mission);
        Assert.Equal("400", ui.reward.Text);

        // Attaching null is how a display is detached; it also disables the component.
        ui.AttachMission(null);
        Assert.False(ui.Enabled);
        Assert.Null(ui.AttachedMission);
    }

    [Fact]
    public void The_display_listens_only_to_the_attached_mission()
    {
        var ui = Display<CountingUI>(canvas);
        var first = NewMission("first");
        var second = NewMission("second");
        ui.AttachMission(first);
        ui.AttachMission(second);
        ui.AttachMission(second); // attaching again must not listen twice

        // The first mission goes through the same events as the second does below, so a
        // subscription left over from it would show up as a refresh or an open timer.
        first.Run(true, false, Result.CANCEL);
        first.RaiseStage(Mission.Stage.PLAYING);
        first.StartMissionTimer();
        Assert.Equal(0, ui.refreshes);
        Assert.False(Up(ui.timerUI));

        second.Run(true, false, Result.CANCEL);
        second.StartMissionTimer();
        Assert.True(Up(ui.timerUI));
        second.RaiseStage(Mission.Stage.PLAYING);
        Assert.Equal(1, ui.refreshes); // the refresh routine runs its first step at once
        // The steps fall at 0, 1/3, 2/3 and 1 second, which makes four refreshes within 1.1
        // seconds.
        Seconds(1.1);
        Assert.Equal(4, ui.refreshes); // then every third of a second

        // Only the stage is announced here, without a new Run call, and that is enough to end the
        // refreshing.
        second.RaiseStage(Mission.Stage.FINISHED);
        Seconds(1);
        Assert.Equal(4, ui.refreshes);
    }

    [Fact]
    public void The_refresh_routine_ends_when_the_run_ends_or_the_display_is_detached()
    {
        var ui = Display<CountingUI>(canvas);
        var mission = NewMission();
        ui.AttachMission(mission);
        mission.Run(true, false, Result.CANCEL);
        mission.RaiseStage(Mission.Stage.PLAYING);
        Seconds(0.5);
        // Taken after half a second of refreshing. A routine that survived the detaching would add
        // about three more in the second that follows.
        var refreshes = ui.refreshes;
        ui.AttachMission(null);
        Seconds(1);
        Assert.Equal(refreshes, ui.refreshes);
    }

    [Fact]
    public void The_preloader_follows_the_stages_of_an_online_mission_only()
    {
        var ui = Display<MissionUI>(canvas);
        var offline = NewMission("offline");
        ui.AttachMission(offline);
        // The same stage is raised for both missions, so the online flag alone decides whether the
        // preloader opens.
        offline.RaiseStage(Mission.Stage.STARTED);
        Assert.False(Up(ui.preloaderUI));

        var online = NewMission("online", m => m.isOnlineMission = true);
        ui.AttachMission(online);
        online.RaiseStage(Mission.Stage.STARTED);
        Assert.True(Up(ui.preloaderUI));
        // The countdown is the stage that takes the preloader away again.
        online.RaiseStage(Mission.Stage.COUNTDOWN);
        Assert.False(Up(ui.preloaderUI));
    }

    [Fact]
    public void A_start_behind_the_preloader_comes_three_seconds_after_the_press()
    {
        var ui = Display<MissionUI>(canvas);
        var mission = NewMission();
        ui.AttachMission(mission);
        ui.enterDialog!.Show();
        // Left on, as if from an earlier run, to show that the press switches it off without
        // waiting for the start.
        ui.timerUI!.SceneObject.SetLive(true);

        ui.OnStartMission();
        Assert.Same(mission, ui.StartedMission);
        Assert.False(Up(ui.enterDialog));
        Assert.False(ui.timerUI.SceneObject.LiveSelf);
        Assert.True(Up(ui.preloaderUI));
        // The two waits, 2.9 and 0.2 seconds, enclose the three-second mark: no start before it,
        // exactly one after it.
        Seconds(2.9);
        Assert.Equal(0, mission.starts);
        Seconds(0.2);
        Assert.Equal(1, mission.starts);
        Assert.False(Up(ui.preloaderUI));
        Assert.Same(mission, ui.AttachedMission);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_the_preloader_the_start_is_at_once(bool startWithPreloader, bool hasPreloader)
    {
        // Either condition alone skips the wait: the mission does not ask for a preloader, or the
        // display has none to show.
        var ui = Display<MissionUI>(canvas, u => { if (!hasPreloader) u.preloaderUI = null; });
        var mission = NewMission(setup: m => m.startWithPreloader = startWithPreloader);
        ui.AttachMission(mission);

        ui.OnStartMission();

        Assert.Equal(1, mission.starts);
        Assert.False(ui.StartPending);
    }

    [Fact]
    public void A_second_press_behind_the_preloader_does_not_start_the_run_again()
    {
        var ui = Display<MissionUI>(canvas);
        var mission = NewMission();
        ui.AttachMission(mission);

        ui.OnStartMission();
        Seconds(1.5);
        ui.OnStartMission();
        // This is 3.1 seconds after the first press and 1.6 after the second. One start by now
        // means that the second press neither added a start nor pushed the first one back.
        Seconds(1.6);
        Assert.Equal(1, mission.starts);
        // The run is cancelled at once: a start left over from the second press would begin it again.
        mission.FinishMission(Result.CANCEL);
        // Goes well past 4.5 seconds, when a wait begun by the second press would have run out.
        Seconds(3);
        Assert.Equal(1, mission.starts);
    }

    /// <summary>
    /// What happens while the start is waiting behind the preloader. Leaving the zone or switching
    /// the display off does not stop the start; the other three make the mission unfit to start and
    /// do.
    /// </summary>
    public enum During { LeaveZone, SwitchDisplayOff, OtherMissionRuns, StartedElsewhere, Locked }

    [Theory]
    [InlineData(During.LeaveZone, 1)]
    [InlineData(During.SwitchDisplayOff, 1)]
    [InlineData(During.OtherMissionRuns, 0)]
    [InlineData(During.StartedElsewhere, 0)]
    [InlineData(During.Locked, 0)]
    public void The_start_behind_the_preloader_checks_the_mission_again_and_always_hides_the_preloader(During during, int starts)
    {
        // Lets a test name another mission as the running one, which the check after the wait has
        // to notice.
        var manager = new SceneObject("manager").Attach<RunningMissionManager>();
        var ui = Display<MissionUI>(canvas);
        // A single-pass mission is locked by its completion, which the Locked case relies on.
        var mission = NewMission(setup: m => m.singlePassMission = true);
        ui.AttachMission(mission);
        ui.OnStartMission();
        Seconds(1);

        switch (during)
        {
            case During.LeaveZone:
                ui.AttachMission(null);
                break;
            case During.SwitchDisplayOff:
                ui.AttachMission(null);
                // With its object off the display cannot be relied on to carry the wait, yet the
                // start still has to come.
                ui.SceneObject.SetLive(false);
                break;
            case During.OtherMissionRuns:
                manager.Running(NewMission("other"));
                break;
            case During.StartedElsewhere:
                // Sets the run state without going through a start, so the start counter stays at
                // 0.
                mission.Run(true, false, Result.CANCEL);
                break;
            case During.Locked:
                Mission.CompleteMission(mission); // completed, and it may be passed once only
                break;
        }
        // Together with the second before the switch this makes 3.5 seconds, past the end of the
        // wait.
        Seconds(2.5);

        Assert.Equal(starts, mission.starts);
        // The preloader may still be live as long as it is already in its hiding stage.
        Assert.False(ui.preloaderUI!.SceneObject.LiveSelf && ui.preloaderUI.stage != GUIGroup.Stage.HIDING);
        // In both cases that still start, the mission had been detached, so the start itself
        // attaches it again.
        if (starts == 1) Assert.Same(mission, ui.AttachedMission);
    }

    [Fact]
    public void Finish_close_and_restart_buttons_act_on_a_running_mission()
    {
        var ui = Display<MissionUI>(canvas);
        var mission = NewMission();
        var restarts = new List<Mission>();
        GlobalEvents.onRestartPressed += restarts.Add;
        // With no mission attached the three buttons do nothing.
        ui.OnFinishMission();
        ui.CloseMission();
        ui.RestartMission();
        Assert.Empty(restarts);

        ui.AttachMission(mission);
        ui.OnFinishMission();
        ui.CloseMission();
        Assert.Empty(mission.finishes); // ready, not running

        mission.Run(true, false, Result.CANCEL);
        ui.CloseMission();
        ui.OnFinishMission(); // finished by the close already
        // The close finishes the run as cancelled; the finish button then finds no running mission
        // and adds no second result.
        Assert.Equal([Result.CANCEL], mission.finishes);

        // The run is over by now, so the restart needs an attached mission but not a running one.
        ui.RestartMission();
        Assert.Equal([mission], restarts);
    }

    [Theory]
    [InlineData(300f, "5:00")]
    [InlineData(9.9f, "0:09")]
    [InlineData(59.99f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(0f, "0:00")]
    public void The_timer_shows_whole_minutes_and_seconds(float current, string text)
    {
        var ui = Display<MissionUI>(canvas);
        // Fractions are cut off, not rounded: 59.99 shows 0:59 and 9.9 shows 0:09. Seconds take
        // two digits, minutes are not padded.
        ui.OnUpdateTimer(current, 300f);
        Assert.Equal(text, ui.timer!.Text);
    }

    [Fact]
    public void The_timer_colour_is_the_gradient_at_the_share_of_the_time()
    {
        // Between black and white the red channel equals the share of time, so 75 of 300 seconds
        // reads as 0.25.
        var ui = Display<MissionUI>(canvas, u => u.timerGradient = ColorGradient.Between(Color.Black, Color.White));
        ui.OnUpdateTimer(75f, 300f);
        Assert.Equal(0.25f, ui.timer!.Color.r, 2);
        ui.OnUpdateTimer(75f, 0f); // no maximum: the start colour, not a division by zero
        Assert.Equal(0f, ui.timer.Color.r, 2);
    }

    /// <summary>
    /// Hours appear only strictly above 3600 seconds: 3600.5 gives 1:00:00, while 3600 gives 60:00.
    /// 3725 is one hour, two minutes and five seconds, and a negative rest shows as 0:00.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1:02:05")]
    [InlineData(3600.5f, "1:00:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(1799f, "29:59")]
    [InlineData(59.5f, "0:59")]
    [InlineData(-0.5f, "0:00")]
    public void The_lock_timer_shows_hours_only_above_one_hour(float seconds, string text)
    {
        var ui = Display<MissionUI>(canvas);
        ui.OnUpdateLockTimer(seconds);
        Assert.Equal(text, ui.lockTimerText!.Text);
    }

    [Fact]
    public void The_lock_timer_counting_down_across_the_hour_rewrites_every_change()
    {
        var ui = Display<MissionUI>(canvas);
        var shown = new List<string>();
        // 3600.5 and 3600 have the same whole second but different texts. A display that rewrote
        // its text only when the whole second changed would leave 1:00:00 standing.
        foreach (var t in (float[])[3601f, 3600.5f, 3600f, 3599.5f, 0.5f, 0f, -0.5f])
        {
            ui.OnUpdateLockTimer(t);
            shown.Add(ui.lockTimerText!.Text);
        }
        Assert.Equal(["1:00:01", "1:00:00", "60:00", "59:59", "0:00", "0:00", "0:00"], shown);
    }

    [Fact]
    public void The_preloader_of_a_kind_shows_for_its_time_and_needs_an_attached_mission()
    {
        var ui = Display<MissionUI>(canvas);
        // Without an attached mission the call shows nothing, because the time is counted by a
        // routine of that mission.
        ui.ShowPreloader(2f);
        Assert.False(Up(ui.preloaderUI));

        var mission = NewMission();
        ui.AttachMission(mission);
        ui.ShowPreloader(2f);
        Assert.True(Up(ui.preloaderUI));
        Seconds(2);
        Assert.True(Up(ui.preloaderUI));
        Seconds(0.2);
        Assert.False(Up(ui.preloaderUI));
    }

    [Fact]
    public void The_preloader_of_a_kind_stops_with_the_routines_of_its_mission()
    {
        var ui = Display<MissionUI>(canvas);
        var mission = NewMission();
        ui.AttachMission(mission);
        ui.ShowPreloader(2f);
        // Hiding is the last step of a routine that runs on the mission. Once that is stopped
        // nothing else closes the preloader, so it is still up after three seconds.
        mission.StopAllRoutines();
        Seconds(3);
        Assert.True(Up(ui.preloaderUI));
    }

    // ---- with the scene controller's current car ----

    private CarManagerV2.Car DriveCar(bool trunk)
    {
        var template = CarTemplate("Car A");
        if (trunk)
        {
            // The trunk has to be on the template before the catalogue is loaded, since the
            // current car is made from that template.
            var back = new SceneObject("Trunk");
            back.Transform.SetParent(template.Transform, false);
            back.Attach<TrunkController>();
        }
        UseCatalogue(Entry("a", template));
        Load(spawnCount: 1);
        var car = Controller.CurrentCar!;
        // Puts the player in the car; the frames after it let the change take effect before a test
        // uses the car.
        Controller.ChangePlayerInCarState(true, car.enterExit, true);
        Frames(2);
        return car;
    }

    private static UIPopup PopupWithEntry()
    {
        var host = new SceneObject("popup host");
        // Switched off while the card and its references are put together, so the popup wakes only
        // when everything it needs is set.
        host.SetLive(false);
        var card = Element("card", host.Transform);
        card.Attach<UiGroup>();
        card.Attach<TimedPopup>().autoShow = true;
        var popup = host.Attach<UIPopup>();
        popup.popupTransform = card.Get<UiRect>();
        popup.message = Text(card, "message");
        // One entry for the missing-trunk case. It is not localized, so the message appears
        // exactly as written here.
        popup.popups = [new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.MISSION_UNAVAILABLE_WITHOUT_TRUNK, message = "NO_TRUNK", localized = false }];
        host.SetLive(true);
        return popup;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_mission_that_needs_a_trunk_refuses_a_car_without_one(bool trunk, int starts)
    {
        var car = DriveCar(trunk);
        var popup = PopupWithEntry();
        var ui = Display<MissionUI>(canvas);
        // Without the preloader the start is immediate, so it can be counted right after the
        // press.
        var mission = NewMission(setup: m => { m.trunkRequired = true; m.startWithPreloader = false; });
        ui.AttachMission(mission);
        ui.enterDialog!.Show();

        ui.OnStartMission();

        Assert.Equal(starts, mission.starts);
        Assert.False(Up(ui.enterDialog));
        // The popup shows only for the refused car, while the enter dialog closes in both cases.
        Assert.Equal(!trunk, popup.popupTransform!.SceneObject.LiveSelf);
        if (!trunk)
        {
            Assert.Equal("NO_TRUNK", popup.message!.Text);
            Assert.Equal(8f, popup.timedPopup!.durationSeconds);
            Assert.Equal(0.2f, popup.timedPopup.fadeDuration);
            Assert.Null(ui.StartedMission);
            Assert.Equal(0f, car.controller!.brake); // refused before the car is stopped
        }
    }

    [Fact]
    public void The_start_button_on_a_running_mission_only_brings_the_car_to_rest()
    {
        var car = DriveCar(trunk: false);
        var ui = Display<MissionUI>(canvas);
        var mission = NewMission();
        ui.AttachMission(mission);
        ui.enterDialog!.Show();
        // Marks the mission as running before the press, so the button has nothing left to start.
        mission.Run(true, false, Result.CANCEL);

        ui.OnStartMission();

        Assert.Equal(1f, car.controller!.brake);
        // The press still records the mission as the started one and applies the full brake, but
        // goes no further: no start, no preloader, and the enter dialog stays open.
        Assert.Same(mission, ui.StartedMission);
        Assert.Equal(0, mission.starts);
        Assert.True(Up(ui.enterDialog));
        Assert.False(Up(ui.preloaderUI));
    }
}
