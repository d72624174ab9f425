/*
 * Builds the world the race tests run in and gives them the means to drive and observe it. The
 * constructor makes a three-car catalogue, loads the controller scene and seats the player. A test
 * then gets a live race from Race or Circuit, starts it, and moves it on with ToRelease, which
 * lets time pass, or Pass, which reports progress without driving. What happens is collected in
 * Calls and Sounds. Dispose has to run after each test, because the sound event and the audio
 * configuration are static and outlive the instance.
 */
using System.Numerics;
using System.Reflection;
using CityDrive.Game.content.sound;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The controller scene with the player seated in car "a", a catalogue of three cars with simple game
/// and AI models, and a race built on demand: a square route far from the grid, four start places,
/// a checkpoint template, a countdown camera and a display that records what the race asks of it.
/// </summary>
public abstract class RaceFixture : GameControllerFixture
{
    /// <summary>
    /// Stage changes and display calls share this one list, so their order relative to each other
    /// is kept. Tests match the exact text of the entries, such as "ui count 3".
    /// </summary>
    protected readonly List<string> Calls = new();
    protected readonly List<(AudioClip Clip, float Volume)> Sounds = new();
    protected CarState CarA = null!, CarB = null!, CarC = null!;
    protected CountDownCamera CountdownCamera = null!;
    protected SceneObject GateTemplate = null!;
    protected VehicleEnterExit OwnSeat = null!;

    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate: a second lambda written in
    /// Dispose would not match, and the static event would go on filling the list of a finished
    /// test.
    /// </summary>
    private readonly Action<AudioClip, float> soundHook;

    protected RaceFixture()
    {
        GlobalAudioSystemConfig.ResetForTests();
        SoundLibrary.Register();
        CarA = Catalogued("a", 100, 200, 300);
        CarB = Catalogued("b", 150, 400);
        CarC = Catalogued("c", 900);
        UseCatalogue(CarA, CarB, CarC);
        Load(spawnCount: 1);
        MissionManager.ResetForTests();
        OwnSeat = SeatOf(0);
        Controller.ChangePlayerInCarState(true, OwnSeat, true);
        // A fixed seed makes draws from the shared source repeatable. Tests still read the drawn
        // grid place from the race and do not count on a certain number.
        RandomSource.Shared.SetSeed(7);
        soundHook = (clip, volume) => Sounds.Add((clip, volume));
        GlobalAudioSystem.GuiSoundRequested += soundHook;
    }

    public override void Dispose()
    {
        GlobalAudioSystem.GuiSoundRequested -= soundHook;
        GlobalAudioSystemConfig.ResetForTests();
        base.Dispose();
    }

    protected static GlobalAudioSystemConfig Audio => GlobalAudioSystemConfig.Instance!;

    protected SceneObject OwnCar => OwnSeat.SceneObject;

    /// <summary>A catalogue car with tier ratings, a drivable model and an AI model.</summary>
    protected static CarState Catalogued(string id, params int[] tiers)
    {
        var game = CarTemplate("Car " + id);
        game.Attach<Gasoline>();
        game.Attach<TuningController>().carId = id;
        var ai = SceneObject.CreateTemplate("AI " + id);
        var body = ai.Attach<PhysicsBody>();
        body.Mass = 1200f;
        // Without gravity an opponent keeps the height it was placed at, which matters where grid
        // positions are compared exactly.
        body.HasGravity = false;
        ai.Attach<VehicleController>();
        ai.Attach<RaceCarV2>();
        ai.Attach<RaceCarController>();
        ai.Attach<TuningController>().carId = id;
        ai.Attach<NetworkView>();
        var tag = new SceneObject("Tag");
        tag.Transform.SetParent(ai.Transform, false);
        var profile = tag.Attach<Profile>();
        var holderTemplate = SceneObject.CreateTemplate("Tag template " + id);
        var holder = holderTemplate.Attach<ProfileHolder>();
        holder.nicknameText = holderTemplate.Attach<UiText>();
        profile.tagTemplate = holderTemplate;
        var state = Entry(id, game);
        state.aiModel = ai;
        // The index in this list is the tier: for car "a" the ratings 100, 200 and 300 are tiers
        // 0, 1 and 2, and the pool reports the tier, not the rating.
        state.tuningTearsWeights = tiers.ToList();
        return state;
    }

