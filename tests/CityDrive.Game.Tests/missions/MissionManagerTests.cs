/*
 * Drives a MissionManager through GlobalEvents and checks what it does to the missions and props
 * around it. Missions and props are first built under one switched-off root. Manager() then
 * switches that root on and wakes the manager last, so anything a test wants collected must exist
 * before that call. After that the tests raise start, end, exit or restart events and read the
 * outcome from the calls list of the recording missions, from LiveSelf of the props and from
 * ActiveMission.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

/// <summary>The manager: what it collects, hiding and showing the other missions, the scene-wide objects, and the pause menu's requests.</summary>
public sealed class MissionManagerTests : ManagedMissionFixture
{
    /// <summary>
    /// Parent of the missions and props. While it is off nothing below it wakes, so a test can
    /// finish setting fields first.
    /// </summary>
    private readonly SceneObject root;

    public MissionManagerTests()
    {
        // Made after the fixture's fresh engine, so that it lies in that engine's scene.
        root = new SceneObject("Missions");
        // Without this, a mission switched on in Add would wake at once, before its test has set
        // the remaining fields.
        root.SetLive(false);
    }

    /// <summary>
    /// Switches on the mission's own object, but it stays inactive in the scene until Manager()
    /// switches on the root above it.
    /// </summary>
    private RecordingMission Add(string id, Mission.Type type = Mission.Type.MAIN)
    {
        var mission = MissionObjectOf<RecordingMission>(id, root.Transform);
        mission.type = type;
        mission.SceneObject.SetLive(true);
        return mission;
    }

    /// <summary>
    /// The defaults describe a prop that hides in a run of either kind: scene-wide, a mask of -1
    /// with every bit set, and neither the online nor the traffic exception.
    /// </summary>
    private MissionObject Prop(string name, int mask = -1, bool online = false, bool traffic = false, bool any = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        var mo = o.Attach<MissionObject>();
        mo.any = any;
        mo.missionMask = mask;
        mo.supportOnline = online;
        mo.isTrafficLike = traffic;
        return mo;
    }

    /// <summary>Switches the scene on with the manager last, as the game scene does.</summary>
    private MissionManager Manager()
    {
        // The order matters: the root goes first so that missions and props are awake when the
        // manager looks for them. The manager's object is off while the component is attached, so
        // it wakes at the last SetLive.
        root.SetLive(true);
        var o = new SceneObject("Manager");
        o.SetLive(false);
        var manager = o.Attach<MissionManager>();
        o.SetLive(true);
        return manager;
    }

    [Fact]
    public void A_start_hides_the_missions_of_other_ids_and_its_end_shows_them_again()
    {
        // Two missions share the id "delivery", which shows that hiding goes by id and not by
        // instance: the twin gets neither a hide nor a show.
        var started = Add("delivery");
        var twin = Add("delivery");
        var other = Add("taxi");
        // Its own object is never switched on, so it stays inactive under the live root and is
        // missing from the manager's list.
        var late = MissionObjectOf<RecordingMission>("late", root.Transform);
        var manager = Manager();

        Assert.Same(manager, MissionManager.Instance);
        Assert.Equal(new Mission[] { started, twin, other }, manager.missions);

        GlobalEvents.OnMissionStart(started);
        Assert.Same(started, manager.ActiveMission);
        Assert.Equal(new[] { "hide" }, other.calls);
        Assert.Empty(twin.calls);
        Assert.Empty(started.calls);

        // Another mission's end leaves the running one active.
        GlobalEvents.OnMissionEnd(other, Mission.MissionResult.CANCEL);
        Assert.Same(started, manager.ActiveMission);
        // Drops the earlier "hide" so that the lists below hold just what the real end causes.
        foreach (var m in new[] { started, twin, other }) m.calls.Clear();

        GlobalEvents.OnMissionEnd(started, Mission.MissionResult.SUCCESS);
        Assert.Null(manager.ActiveMission);
        Assert.Equal(new[] { "show" }, other.calls);
        Assert.Empty(twin.calls);
        Assert.Empty(late.calls);
    }

    [Theory]
    // mask, online prop, traffic prop, online mission, city life, kind: shown during the run
    [InlineData(-1, false, false, false, true, Mission.Type.MAIN, false)]
    [InlineData(0, false, false, false, true, Mission.Type.MAIN, true)]
    [InlineData(1, false, false, false, true, Mission.Type.SIDE, true)]
    [InlineData(2, false, false, false, true, Mission.Type.SIDE, false)]
    [InlineData(-1, true, false, true, true, Mission.Type.MAIN, true)]
    [InlineData(-1, true, false, false, true, Mission.Type.MAIN, false)]
    [InlineData(-1, false, true, false, true, Mission.Type.MAIN, true)]
    [InlineData(-1, false, true, false, false, Mission.Type.MAIN, false)]
    // The living-city switch decides for a traffic-like prop, online or not.
    [InlineData(-1, true, true, true, false, Mission.Type.MAIN, false)]
    public void A_scene_wide_object_goes_during_a_run_of_its_kind_unless_the_online_or_traffic_rule_keeps_it(
        int mask, bool supportOnline, bool trafficLike, bool onlineMission, bool cityLife, Mission.Type kind, bool shown)
    {
        // The mask holds one bit per kind. For a SIDE mission, mask 2 matches and hides the prop,
        // while mask 1 does not and leaves it shown; 0 matches no kind.
        var mission = Add("m", kind);
        mission.isOnlineMission = onlineMission;
        mission.cityLifeEnabled = cityLife;
        var prop = Prop("Prop", mask, supportOnline, trafficLike);
        Manager();

        GlobalEvents.OnMissionStart(mission);
        Assert.Equal(shown, prop.SceneObject.LiveSelf);
        GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.FAILURE);
        // Holds for the rows that kept the prop as well: an end never leaves it hidden, even after
        // a failure.
        Assert.True(prop.SceneObject.LiveSelf);
    }

    [Fact]
    public void Only_scene_wide_objects_active_on_waking_are_managed_destroyed_ones_are_skipped_and_a_disabled_manager_shows_all()
    {
        var mission = Add("m");
        var prop = Prop("Prop");
        var owned = Prop("Owned cone", any: false);
        var inactive = Prop("Inactive prop");
        inactive.SceneObject.SetLive(false);
        var doomed = Prop("Doomed prop");
        var manager = Manager();
        // The owned cone is left out because any is false, the inactive prop because it was off
        // when the manager woke.
        Assert.Equal(new[] { prop, doomed }, manager.objects);

        // Destroyed after being collected, so the start below has to get past it and still hide
        // the other prop.
        doomed.SceneObject.Destroy();
        Steps(1);
        GlobalEvents.OnMissionStart(mission);
        Assert.False(prop.SceneObject.LiveSelf);
        Assert.True(owned.SceneObject.LiveSelf);
        Assert.False(inactive.SceneObject.LiveSelf);

        // No mission end has been raised, so it is the disabling itself that must bring the hidden
        // prop back.
        manager.Enabled = false;
        Assert.True(prop.SceneObject.LiveSelf);
        // Unsubscribed: a further start changes nothing.
        GlobalEvents.OnMissionStart(mission);
        Assert.True(prop.SceneObject.LiveSelf);
    }

    [Fact]
    public void An_exit_request_cancels_the_named_mission_only_while_one_runs_and_also_leaves_a_race()
    {
        var running = Add("m");
        var raceObject = new SceneObject("Race");
        raceObject.Transform.SetParent(root.Transform, false);
        var race = raceObject.Attach<RecordingRace>();
        race.missionID = "race";
        var manager = Manager();

        // No start has been raised yet, so there is no active mission and the request must do
        // nothing.
        GlobalEvents.OnExitMissionPressed(running);
        Assert.Empty(running.calls);

        GlobalEvents.OnMissionStart(running);
        GlobalEvents.OnExitMissionPressed(running);
        Assert.Equal(new[] { "finish CANCEL" }, running.calls);

        // The race replaces the first mission as the active one, although no end was raised for
        // that one.
        GlobalEvents.OnMissionStart(race);
        GlobalEvents.OnExitMissionPressed(race);
        Assert.Equal(new[] { "finish CANCEL", "exit race" }, race.calls);
        // The exit request does not clear ActiveMission by itself; that happens on OnMissionEnd,
        // which is not raised here.
        Assert.Same(race, manager.ActiveMission);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_restart_request_restarts_only_a_mission_that_allows_it(bool restartAvailable, bool restarted)
    {
        var mission = Add("m");
        mission.restartAvailable = restartAvailable;
        Manager();

        // No start is raised first: unlike an exit, a restart depends on the mission's own flag
        // and not on a running mission.
        GlobalEvents.OnRestartPressed(mission);
        Assert.Equal(restarted, mission.calls.Contains("restart"));
    }
}
