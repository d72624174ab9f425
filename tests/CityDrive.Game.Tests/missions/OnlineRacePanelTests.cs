using CityDrive.Game.content.missions;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The online panel in an online race's display, in a real room: its minute covers only the set-up
/// (a lone player is cancelled a minute after the start, a race under way is never cut), and the
/// running display's leave button ends the race through it.
/// </summary>
public sealed class OnlineRacePanelTests : RaceRoomRig
{
    private RaceUI display = null!;
    private NetworkUI panel = null!;

    // The display attached as the start zone does when the player drives in.
    private RaceMission Race()
    {
        var race = OnlineRace(2, setup: r =>
        {
            display = RaceDisplays.Build<RaceUI>(MissionDisplays.Canvas().Transform, "Online Race Display");
            panel = OnlineRacePanel.Build(display);
            r.ui = display;
            r.raceUI = display;
            r.startWithPreloader = false;
        });
        display.AttachMission(race);
        return race;
    }

    private UiButton RunningLeave => display.SceneObject.GetAllBelow<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == OnlineRacePanel.LeaveButtonName);

    // The running race's leave button, then the set-up card's.
    private UiButton[] LeaveButtons => [RunningLeave, panel.SceneObject.GetAllBelow<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == "Leave Button")];

    [Fact]
    public void The_panel_sleeps_with_the_display_and_a_lone_player_is_cancelled_a_minute_after_the_start()
    {
        var race = Race();
        For(0.5);
        // Built put away: a panel awake at scene load would cancel whatever race ran a minute later.
        Assert.False(panel.SceneObject.IsLive);
        Assert.False(panel.TimerRunning);

        Enter(race);
        var start = Engine.Time.Time;
        Until(() => Game.InRoom, "the game's room");
        Assert.True(panel.SceneObject.IsLive);
        Assert.True(panel.TimerRunning);
        // The minute counts game time from the start, however long the room took to answer.
        For(OnlineRacePanel.MaxRemainingTime - 1 - (Engine.Time.Time - start));
        Assert.True(race.Started);
        Assert.Equal(Stage.CONNECTED, race.CurrentStage);

        InGame(() => !race.Started, "the minute's end", 2);
        Assert.Equal(MissionResult.CANCEL, race.Result);
        Until(() => !Game.InRoom, "leaving the room");
        Assert.Null(race.RacePlayerCar);
    }

    [Fact]
    public void A_race_under_way_outlives_the_minute_and_the_running_leave_button_cancels_it()
    {
        var race = Race();
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        // The set-up card has its own way out: the running one, bound to the same panel, waits.
        For(0.5);
        Assert.True(display.mainUI!.SceneObject.IsLive && display.preloaderUI!.IsShown);
        Assert.Equal([false, true], LeaveButtons.Select(b => b.SceneObject.IsLive).ToArray());
        var peer = Join("Rita", 2);
        Until(() => race.AllRaceCars.Count == 2, "the peer's car");
        // The master sends its ready 7 s after the last car and counts down when the service relays it back.
        For(BaseRaceV2.RACE_READY_DELAY);
        Until(() => race.CurrentStage == Stage.COUNTDOWN, "the countdown");
        // Put away with the preloader as it fades.
        For(0.5);
        Assert.False(panel.SceneObject.IsLive);
        Assert.False(panel.TimerRunning);
        Until(() => race.CurrentStage == Stage.PLAYING, "the release");
        Assert.Equal([true, false], LeaveButtons.Select(b => b.SceneObject.IsLive).ToArray());

        For(65);
        Assert.True(race.Started && !race.Finished);
        Assert.Equal(Stage.PLAYING, race.CurrentStage);
        Assert.True(Game.InRoom && peer.InRoom);

        RunningLeave.Click();
        Until(() => !race.Started, "the cancel");
        Assert.Equal(MissionResult.CANCEL, race.Result);
        Until(() => race.RacePlayerCar == null, "the race's exit");
        Assert.Empty(Log.Errors);
    }
}
