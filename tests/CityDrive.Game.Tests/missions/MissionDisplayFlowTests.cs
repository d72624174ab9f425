/*
 * Wires a mission and its display together and checks which panels are up as the player goes from
 * the zone through start and finish to the lock. Tests act from two sides, through the zone's
 * enter and leave calls on the mission and the start press on the display, while Seconds lets the
 * preloader and the lock timer run. Delivery's hooks are empty, so what the panels show comes from
 * the base classes. The manager's static state is reset before and after each test, so none of it
 * carries over.
 */
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using static CityDrive.Game.Tests.missions.MissionDisplayRig;
using Result = CityDrive.Game.missions.Mission.MissionResult;

namespace CityDrive.Game.Tests.missions;

/// <summary>The display driven by a mission's own life cycle: its start zone, its start, its finish and its lock.</summary>
public sealed class MissionDisplayFlowTests : GameControllerFixture
{
    private readonly MissionUI ui;
    private readonly Delivery mission;
    private readonly MissionTrigger startZone;

    public MissionDisplayFlowTests()
    {
        MissionManager.ResetForTests();
        ui = Display<MissionUI>(Canvas());
        var root = new SceneObject("Mission delivery");
        // Off until the id, zone and display are set, so the mission is first enabled with all of
        // them in place.
        root.SetLive(false);
        mission = root.Attach<Delivery>();
        mission.missionID = "mission_delivery";
        var zone = new SceneObject("Start");
        zone.Transform.SetParent(root.Transform, false);
        startZone = zone.Attach<MissionTrigger>();
        startZone.type = MissionTrigger.Type.START;
        mission.ui = ui;
        root.SetLive(true);
    }

    public override void Dispose()
    {
        MissionManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Pays a flat 250 before and after the run, so the 500 on the display can only come from
    /// doubling done outside this class.
    /// </summary>
    private sealed class Delivery : Mission
    {
        protected override void OnMissionStart() { }
        protected override void OnMissionEnd(MissionResult result) { }
        protected override void OnMissionReset() { }
        protected override void OnMissionDisable() { }
        public override int GetReward() => 250;
        public override int GetFinalReward() => 250;
        public override void SetReward(int reward) { }
    }

    [Fact]
    public void A_first_run_shows_the_doubled_reward_from_the_zone_to_the_success_panel_and_then_the_lock()
    {
        mission.OnPlayerInMissionTrigger(startZone, true);
        Assert.Same(mission, ui.AttachedMission);
        Assert.Equal("500", ui.reward!.Text);
        Assert.True(Up(ui.enterDialog));
        Assert.True(Up(ui.enterUI));
        Assert.True(Up(ui.enterDoubleRewardUI));

        ui.OnStartMission();
        // Long enough for the preloader to end and the run to begin behind it.
        Seconds(3.1);
        Assert.True(mission.Started);
        Assert.True(Up(ui.mainUI));
        Assert.False(Up(ui.enterDialog));
        Assert.False(Up(ui.preloaderUI));

        mission.FinishMission(Result.SUCCESS);
        Assert.True(Up(ui.finishUI));
        Assert.False(Up(ui.mainUI));
        Assert.Equal("500", ui.finalReward!.Text);
        Assert.True(Up(ui.doubleRewardUI));

        mission.OnPlayerInMissionTrigger(startZone, false);
        Assert.False(ui.Enabled);
        Assert.Null(ui.AttachedMission);

        // Back in the zone: locked for its 30 minutes, the lock part counts down.
        mission.OnPlayerInMissionTrigger(startZone, true);
        Assert.True(Up(ui.enterTimerUI));
        Assert.False(Up(ui.enterUI));
        Assert.False(Up(ui.enterDoubleRewardUI));
        Seconds(1.1);
        // A little over a second off 30:00 reads 29:59 or 29:58, depending on the timer's last
        // step and its rounding; both pass.
        Assert.Matches("^29:5[89]$", ui.lockTimerText!.Text);
    }

    [Fact]
    public void Leaving_the_zone_behind_the_preloader_still_starts_the_run_once()
    {
        mission.OnPlayerInMissionTrigger(startZone, true);
        var starts = 0;
        mission.onStarted += _ => starts++;

        ui.OnStartMission();
        Seconds(1);
        // Detaches the display while the preloader is still up, so the pending start must not
        // depend on the attachment.
        mission.OnPlayerInMissionTrigger(startZone, false);
        ui.OnStartMission(); // a stray press of the now detached display
        Seconds(2.5);

        Assert.Equal(1, starts);
        Assert.True(mission.Started);
        // Leaving the zone had detached the display; the start has to attach it again.
        Assert.Same(mission, ui.AttachedMission);
        Assert.True(Up(ui.mainUI));
        Assert.False(Up(ui.preloaderUI));
    }
}
