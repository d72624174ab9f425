/*
 * Raises the game's static events and checks the lines OrvelAnalyticsManager sends to
 * Analytics.Sink for them. The constructor clears static state and old handlers, seats the player,
 * attaches the manager and puts the recording sink in last. Raise turns a source name into the
 * call that fires it, with Pass doing the speed camera's part; the per-source theory and the
 * on/off test both go through it. Further tests raise events directly to cover missing references,
 * the car on a mission end, allocations and a sink that throws.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.Tests.missions;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.services;

/// <summary>
/// The analytics manager in a small game scene: the player seated in catalogue car "a", a mission "m1"
/// never completed, and the sink recording.
/// </summary>
public sealed class AnalyticsManagerTests : GameControllerFixture
{
    private readonly RecordingAnalytics sink = new();
    private readonly OrvelAnalyticsManager manager;
    private readonly Mission mission;

    public AnalyticsManagerTests()
    {
        SpeedCameraTrigger.ResetForTests();
        CarManagerV2.ResetForTests();
        // Scenes of earlier tests were reset, never unloaded: their analytics managers still listen here.
        Mission.RemoveCompletionHandlers();
        DynamicObject.RemoveCrashHandlers();
        WorldPickupItem.RemovePickupHandlers();
        // The catalogue entry and the stored id are both "a". Some events name the stored car and
        // others the car the player sits in, so in this scene both kinds expect car="a".
        UseCatalogue(Entry("a", CarTemplate("Car A")));
        GameState.CurrentCar = "a";
        Load(spawnCount: 1);
        Controller.ChangePlayerInCarState(true, SeatOf(0), true);
        Frames(2);
        mission = Template("Mission").Attach<AnnouncingMission>();
        mission.missionID = "m1";
        manager = new SceneObject("Analytics").Attach<OrvelAnalyticsManager>();
        // Installed after the scene is built, so that an event sent during the set-up cannot
        // appear in a test's list.
        Analytics.Sink = sink;
    }

    public override void Dispose()
    {
        Analytics.Sink = null!;
        SpeedCameraTrigger.ResetForTests();
        CarManagerV2.ResetForTests();
        base.Dispose();
    }

    private sealed class AnnouncingMission : BareMission
    {
        /// <summary>
        /// Goes through a subclass to reach the mission's own raiser, which lets a test announce a
        /// completion without running a mission.
        /// </summary>
        public static void Announce(Mission mission) => RaiseComplete(mission);
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        /// <summary>
        /// Throws from inside the sink, the last step of sending, so a test can see whether the
        /// exception gets back to the game code that raised the event.
        /// </summary>
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => throw new IOException("disk gone");
    }

    // Made switched off: only what the handler reads matters, not what the component would do awake.
    private static SceneObject Template(string name) => SceneObject.CreateTemplate(name);

    /// <summary>
    /// Puts an object below a parent. The radio sources need this because the car of a music event
    /// is found from where the player hangs: below the current car it is "a", outside any car it is
    /// a dash.
    /// </summary>
    private static SceneObject Under(SceneObject parent, string name)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Usable only while the player sits in a car; on foot the suppressed null checks would end in
    /// an exception.
    /// </summary>
    private VehicleController Driven => Controller.CurrentCar!.controller!;

    /// <summary>Raises one source the way its own code does, or through the hub's raiser.</summary>
    private void Raise(string source)
    {
        switch (source)
        {
            case "mission start": GlobalEvents.OnMissionStart(mission); break;
            case "mission end SUCCESS": GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.SUCCESS); break;
            case "mission end FAILURE": GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.FAILURE); break;
            case "mission end CANCEL": GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.CANCEL); break;
            case "mission complete": AnnouncingMission.Announce(mission); break;
            case "restart": GlobalEvents.OnRestartPressed(mission); break;
            case "refuel": GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION); break;
            case "refuel online":
                // The online value of the refuel event follows this flag, so it has to be set
                // before the event is raised.
                TarvelNetwork.IsConnected = true;
                GlobalEvents.OnRefuel(GlobalEvents.RefuelType.CANISTER);
                break;
            // Passing false keeps a save out of the test; only the unlocking matters here.
            case "car unlocked": CarManagerV2.UnlockCar(Entry("sport", null), saveBoughtStateNow: false); break;
            case "garage unlocked":
                var garage = Template("Garage").Attach<Garage>();
                garage.id = "garage_02";
                garage.Unlock();
                break;
            case "pickup":
                var money = new SceneObject("Coin");
                money.Attach<CityDrive.Platform.Physics.ColliderSphere>().IsTrigger = true;
                // The event names the pickup by its type, "MoneyPickup", not by the object's name
                // "Coin". A crashed prop is the opposite: it goes out under its object name,
                // "Hydrant".
                money.Attach<MoneyPickup>().Pickup();
                break;
            case "radio on": GlobalEvents.OnCarMusic(Under(Controller.CurrentCar!.gameObject, "Radio").Attach<MusicPlayer>(), true); break;
            case "radio off": GlobalEvents.OnCarMusic(Under(Controller.CurrentCar!.gameObject, "Radio").Attach<MusicPlayer>(), false); break;
            case "prop crashed": DynamicObject.RaiseObjectCrashed(Template("Hydrant").Attach<DynamicObject>(), null!); break;
            case "knock-down": Citizen.RaiseCitizenDead(Template("Walker").Attach<Citizen>()); break;
            case "drowned": GlobalEvents.OnPlayerDrowned(); break;
            case "speed camera": Pass(100f, 100.5f); break;
            case "speed camera at its speed": Pass(100f, 0f); break;
            case "connect": GlobalEvents.OnConnectMultiplayePressed(); break;
            // A mistyped source must fail loudly. In the switched-off test, which expects no
            // events, it would otherwise pass unnoticed.
            default: throw new ArgumentException(source);
        }
    }

    /// <summary>The driven car measured at <paramref name="needed"/> + <paramref name="over"/> km/h by a camera asking <paramref name="needed"/>.</summary>
    private void Pass(float needed, float over)
    {
        // Dividing by 3.6 turns km/h into the metres per second the body takes: Pass(100, 100.5)
        // gives 200.5 / 3.6, about 55.7 m/s, against a camera asking 100. With an excess of 0 the
        // camera asks for exactly what the car reads and the pass is not completed, so the
        // comparison is strict. The velocity must be set before Driven.speed is read for that
        // second case.
        var camera = Template("Camera").Attach<SpeedCameraTrigger>();
        camera.id = "cam_07";
        Controller.CurrentCar!.rigidbody!.Velocity = new Vector3(0f, 0f, (needed + over) / 3.6f);
        // Exactly the speed the car reads, not a rounding of it.
        camera.neededSpeed = over == 0f ? Driven.speed : needed;
        SpeedCameraTrigger.RaiseTriggered(camera, Driven);
    }

    /// <summary>
    /// The sources for the on/off test. That test compares the events with their distinct set, so
    /// no two entries may produce the same line. Variants that only change a value, such as "radio
    /// off" or "refuel online", are left to the theory below.
    /// </summary>
    private static readonly string[] Sources =
    [
        "mission start", "mission end SUCCESS", "mission end FAILURE", "mission end CANCEL", "mission complete",
        "restart", "refuel", "car unlocked", "garage unlocked", "pickup", "radio on", "prop crashed", "knock-down",
        "drowned", "speed camera", "connect",
    ];

    /// <summary>
    /// The "_firstly" names are expected because "m1" has not been completed; a success has no such
    /// form and is plain "mission_finished". The parameters are compared as text, so their order
    /// counts as well.
    /// </summary>
    [Theory]
    [InlineData("mission start", "mission_start_firstly mission=\"m1\" car=\"a\"")]
    [InlineData("mission end SUCCESS", "mission_finished mission=\"m1\" car=\"a\"")]
    [InlineData("mission end FAILURE", "mission_failed_firstly mission=\"m1\" car=\"a\"")]
    [InlineData("mission end CANCEL", "mission_exit_firstly mission=\"m1\" car=\"a\"")]
    [InlineData("mission complete", "mission_completed mission=\"m1\" car=\"a\"")]
    [InlineData("restart", "mission_restarted mission=\"m1\" car=\"a\"")]
    [InlineData("refuel", "car_refuel type=\"GAS_STATION\" online=false")]
    [InlineData("refuel online", "car_refuel type=\"CANISTER\" online=true")]
    [InlineData("car unlocked", "car_bought car=\"sport\"")]
    [InlineData("garage unlocked", "garage_bought garage=\"garage_02\"")]
    [InlineData("pickup", "world_item_picked_up item=\"MoneyPickup\"")]
    [InlineData("radio on", "music_on car=\"a\"")]
    [InlineData("radio off", "music_off car=\"a\"")]
    [InlineData("prop crashed", "object_destroyed object=\"Hydrant\"")]
    [InlineData("knock-down", "citizen_dead")]
    [InlineData("drowned", "player_drowned")]
    [InlineData("speed camera", "speed_camera_triggered id=\"cam_07\" completed=true")]
    [InlineData("speed camera at its speed", "speed_camera_triggered id=\"cam_07\" completed=false")]
    [InlineData("connect", "online_free_ride_started car=\"a\"")]
    public void Each_source_sends_its_one_event_with_the_parameters_it_names(string source, string expected)
    {
        Raise(source);
        // Comparing the whole list also proves that the source sent nothing besides its one event.
        Assert.Equal([expected], sink.Events);
        // Events without parameters go out without a dictionary.
        Assert.Equal(expected.Contains('=') ? 0 : 1, sink.WithoutParameters);
    }

    [Fact]
    public void Prop_crashes_one_after_another_each_name_their_own_prop_and_make_nothing_after_the_first()
    {
        var hydrant = Template("Hydrant").Attach<DynamicObject>();
        var bench = Template("Bench").Attach<DynamicObject>();
        // The first crash lets the manager create whatever it keeps for later crashes, so that the
        // measurement below sees only the repeated work.
        DynamicObject.RaiseObjectCrashed(hydrant, null!);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The recording sink builds a string for each event, which would count as an allocation;
        // the empty sink leaves only what the raiser and the manager make.
        Analytics.Sink = NoAnalyticsSink.Instance;
        DynamicObject.RaiseObjectCrashed(bench, null!);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Analytics.Sink = sink;
        // Sent once more with the recording sink back in place, to show that what is reused
        // between crashes carries the new name "Bench" and not the earlier "Hydrant".
        DynamicObject.RaiseObjectCrashed(bench, null!);
        Assert.Equal(0, made);
        Assert.Equal(["object_destroyed object=\"Hydrant\"", "object_destroyed object=\"Bench\""], sink.Events);
    }

    [Fact]
    public void The_firstly_choice_reads_the_completion_as_the_event_arrives()
    {
        GlobalEvents.OnMissionStart(mission);
        GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.CANCEL);
        // Completing the mission halfway splits the list: the start and the exit before it are
        // "firstly", while the start, the failure and the exit after it are not. The five expected
        // names also show that this call sends no event of its own.
        Mission.CompleteMission(mission);
        GlobalEvents.OnMissionStart(mission);
        GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.FAILURE);
        GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.CANCEL);

        Assert.Equal(
            ["mission_start_firstly", "mission_exit_firstly", "mission_start", "mission_failed", "mission_exit"],
            sink.Events.Select(e => e.Split(' ')[0]));
    }

    [Theory]
    [InlineData("in the catalogue car", true)]
    [InlineData("in a car outside the catalogue", false)]
    [InlineData("on foot", false)]
    [InlineData("no game controller", false)]
    public void A_mission_end_carries_the_car_only_while_the_player_sits_in_a_catalogue_car(string where, bool withCar)
    {
        switch (where)
        {
            case "in a car outside the catalogue":
                var loose = SceneObject.Clone(CarTemplate("Loose Car"), new Vector3(0f, 0f, 40f), Quaternion.Identity);
                loose.SetLive(true);
                GlobalEvents.OnPlayerInCarStateChanged(true, loose.GetBelow<VehicleEnterExit>()!);
                // Guards the case itself: if the controller had stayed with car "a", the test
                // would be checking the wrong car.
                Assert.Same(loose, Controller.CurrentCar!.gameObject);
                break;
            case "on foot": Controller.ChangePlayerInCarState(false, SeatOf(0), true); break;
            case "no game controller": Controller.SceneObject.Destroy(); break;
        }
        // Gives the change of seat, or the removal of the controller, time to take effect before
        // the ends are raised.
        Frames();
        foreach (var result in new[] { Mission.MissionResult.SUCCESS, Mission.MissionResult.FAILURE, Mission.MissionResult.CANCEL })
            GlobalEvents.OnMissionEnd(mission, result);

        Assert.Equal(3, sink.Events.Count);
        // EndsWith on the mission alone fails if a car parameter follows it, so this also proves
        // that the key is left out and not sent as a dash.
        Assert.All(sink.Events, e => Assert.EndsWith(withCar ? "mission=\"m1\" car=\"a\"" : "mission=\"m1\"", e));
    }

    [Fact]
    public void A_mission_end_of_another_result_sends_nothing()
    {
        // The cast makes a result that is none of the three named ones, for which there is no
        // event name to send.
        GlobalEvents.OnMissionEnd(mission, (Mission.MissionResult)3);
        Assert.Empty(sink.Events);
    }

    /// <summary>
    /// Here the key stays and its value becomes a dash, unlike a mission end without a catalogue
    /// car, which drops the key. Each case removes one reference and leaves the rest of the scene
    /// intact, which is why a restart without a mission still names car "a".
    /// </summary>
    [Theory]
    [InlineData("no stored car", "mission_start_firstly mission=\"m1\" car=\"-\"")]
    [InlineData("restart without a mission", "mission_restarted mission=\"-\" car=\"a\"")]
    [InlineData("mission without an id", "mission_completed mission=\"-\" car=\"a\"")]
    [InlineData("radio outside any car", "music_on car=\"-\"")]
    [InlineData("radio in a model without its entry", "music_off car=\"-\"")]
    [InlineData("car without an id", "car_bought car=\"-\"")]
    [InlineData("garage without an id", "garage_bought garage=\"-\"")]
    [InlineData("camera pass without a car", "speed_camera_triggered id=\"cam_07\" completed=false")]
    public void A_value_behind_a_missing_reference_goes_out_as_a_dash(string what, string expected)
    {
        switch (what)
        {
            case "no stored car":
                // A mission start takes its car from this stored id, so clearing it gives the dash
                // although the player still sits in car "a".
                GameState.CurrentCar = null;
                GlobalEvents.OnMissionStart(mission);
                break;
            case "restart without a mission": GlobalEvents.OnRestartPressed(null!); break;
            case "mission without an id":
                mission.missionID = null!;
                AnnouncingMission.Announce(mission);
                break;
            case "radio outside any car": GlobalEvents.OnCarMusic(Template("Street Radio").Attach<MusicPlayer>(), true); break;
            case "radio in a model without its entry":
                var model = Template("Model");
                // The holder is found above the radio but has been given no car entry, which is a
                // different gap from having no holder at all.
                model.Attach<CarStateHolder>();
                GlobalEvents.OnCarMusic(Under(model, "Radio").Attach<MusicPlayer>(), false);
                break;
            case "car without an id": CarManagerV2.UnlockCar(new CarState(), saveBoughtStateNow: false); break;
            case "garage without an id":
                var garage = Template("Garage").Attach<Garage>();
                garage.id = null!;
                garage.Unlock();
                break;
            case "camera pass without a car":
                var camera = Template("Camera").Attach<SpeedCameraTrigger>();
                camera.id = "cam_07";
                // Without a vehicle there is no speed to compare, so the pass counts as not
                // completed; the camera's id still goes out.
                SpeedCameraTrigger.RaiseTriggered(camera, null!);
                break;
        }
        Assert.Equal([expected], sink.Events);
        // The right event is not enough: an exception that was caught and logged on the way would
        // show only here.
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.Contains("failed", StringComparison.Ordinal) || l.StartsWith("Analytics", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_it_reports_nothing_and_switched_on_again_exactly_one_event_per_source()
    {
        manager.Enabled = false;
        foreach (var source in Sources) Raise(source);
        Assert.Empty(sink.Events);

        manager.Enabled = true;
        foreach (var source in Sources) Raise(source);
        // The count would come out too high if switching on again had added handlers on top of
        // ones still subscribed.
        Assert.Equal(Sources.Length, sink.Events.Count);
        // One per source and no repeats: the events come in the order the sources were raised.
        Assert.Equal(sink.Events.Distinct(), sink.Events);
    }

    [Fact]
    public void A_failing_analytics_service_is_logged_and_the_purchase_and_the_pickup_still_complete()
    {
        Analytics.Sink = new ThrowingSink();
        var heard = new List<string>();
        // Subscribed after the manager. Delegates run in the order they were added, so an
        // exception escaping the manager's handler would stop this one from being called.
        CarManagerV2.onCarUnlocked += c => heard.Add("bought " + c.id);
        var sport = Entry("sport", null);
        // Saves with the default argument, unlike the other unlocks here, because the test looks
        // for "Saving started" in the log.
        CarManagerV2.UnlockCar(sport);
        var coin = new SceneObject("Coin");
        coin.Attach<CityDrive.Platform.Physics.ColliderSphere>().IsTrigger = true;
        var pickup = coin.Attach<MoneyPickup>();
        var money = PlayerMoney.Money;
        pickup.Pickup();

        Assert.Equal(["bought sport"], heard);
        Assert.True(sport.Available);
        Assert.Contains(Lines(LogLevel.Info), l => l == "Saving started");
        Assert.False(coin.LiveSelf);
        Assert.True(PlayerMoney.Money > money);
        // One error for the purchase and one for the pickup: each failure is logged with its event
        // and neither is swallowed silently.
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l.StartsWith("Analytics event \"") && l.Contains("disk gone")));
    }
}
