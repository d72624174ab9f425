/*
 * Checks a drag race that is shifted by hand and a time trial whose countdown gains time at
 * waypoints. Drag() and Trial() configure a mission through the inherited Race helper. A test then
 * calls StartMission, and ToRelease where the run must be under way, before it feeds in engine
 * speeds or waypoint passes. Drag() also fills the hint and stick fields, which hold nothing until
 * it has run.
 */
using System.Numerics;
using System.Reflection;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>The drag race's hand-shifted straight and the time trial against its growing clock.</summary>
public sealed class RaceKindsTests : RaceFixture
{
    private SimpleTutorialUI hint = null!;
    private GearBoxUI stick = null!;

    /// <summary>
    /// Gives the hint its id and the UI its gear stick before the display goes live, so that code
    /// run on going live finds them. Two racers are needed because a test picks out the one
    /// opponent with Single.
    /// </summary>
    private TestDrag Drag()
    {
        var display = SceneObject.CreateTemplate("Drag display");
        var ui = display.Attach<DragRaceUI>();
        hint = Child(display, "Hint", Vector3.Zero).Attach<SimpleTutorialUI>();
        hint.id = "drag_hint";
        stick = Child(display, "Stick", Vector3.Zero).Attach<GearBoxUI>();
        ui.gearBoxUI = stick;
        display.MoveToScene();
        display.SetLive(true);
        return Race<TestDrag>(r => { r.racersCount = 2; r.laps = 0; r.ui = ui; });
    }

    [Fact]
    public void The_drag_race_freezes_rotation_locks_steering_and_shifts_by_hand()
    {
        var race = Drag();
        race.StartMission();
        var player = race.RacePlayerCar!;
        Assert.True(player.rigidbody!.LockRotation);
        Assert.True(player.controller!.steeringLocked);
        Assert.False(player.controller.automaticGear);
        var opponent = race.AllRaceCars.Single(c => c != Progress(race));
        Assert.True(opponent.Get<Platform.Physics.PhysicsBody>()!.LockRotation);
        Assert.True(opponent.Get<RaceCarController>()!.LockSteering);
        Assert.False(hint.SceneObject.LiveSelf);

        var gear = player.controller.currentGear;
        race.OnGearUp();
        Assert.Equal(gear + 1, player.controller.currentGear);
        race.OnGearDown();
        Assert.Equal(gear, player.controller.currentGear);
    }

    [Fact]
    public void The_shift_hint_shows_once_just_above_0_875_and_ignores_downshifts_while_open()
    {
        var race = Drag();
        race.StartMission();
        ToRelease();
        var controller = race.RacePlayerCar!.controller!;
        // With a maximum of 6400, 5600 is exactly 0.875 and must not open the hint, while 5601
        // (about 0.8752) must. The later tick at 6000 is 0.9375, still above the bound, yet brings
        // no second view.
        controller.maxEngineRpm = 6400f;
        var shown = 0;
        hint.onViewed.Subscribe(() => shown++);

        race.TickAt(controller, 5600f);                    // exactly 0.875
        Assert.Equal(0, shown);
        race.TickAt(controller, 5601f);
        Assert.Equal(1, shown);
        Assert.False(stick.SceneObject.LiveSelf);
        race.TickAt(controller, 6000f);
        Assert.Equal(1, shown);

        // While the hint is open, a downshift leaves the gear alone and a switch of -1 leaves the
        // stick hidden. The switch of +1 closes the hint and brings the stick back.
        var gear = controller.currentGear;
        race.OnGearDown();
        Assert.Equal(gear, controller.currentGear);
        race.GearBoxUI_onGearSwitched(-1);
        Assert.False(stick.SceneObject.LiveSelf);
        race.GearBoxUI_onGearSwitched(1);
        Assert.True(stick.SceneObject.LiveSelf);
        Assert.True(hint.IsViewed);
        Assert.False(hint.SceneObject.LiveSelf);
    }

    /// <summary>
    /// The setup action runs after the defaults, so a test can override them, as the one with a
    /// missionTime of 1 does.
    /// </summary>
    private TimeTrialRaceMission Trial(Action<TimeTrialRaceMission>? setup = null) => Race<TimeTrialRaceMission>(r =>
    {
        r.timerType = TimedMission.TimerType.DOWN;
        r.missionTime = 60f;
        r.laps = 2;
        setup?.Invoke(r);
    });

    [Fact]
    public void A_waypoint_of_the_time_trial_adds_the_time_of_the_segment_ahead()
    {
        var race = Trial();
        // The segment that leads to waypoint 1 becomes 250 long, so the 12.5 s expected below is
        // one second for every 20 units.
        race.waypoints!.Get(1).Position = race.waypoints.Get(0).Position + new Vector3(250f, 0f, 0f);
        race.StartMission();
        ToRelease();
        var before = race.MissionTimer;
        Pass(Progress(race), 1, 0);
        Assert.Equal(before + 12.5f, race.MissionTimer, 3);
    }

    [Fact]
    public void The_time_trial_succeeds_at_the_first_lap_with_the_real_time_driven_as_record()
    {
        var race = Trial();
        race.BestRaceTime = 0f;
        race.StartMission();
        ToRelease();
        // 15 frames a second: a tick spans two frames (0.133 s), so counting 0.1 s a tick would
        // report about 2.25 s for the 3 s driven.
        Engine.Loop.RunFrames(45, 1.0 / 15);
        // One lap is enough although Trial() sets two. The 45 frames make 3 s, and the lower bound
        // of 2.85 leaves room for one unfinished tick of 0.133 s.
        Pass(Progress(race), 0, 1);

        Assert.Equal(MissionResult.SUCCESS, race.Result);
        Assert.InRange(race.BestRaceTime, 2.85f, 3.05f);
        Assert.Equal(race.TimeTrialTimer, race.BestRaceTime);
    }

    [Fact]
    public void A_lap_after_the_time_trial_ran_out_changes_nothing()
    {
        var race = Trial(r => r.missionTime = 1f);
        race.StartMission();
        ToRelease();
        Seconds(1.3);
        Assert.Equal(MissionResult.FAILURE, race.Result);
        var clock = race.MissionTimer;

        Pass(Progress(race), 0, 1);
        Assert.Equal(MissionResult.FAILURE, race.Result);
        Assert.Equal(0f, race.BestRaceTime);
        Assert.Equal(clock, race.MissionTimer);
    }

    public sealed class TestDrag : DragRaceMission
    {
        /// <summary>
        /// Looks the private field up by name, so renaming it in VehicleController still compiles
        /// but makes TickAt fail with a null reference.
        /// </summary>
        private static readonly FieldInfo Rpm = typeof(VehicleController).GetField("rpm", BindingFlags.Instance | BindingFlags.NonPublic)!;

        /// <summary>One clock tick with the engine at <paramref name="rpm"/>.</summary>
        public void TickAt(VehicleController controller, float rpm)
        {
            Rpm.SetValue(controller, rpm);
            OnTimerUpdate(MissionTimer);
        }
    }
}