    /// <summary>Builds the race inactive, lets <paramref name="setup"/> set its values, then switches it on.</summary>
    protected T Race<T>(Action<T>? setup = null, string id = "race_test", int places = 4) where T : BaseRaceV2, new()
    {
        var root = SceneObject.CreateTemplate("Race " + id);
        var race = root.Attach<T>();
        race.missionID = id;
        race.moveMissionPlaceFirst = false;
        race.timerType = TimedMission.TimerType.UP;
        race.missionTime = 120f;

        var route = Child(root, "Route", Vector3.Zero).Attach<ZRT_AIWaypointsContainer>();
        // The order gives the waypoint indices 0 to 3 that Pass uses. The sides are 100 long, so a
        // closed lap measures 400, and the nearest corner is 240 away from the grid line at z =
        // 60.
        foreach (var p in new[] { new Vector3(0, 0, 300), new Vector3(100, 0, 300), new Vector3(100, 0, 400), new Vector3(0, 0, 400) })
            route.waypoints.Add(Child(route.SceneObject, "Waypoint", p).Transform);
        var grid = Child(root, "Grid", Vector3.Zero).Attach<SpawnPoints>();
        // Places stand 5 apart along x, so four of them lie at 0, 5, 10 and 15.
        for (var i = 0; i < places; i++) Child(grid.SceneObject, "Place " + i, new Vector3(5f * i, 0f, 60f));

        GateTemplate = SceneObject.CreateTemplate("Gate " + id);
        var gate = GateTemplate.Attach<RaceWaypoint>();
        gate.finish = Child(GateTemplate, "Flag", Vector3.Zero).Attach<UiImage>();
        gate.image = Child(GateTemplate, "Arrow", Vector3.Zero).Attach<UiImage>();
        gate.triggerModel = Child(GateTemplate, "Arch", Vector3.Zero);
        GateTemplate.Attach<MapProjectable>();
        race.waypointPrefab = GateTemplate;

        var cam = new SceneObject("Countdown Camera");
        CountdownCamera = cam.Attach<CountDownCamera>();
        race.countdownCamera = CountdownCamera;

        var ui = SceneObject.CreateTemplate("Race display " + id);
        var display = ui.Attach<RecordingRaceUI>();
        display.calls = Calls;
        ui.MoveToScene();
        ui.SetLive(true);
        race.ui = display;

        race.onMissionStageChanged += (stage, _) => Calls.Add("stage " + stage);
        // Runs after the defaults, so a test's value wins, and before the race goes live, so the
        // race wakes with its final values.
        setup?.Invoke(race);
        root.MoveToScene();
        root.SetLive(true);
        return race;
    }

    protected RaceMission Circuit(Action<RaceMission>? setup = null, int places = 4) => Race(setup, places: places);

    /// <summary>Runs the 10 s from the start to the release.</summary>
    protected static void ToRelease() => Seconds(10.05);

    /// <summary>The progress component reports a pass of waypoint <paramref name="waypoint"/> on lap <paramref name="lap"/>.</summary>
    protected static void Pass(RaceCarV2 car, int waypoint, int lap)
    {
        // Both numbers are set before the handlers run, so a handler that reads them from the car
        // sees the new state.
        car.CurrentWaypoint = waypoint;
        car.CurrentLap = lap;
        // Only the declaring class can raise an event, so its handlers are read by reflection from
        // the private field of the same name that backs a field-like event. The field is null
        // while nobody has subscribed.
        var field = typeof(RaceCarV2).GetField(nameof(RaceCarV2.onWaypointChanged), BindingFlags.Instance | BindingFlags.NonPublic);
        var handlers = (Action<RaceCarV2, int>?)field!.GetValue(car);
        handlers?.Invoke(car, waypoint);
    }

    /// <summary>
    /// Usable only while the race holds a player car: before the start and after leaving,
    /// RacePlayerCar is null and this throws.
    /// </summary>
    protected static RaceCarV2 Progress(BaseRaceV2 race) => race.RacePlayerCar!.raceCar!;

    protected static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>A race display that writes down what the race asks of it.</summary>
    public sealed class RecordingRaceUI : RaceUI
    {
        /// <summary>
        /// While this is null the display records nothing.
        /// </summary>
        public List<string>? calls;

        public override void OnUpdateBestTime(float bestTime) => calls?.Add("best " + bestTime);
        /// <summary>
        /// There is no space after "count" here, so a filter on "ui count " picks the numbers and
        /// leaves this entry out.
        /// </summary>
        public override void OnStartCountDown() => calls?.Add("ui countdown");
        public override void OnUpdateCountDown(float timer) => calls?.Add("ui count " + timer);
        public override void OnCountDownFinished() => calls?.Add("ui go");
        public override void OnMissionRestart() => calls?.Add("ui restart");
    }
}
