/*
 * Drives the scene controller through the small scene its fixture builds, from start-up to leaving
 * the scene. A typical test sets the stored state and the car catalogue, then calls Load, because
 * the controller reads both while starting; after that it calls the controller or raises a global
 * event and steps frames. Results are read from the live objects, the stored document, the
 * recorded network calls in Sent and the log. Stored state, catalogue and event hub are static, so
 * the tests depend on the fixture's reset and unload between them.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameControllerTests : GameControllerFixture
{
    /// <summary>
    /// Field initializers run before the fixture's constructor, so CarTemplate must not rely on
    /// anything that constructor sets up. Only Car B carries a light bar and a horn.
    /// </summary>
    private readonly SceneObject a = CarTemplate("Car A");
    private readonly SceneObject b = CarTemplate("Car B", lightBar: true, horn: true);
    private readonly SceneObject c = CarTemplate("Car C");

    [Theory]
    // stored current car -> the current car's catalogue index
    [InlineData(null, 2)]
    [InlineData("a", 0)]
    [InlineData("b", 2)]
    [InlineData("c", 2)]       // no spawn point for it: the car spawned last
    [InlineData("nothing", 2)]
    public void Every_catalogue_car_with_a_spawn_point_is_made_there_and_an_empty_entry_keeps_its_slot(string? stored, int current)
    {
        if (stored != null) GameState.CurrentCar = stored;
        // Catalogue index and spawn index are the same number: a takes spawn 0, the null entry
        // uses up 1, b takes 2, and c asks for 3, past the last of three points.
        UseCatalogue(Entry("a", a), null, Entry("b", b), Entry("c", c));
        Load(spawnCount: 3);

        var cars = Controller.spawnedCars;
        Assert.Equal(3, cars.Count);
        Assert.Null(cars[1]);
        Assert.Equal(Spawns[0].Position, cars[0]!.transform.Position);
        Assert.Equal(Spawns[2].Position, cars[2]!.transform.Position);
        // Three slots but two controllers: the empty entry made no car.
        Assert.Equal(2, SceneObject.FindAll<VehicleController>().Length);
        // Only "a" and "b" match a car that was made. No stored id, the unknown id and "c" all
        // fall back to slot 2.
        Assert.Same(cars[current], Controller.CurrentCar);
        // The empty entry neither chose a car for the player nor rewrote the stored one.
        Assert.Equal(stored, GameState.CurrentCar);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("Position amount is 3, asked position index is 3"));
        Assert.Equal(PlayerSpawn.Position, Walker.Transform.Position);
    }

    /// <summary>
    /// Here the stored id does match a catalogue entry, but its model is null. Slot 1 stays empty
    /// and the choice falls to slot 2, as it does for an unknown id.
    /// </summary>
    [Fact]
    public void A_stored_current_car_whose_slot_is_empty_leaves_the_car_spawned_last()
    {
        GameState.CurrentCar = "broken";
        UseCatalogue(Entry("a", a), Entry("broken", null), Entry("b", b));
        Load(spawnCount: 3);

        Assert.Null(Controller.spawnedCars[1]);
        Assert.Same(Controller.spawnedCars[2], Controller.CurrentCar);
    }

    [Fact]
    public void A_save_in_a_car_starts_seated_without_a_flight_with_the_driving_display_the_map_on_the_car_and_a_save()
    {
        GameState.CurrentCar = "a";
        // Both values must be stored before Load: the id picks the car and the flag decides
        // whether the player starts seated in it.
        GameController.PlayerInCarSaved = true;
        UseCatalogue(Entry("a", a), Entry("b", b));
        Load(spawnCount: 2);

        var seat = SeatOf(0);
        Assert.True(Controller.IsPlayerInCar);
        Assert.True(seat.PlayerSitsIn);
        Assert.True(Active(DrivingDisplay));
        Assert.True(Active(CarCamera));
        Assert.False(Active(WalkingDisplay));
        // The walker's own object is switched off, not just its display, so nothing on it runs
        // while the player is driving.
        Assert.False(Walker.SceneObject.LiveSelf);
        Assert.Same(seat.Transform, Map.target);
        Assert.Same(seat.SceneObject, CarCamera.TargetCar);
        // The start itself saves; nothing after Load in this test asks for it.
        Assert.Contains("player_in_car", StoredDocument);
    }

    [Fact]
    public void A_save_in_a_car_with_no_car_to_sit_in_starts_on_foot_and_says_so_from_then_on()
    {
        GameController.PlayerInCarSaved = true;
        // An empty catalogue leaves no seat, so the stored flag cannot be honoured.
        UseCatalogue();
        Load(spawnCount: 2);

        Assert.False(Controller.IsPlayerInCar);
        // The stored flag is corrected as well, so the next start does not try to seat the player
        // again.
        Assert.False(GameController.PlayerInCarSaved);
        Assert.True(Active(WalkingDisplay));
        Assert.True(Walker.SceneObject.LiveSelf);
        Assert.False(Active(DrivingDisplay));
        // On foot the map follows the walker's view object, not the walker's root.
        Assert.Same(Walker.Get<Platform.Characters.FirstPersonController>()!.FPSmain, Map.target);
    }

    [Fact]
    public void Getting_in_and_out_at_once_switches_seat_displays_maps_and_the_current_car_and_saves_each_time()
    {
        UseCatalogue(Entry("a", a), Entry("b", b));
        Load(spawnCount: 2);
        // With nothing stored the last car is current, so getting into car 0 below is a real
        // change of current car.
        Assert.Same(Controller.spawnedCars[1], Controller.CurrentCar);
        var events = new List<bool>();
        // Subscribed after Load so that start-up announcements are not counted. The handler is
        // left in place; the fixture's constructor clears the hub before the next test.
        GlobalEvents.onPlayerInCarStateChanged += (inCar, _) => events.Add(inCar);

        var seat = SeatOf(0);
        // The last argument chooses the way in: true switches at once within this call, false
        // starts a camera flight that finishes in later steps.
        Controller.ChangePlayerInCarState(true, seat, true);
        Assert.Equal(new[] { true }, events);
        Assert.True(seat.PlayerSitsIn);
        Assert.Equal("a", GameState.CurrentCar);
        Assert.Same(seat.SceneObject, Controller.CurrentCar!.gameObject);
        Assert.True(Active(DrivingDisplay));
        Assert.Same(seat.Transform, Map.target);
        Assert.Contains("\"player_car\"", StoredDocument);

        Controller.ChangePlayerInCarState(false, seat, true);
        Assert.Equal(new[] { true, false }, events);
        Assert.False(seat.IsPlayerIn);
        Assert.True(Walker.SceneObject.LiveSelf);
        // The walker must be detached from the car, or it would go on moving with it.
        Assert.Null(Walker.Transform.Parent);
        Assert.False(Active(DrivingDisplay));
        Assert.True(Active(WalkingDisplay));
        Assert.False(GameController.PlayerInCarSaved);
        // Leaving keeps the car as the current one.
        Assert.Same(seat.SceneObject, Controller.CurrentCar!.gameObject);
    }

    [Fact]
    public void Getting_in_with_the_camera_flight_keeps_everything_off_until_it_lands_then_announces_once_and_saves()
    {
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        var events = new List<bool>();
        GlobalEvents.onPlayerInCarStateChanged += (inCar, _) => events.Add(inCar);
        // The walker's camera is lent to the flight, so its home parent is noted now to check that
        // it comes back.
        var walkerCamera = Walker.SceneObject.GetBelow<Platform.Rendering.Camera>(includeInactive: true)!;
        var eyes = walkerCamera.Transform.Parent;
        var seat = SeatOf(0);

        Controller.ChangePlayerInCarState(true, seat, false);
        Assert.Empty(events); // the change arrives in a later fixed step
        Assert.False(Controller.IsPlayerInCar);
        // In flight neither side is in charge: the walker, the car camera and both displays are
        // all off.
        Assert.False(Walker.SceneObject.LiveSelf || Active(CarCamera) || Active(WalkingDisplay) || Active(DrivingDisplay));
        Assert.True(CarCamera.IsFirstPerson);
        // A save at this point would record a half-finished change, so none may happen before
        // landing.
        Assert.Null(StoredDocument);

        // Steps by the fixed delta because the change is delivered in a fixed step.
        FrameRunner.RunUntil(() => events.Count != 0, 200, Engine.Time.FixedDelta);
        Assert.Equal(new[] { true }, events);
        Assert.True(Controller.IsPlayerInCar && seat.PlayerSitsIn);
        Assert.True(Active(DrivingDisplay) && Active(CarCamera));
        Assert.False(Active(WalkingDisplay));
        Assert.Same(eyes, walkerCamera.Transform.Parent); // the walking camera is home again
        Assert.Contains("player_in_car", StoredDocument);
        // Runs on well past the landing to catch a second announcement.
        Frames(30);
        Assert.Single(events);
    }

    [Fact]
    public void Getting_out_with_the_camera_flight_puts_the_player_at_the_door_looking_ahead_and_lands_on_foot()
    {
        GameState.CurrentCar = "a";
        GameController.PlayerInCarSaved = true;
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        var seat = SeatOf(0);
        var view = Walker.Get<Platform.Characters.FirstPersonController>()!.FPSmain!;
        // Tilts the view by 20 degrees so that the reset to looking straight ahead can be seen.
        view.LocalRotation = Rotation.FromEuler(new System.Numerics.Vector3(20f, 0f, 0f));

        Controller.ChangePlayerInCarState(false, seat, false);
        Assert.Null(Walker.Transform.Parent);
        Assert.Equal(System.Numerics.Quaternion.Identity, view.LocalRotation);
        Assert.True(System.Numerics.Vector3.Distance(seat.exitPoint!.Position, Walker.Transform.Position) < 0.01f);
        // The walker already stands at the door, but the state still says in the car until the
        // flight lands.
        Assert.True(Controller.IsPlayerInCar);

        FrameRunner.RunUntil(() => !Controller.IsPlayerInCar, 200, Engine.Time.FixedDelta);
        Assert.False(Controller.IsPlayerInCar);
        Assert.False(seat.IsPlayerIn);
        Assert.True(Walker.SceneObject.LiveSelf && Active(WalkingDisplay));
        Assert.False(Active(DrivingDisplay) || Active(CarCamera));
        Assert.False(GameController.PlayerInCarSaved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_destroyed_during_the_camera_flight_leaves_the_player_on_foot_beside_where_it_was(bool gettingIn)
    {
        GameState.CurrentCar = "a";
        // Getting in has to start on foot and getting out has to start seated, hence the inverted
        // flag.
        GameController.PlayerInCarSaved = !gettingIn;
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        var seat = SeatOf(0);
        // Taken now because the car's transform goes away with the car.
        var carAt = seat.Transform.Position;
        // The player spawn is about 20 m from the car, so without this step the distance check
        // below would fail when getting in.
        if (gettingIn) Walker.Transform.Position = seat.ExitPosition; // walked up to the door
        var walkerCamera = Walker.SceneObject.GetBelow<Platform.Rendering.Camera>(includeInactive: true)!;
        var eyes = walkerCamera.Transform.Parent;
        var events = new List<bool>();
        GlobalEvents.onPlayerInCarStateChanged += (inCar, _) => events.Add(inCar);

        Controller.ChangePlayerInCarState(gettingIn, seat, false);
        // Lets the flight get under way, so the car disappears in the middle of it and not before
        // it starts.
        Frames(3);
        seat.SceneObject.GetAbove<VehicleController>()!.SceneObject.Destroy();
        FrameRunner.RunUntil(() => CameraTransaction.Instance?.CurrentTransaction == null, 200, Engine.Time.FixedDelta);
        Frames();

        Assert.False(Controller.IsPlayerInCar || GameController.PlayerInCarSaved);
        Assert.True(Walker.SceneObject.IsLive && Active(WalkingDisplay));
        Assert.False(Active(DrivingDisplay) || Active(CarCamera));
        Assert.Null(Walker.Transform.Parent);
        // The exit point is 1.5 m to the side and 0.3 m ahead, about 1.53 m from the car's origin,
        // which falls inside this range.
        Assert.InRange(System.Numerics.Vector3.Distance(carAt, Walker.Transform.Position), 0.5f, 3f);
        Assert.Same(eyes, walkerCamera.Transform.Parent);
        Assert.Same(Walker.Get<Platform.Characters.FirstPersonController>()!.FPSmain, Map.target);
        Assert.Empty(events); // there was no car left to get into or out of
        // The interrupted change is still saved, with the player on foot.
        Assert.Contains("\"player_in_car\"", StoredDocument);
    }

    [Fact]
    public void Entering_a_car_that_is_not_available_drives_it_without_making_it_the_current_car()
    {
        GameState.CurrentCar = "a";
        var locked = Entry("locked", b);
        // The money lock is what makes this car unavailable; it is still spawned and can still be
        // entered.
        locked.lockType = LockType.MONEY;
        UseCatalogue(Entry("a", a), locked);
        Load(spawnCount: 2);

        Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        Assert.True(SeatOf(1).PlayerSitsIn);
        Assert.True(Active(DrivingDisplay));
        Assert.Same(SeatOf(1).Transform, Map.target);
        // The stored id stays on the available car although the player now sits in the locked one.
        Assert.Equal("a", GameState.CurrentCar);
        Assert.NotNull(StoredDocument);
    }

    [Theory]
    // control, switched on, the indicators it leaves, the remote call
    [InlineData("right", VehicleController.IndicatorsOn.Right, "RightBlinker")]
    [InlineData("left", VehicleController.IndicatorsOn.Left, "LeftBlinker")]
    [InlineData("hazard", VehicleController.IndicatorsOn.All, "EmergencyLights")]
    public void The_indicator_controls_share_one_mode_and_go_to_the_room_only_while_connected(string control, VehicleController.IndicatorsOn mode, string call)
    {
        UseCatalogue(Entry("b", b));
        Load(spawnCount: 1);
        var car = Controller.CurrentCar!.controller!;
        Action<bool> switchIt = control switch
        {
            "right" => Controller.OnRightBlinkerEnabled,
            "left" => Controller.OnLeftBlinkerEnabled,
            _ => Controller.OnEmergencyEnabled,
        };

        switchIt(true);
        Assert.Equal(mode, car.Indicators);
        // Not connected yet, so the mode changes on the car but no call goes out.
        Assert.Empty(Sent);

        TarvelNetwork.IsConnected = true;
        // Puts the car in left mode first, so the right and hazard cases have a mode to replace.
        // In the left case the same mode is switched on twice, and both calls are sent.
        Controller.OnLeftBlinkerEnabled(true);
        switchIt(true);
        Assert.Equal(mode, car.Indicators); // one switched on replaces another
        // Switching right off clears the mode even when left or hazard was the one showing.
        Controller.OnRightBlinkerEnabled(false);
        Assert.Equal(VehicleController.IndicatorsOn.Off, car.Indicators); // any switched off sets off
        Assert.Equal(new[] { ("LeftBlinker", true), (call, true), ("RightBlinker", false) }, Sent);
    }

    [Fact]
    public void Lights_horn_and_siren_act_on_the_current_car_and_send_only_what_the_car_has()
    {
        UseCatalogue(Entry("a", a), Entry("b", b));
        Load(spawnCount: 2);
        TarvelNetwork.IsConnected = true;
        var horns = new List<VehicleController>();
        GlobalEvents.onCarHorn += horns.Add;

        // Car b (spawned last) has a light bar and a horn.
        var car = Controller.CurrentCar!;
        Controller.OnLightsEnabled(true);
        Assert.True(car.controller!.lowBeam && car.controller.highBeam);
        Controller.OnHornEnabled(true);
        // The local horn event fires on press. Release reaches the room but raises no further
        // event, which the single entry at the end confirms.
        Assert.Equal(new[] { car.controller }, horns);
        Controller.OnHornEnabled(false);
        Controller.OnSirenEnabled(true);
        var blinker = car.gameObject.GetBelow<PoliceBlinker>()!;
        Assert.True(blinker.IsActive && blinker.SoundActive);
        Assert.Equal(new[] { ("Lights", true), ("HornSounds", true), ("HornSounds", false), ("PoliceBlinker", true) }, Sent);

        // Leaving the car with the siren on switches it off and tells the room.
        Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        // The siren is switched on again while seated, then Sent is cleared, so what follows holds
        // only the calls caused by leaving.
        Controller.OnSirenEnabled(true);
        Sent.Clear();
        Controller.ChangePlayerInCarState(false, SeatOf(1), true);
        Assert.False(blinker.IsActive || blinker.SoundActive);
        Assert.Equal(new[] { ("PoliceBlinker", false) }, Sent);

        // Car a has neither: those controls do nothing and send nothing.
        Controller.ChangePlayerInCarState(true, SeatOf(0), true);
        Sent.Clear();
        Controller.OnHornEnabled(true);
        Controller.OnSirenEnabled(true);
        Assert.Empty(Sent);
        // Still the one press from Car B: a car without a horn raises no local event either.
        Assert.Single(horns);
    }

    /// <summary>
    /// Storing and reporting are separate: the record is kept current at each step, while the score
    /// board hears of it only once the speed stops rising, which avoids a report per step.
    /// </summary>
    [Fact]
    public void A_speed_rising_over_ten_steps_is_stored_at_each_step_and_reported_once_after_the_rise()
    {
        var reports = new List<(string Board, float Score)>();
        var social = new SceneObject("Social").Attach<RecordingSocial>();
        social.reports = reports;
        SignIn();
        GameState.CurrentCar = "a";
        GameController.PlayerInCarSaved = true;
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        var body = Controller.CurrentCar!.rigidbody!;

        var stored = new List<float>();
        for (var i = 1; i <= 10; i++)
        {
            // Adds 2 m/s, or 7.2 km/h, per pass, and each pass runs one frame of a fixed step's
            // length.
            body.Velocity = new System.Numerics.Vector3(0f, 0f, 2f * i);
            Engine.Loop.RunFrame(Engine.Time.FixedDelta);
            stored.Add(GameController.MaxReachedSpeed);
            Assert.Empty(reports);
        }
        // Ten distinct values in ascending order mean that no step was skipped and the record
        // never went down.
        Assert.Equal(10, stored.Distinct().Count());
        Assert.Equal(stored.OrderBy(s => s), stored);
        // The last pass sets 20 m/s, and 20 × 3.6 = 72 km/h, so the record is kept in km/h.
        Assert.InRange(stored[^1], 71f, 72.1f);

        // Falling to 5 m/s, or 18 km/h, ends the rise. The second frame shows that the report is
        // not repeated.
        body.Velocity = new System.Numerics.Vector3(0f, 0f, 5f);
        Engine.Loop.RunFrame(Engine.Time.FixedDelta);
        Engine.Loop.RunFrame(Engine.Time.FixedDelta);
        Assert.Equal(new[] { ("board_max_speed", stored[^1]) }, reports);
        Assert.Equal(stored[^1], GameController.mMaxReachedSpeed);
    }

    [Fact]
    public void A_wiped_store_resets_the_record_in_memory_and_the_scene_going_away_writes_nothing_back()
    {
        // Stored before Load so that the controller picks it up as its in-memory record.
        GameController.MaxReachedSpeed = 140f;
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        Assert.Equal(140f, GameController.mMaxReachedSpeed);

        GameData.DeleteAll();
        Assert.Equal(0f, GameController.mMaxReachedSpeed);
        // Puts a higher record in memory only. If the disable step stored it, the wiped key would
        // come back.
        GameController.mMaxReachedSpeed = 150f; // as if driven fast before the scene went
        Engine.Scenes.Unload(Engine.Scenes.ActiveScene);
        Assert.False(GameData.HasKey(GameController.MaxSpeedKey));
    }

    [Fact]
    public void Leaving_for_another_scene_disconnects_then_loads_through_the_loading_scene_then_saves_then_asks_for_an_ad()
    {
        Engine.Scenes.SetBuildList(Game.content.scenes.SceneCatalog.BuildList());
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        TarvelNetwork.IsConnected = true;
        (bool Connected, bool Loading, int Ads)? atSave = null;
        var ads = 0;
        PlatformServices.Placard.Opened += _ => ads++;
        using var log = new LogCapture((_, text) =>
        {
            // The ??= keeps the first save only, so later ones cannot overwrite the snapshot.
            if (text == "Saving started") atSave ??= (TarvelNetwork.IsConnected, SceneLoader.Storage.Instance.loadScene, ads);
        });

        GlobalEvents.OnIntentToSwitchScene(Game.content.scenes.SceneCatalog.MainMenuIndex);
        // Read straight after the event, so the save must start within that call: already
        // disconnected, load requested, no ad yet.
        Assert.Equal((false, true, 0), atSave);
        Assert.Equal(Game.content.scenes.SceneCatalog.MainMenuIndex, SceneLoader.Storage.Instance.sceneIndex);
        // The ad follows within a few frames rather than in the call itself.
        Frames(3);
        Assert.Equal(1, ads);
    }

    [Fact]
    public void A_success_after_900_s_shows_the_rating_dialog_3_s_later_once_per_scene_and_a_free_ride_then_gets_no_ad()
    {
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        var rater = new SceneObject("Rater").Attach<AppRater>();
        var panel = new SceneObject("Rating Panel");
        rater.mainUI = panel.Attach<Game.@interface.GUIGroup>();
        panel.SetLive(false);
        var ride = new SceneObject("Free Ride").Attach<OnlineFreeRide>();
        var ads = 0;
        PlatformServices.Placard.Opened += _ => ads++;
        // Moves the launch time back to 901 s ago, just past the 900 s limit, instead of running
        // that long.
        Controller.launchTime = Engine.Time.Uptime - 901f;

        GlobalEvents.OnMissionEnd(ride, Mission.MissionResult.SUCCESS);
        // 2.9 s is just short of the 3 s delay, and the further 0.2 s makes 3.1 s, just past it.
        Seconds(2.9);
        Assert.False(rater.mainUI.IsShown);
        Seconds(0.2);
        Assert.True(rater.mainUI.IsShown);
        // With the launch time at the largest float, the elapsed time is hugely negative and
        // cannot reach 900 s again in this scene.
        Assert.Equal(float.MaxValue, Controller.launchTime);

        // The chance is used: a second success shows nothing; as a free ride it asks for an ad 5 s later.
        GlobalEvents.OnMissionEnd(ride, Mission.MissionResult.SUCCESS);
        // Hides the dialog left open by the first success, so that a second opening would show up.
        rater.mainUI.Hide();
        Seconds(6);
        Assert.False(rater.mainUI.IsShown);
        // By now 9.1 s have passed since the first success, long enough for its own ad. A count of
        // one therefore means that only the second success asked for an ad.
        Assert.Equal(1, ads);
    }

    [Fact]
    public void The_online_free_ride_hides_the_spawned_cars_while_it_runs()
    {
        UseCatalogue(Entry("a", a), Entry("b", b));
        Load(spawnCount: 2);

        GlobalEvents.OnMultyplayer(true);
        // Checks each car's own switch; the cars are kept in the list, so the same objects can be
        // shown again afterwards.
        Assert.All(Controller.spawnedCars, car => Assert.False(car!.gameObject.LiveSelf));
        GlobalEvents.OnMultyplayer(false);
        Assert.All(Controller.spawnedCars, car => Assert.True(car!.gameObject.LiveSelf));
    }

    [Fact]
    public void The_disconnect_request_cancels_a_running_online_race_and_leaves_it()
    {
        UseCatalogue(Entry("a", a));
        Load(spawnCount: 1);
        var missions = new SceneObject("Missions");
        var race = missions.Attach<TestRace>();
        // This flag decides whether the disconnect request touches the race; the second half
        // repeats the request with it off.
        race.isOnlineMission = true;
        missions.Attach<TestMissionManager>().Run(race);
        var ended = new List<Mission.MissionResult>();
        GlobalEvents.onMissionEnd += (_, result) => ended.Add(result);

        GlobalEvents.OnDisconnectMultiplayerPressed();
        Assert.Equal(new[] { Mission.MissionResult.CANCEL }, ended);
        Assert.True(race.exited);

        race.isOnlineMission = false;
        race.exited = false;
        GlobalEvents.OnDisconnectMultiplayerPressed();
        // Still the one CANCEL from before: an offline race is neither ended nor left.
        Assert.Single(ended);
        Assert.False(race.exited);
    }

    /// <summary>
    /// Stands in for the score service and keeps what is reported, also checking that scores are
    /// sent with two decimal places.
    /// </summary>
    private sealed class RecordingSocial : SocialInstance
    {
        public List<(string, float)> reports = new();

        public override void ReportScore(string board, float floatScore, int decimalPlaces)
        {
            Assert.Equal(2, decimalPlaces);
            reports.Add((board, floatScore));
        }
    }

    /// <summary>
    /// Only notes that the race was left, so the test needs no real exit steps.
    /// </summary>
    private sealed class TestRace : BareRace
    {
        public bool exited;

        public override void ExitRace() => exited = true;
    }

    private sealed class TestMissionManager : MissionManager
    {
        /// <summary>
        /// Assigns the active mission directly, so the race counts as running without a start
        /// sequence.
        /// </summary>
        public void Run(Mission mission) => ActiveMission = mission;
    }
}
