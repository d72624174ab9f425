/*
 * Plays one scripted run from the launch scene to the end of the site tour and compares the whole
 * analytics file with a fixed list. Tee stands in as the analytics sink: it notes each event's
 * name in a list, which tells the run when to move on, and passes the event to the file sink. The
 * constructor and Dispose bracket the run by clearing class-wide handlers and setting and removing
 * the sink. At the end Event turns each line of the file into text without its time, so that
 * order, count and parameters can be compared at once.
 */
using System.Numerics;
using System.Text.Json;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// What the analytics file holds after a player's run through the game scene with the living city off:
/// the taxi from its zone to its drop-off, then the development site tour (a refuel at the pump, the
/// radio on and off, a test bollard, a pickup, a camera, a test pedestrian, the connect request).
/// </summary>
public sealed class AnalyticsRunTests : GameSceneRunTest
{
    /// <summary>
    /// Shared with Tee, which appends to it; the test only reads it.
    /// </summary>
    private readonly List<string> sent = new();

    // The file is the record; the names heard on the way tell the run when to go on.
    private sealed class Tee(List<string> names) : IAnalyticsSink
    {
        private readonly LocalAnalyticsSink file = new();

        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
        {
            names.Add(eventName);
            file.CustomEvent(eventName, parameters);
        }
    }

    public AnalyticsRunTests()
    {
        // Old listeners go before the new sink is in place, so none of them can add an event to
        // this run.
        ResetAnalyticsSources();
        AppInfo.IsDevelopmentBuild = true;
        Analytics.Sink = new Tee(sent);
    }

    public override void Dispose()
    {
        // The sink and the development flag are process-wide and would reach the next test; the
        // base class's own clean-up comes last.
        Analytics.Sink = null!;
        AppInfo.IsDevelopmentBuild = false;
        ResetAnalyticsSources();
        base.Dispose();
    }

    /// <summary>
    /// Called at both ends of the test: first against what earlier tests left listening, then
    /// against what this run's own scenes leave.
    /// </summary>
    private static void ResetAnalyticsSources()
    {
        SpeedCameraTrigger.ResetForTests();
        // Scenes of earlier tests were reset, never unloaded: their analytics managers still listen here.
        Mission.RemoveCompletionHandlers();
        DynamicObject.RemoveCrashHandlers();
        WorldPickupItem.RemovePickupHandlers();
    }

    /// <summary>
    /// Frames run while the key is down and again once it is up, so a second tap of the same key,
    /// as for the radio, counts as a new press.
    /// </summary>
    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        Frames();
        Engine.Keyboard.Release(key);
        Frames();
    }

    [Fact]
    public void A_run_through_the_city_leaves_each_event_once_in_the_file_in_the_order_played()
    {
        // The file must exist before the store is opened on the folder. The save is itself JSON
        // kept as a string value, hence the escaped quotes; it sets traffic_dencity to 0.
        File.WriteAllText(Path.Combine(Folder, "preferences.json"),
            """{ "version": 1, "values": { "save.vx": { "type": "string", "value": "{\"integers\":[],\"floats\":[{\"key\":\"traffic_dencity\",\"value\":0}]}" } } }""");
        Preferences.Use(PreferencesStore.Open(Folder));
        // Drops the live data of earlier tests before the launch scene loads, so the run works
        // from the store just opened.
        GameData.ResetLiveStore();
        RandomSource.Shared.SetSeed(20261219);
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 5, "the main menu");
        MenuSteps.StartFreeRide();
        // Waits for the controller as well as for the scene, since the steps below use its
        // instance.
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex && GameController.Instance != null, 10, "the game scene");
        Frames(3);
        var life = CityLifeController.Instance!;
        life.Enabled = false;
        var game = GameController.Instance!;
        game.ChangePlayerInCarState(true, game.CurrentCar!.enterExit, true);
        Frames(3);
        var car = game.CurrentCar!;
        // Read once here; each expected line that names a car must carry this id.
        var carId = GameState.CurrentCar!;
        // The expected file begins with the taxi's first start and its completion, so the run has
        // to begin with that mission not yet completed.
        Assert.False(Mission.IsMissionCompleted("mission_taxi"));

        // The taxi: its zone, the start, the pick-up, the drop-off.
        var taxi = MissionManager.Instance!.missions.OfType<TaxiMission>().Single();
        // The taxi has triggers of two kinds below it; the one that is not a TaxiMissionTrigger is
        // the start zone. Single fails the test if there is not exactly one.
        var start = taxi.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single(t => t is not TaxiMissionTrigger);
        Place(car, start.Transform);
        RunUntil(() => taxi.ui!.enterDialog!.IsShown, 2, "the taxi's enter dialog");
        // Invokes the button's click handler directly, so the test does not depend on where the
        // dialog is laid out.
        taxi.ui!.SceneObject.GetAllBelow<CityDrive.Platform.UI.UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => taxi.Started, 4, "the taxi's start");
        Place(car, taxi.tripStartTrigger!);
        // This wait has the longest limit of the run, because the clients have to be seated first.
        RunUntil(() => taxi.tripStarted, 40, "every client seated");
        Place(car, taxi.tripEndTrigger!);
        RunUntil(() => taxi.Finished, 3, "the drop-off");
        Assert.Equal(Mission.MissionResult.SUCCESS, taxi.Result);
        // The finish lets the city live again; this run keeps it still.
        Assert.True(life.Enabled);
        life.Enabled = false;
        Frames(30);

        (string Stop, string Event, double Within)[] tour =
        [
            ("gas station", "car_refuel", 30),
            ("prop", "object_destroyed", 4),
            ("pickup", "world_item_picked_up", 2),
            ("speed camera", "speed_camera_triggered", 3),
            ("pedestrian", "citizen_dead", 4),
            ("connect request", "online_free_ride_started", 1),
        ];
        // Each tap of the tour key goes on to the next stop, so the entries must stand in the
        // order in which the tour visits them.
        foreach (var (stop, name, within) in tour)
        {
            // Counted before the tap, so that only a new event of this name ends the wait, not one
            // sent earlier.
            var before = sent.Count(n => n == name);
            Tap(DebugSiteTour.TourKey);
            RunUntil(() => sent.Count(n => n == name) > before, within, stop + "'s " + name);
            if (stop == "gas station")
            {
                // The radio, twice, parked at the pump.
                Tap(Key.R);
                RunUntil(() => sent.Contains("music_on"), 1, "the radio on");
                Frames(30);
                Tap(Key.R);
                RunUntil(() => sent.Contains("music_off"), 1, "the radio off");
            }
            Frames(30);
        }
        // Each stop must have been logged exactly once. The 6 is the number of entries in tour and
        // changes with it.
        Assert.Equal(Enumerable.Repeat(1, 6), tour.Select(t => Lines(LogLevel.Info).Count(l => l == "Debug site: " + t.Stop)));

        // Flushed first, so that events still waiting to be written are in the file when it is
        // read.
        PlatformServices.Analytics.Flush();
        var lines = File.ReadAllLines(Path.Combine(Folder, AnalyticsService.FileName)).Select(Event).ToArray();
        var car0 = "car=\"" + carId + "\"";
        // Comparing the full list makes a missing, repeated, extra or misplaced event fail. The
        // last line, the start of online_free_ride, has no wait of its own; it must come within
        // the frames run after the connect request.
        Assert.Equal(
        [
            "mission_start_firstly mission=\"mission_taxi\" " + car0,
            "mission_completed mission=\"mission_taxi\" " + car0,
            "mission_finished mission=\"mission_taxi\" " + car0,
            "car_refuel type=\"GAS_STATION\" online=false",
            "music_on " + car0,
            "music_off " + car0,
            "object_destroyed object=\"Test Bollard\"",
            "world_item_picked_up item=\"MoneyPickup\"",
            "speed_camera_triggered id=\"speed_camera_02\" completed=true",
            "citizen_dead",
            "online_free_ride_started " + car0,
            "mission_start_firstly mission=\"online_free_ride\" " + car0,
        ], lines);
        // The whole run, the connect request included, must leave no request recorded.
        Assert.Empty(network.Requests);
    }

    /// <summary>A line of the file without its time, as the recording sink writes events.</summary>
    private static string Event(string line)
    {
        // The time differs from run to run, so it is only checked to be there and then left out. A
        // refuel becomes: car_refuel type="GAS_STATION" online=false.
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.True(root.TryGetProperty("time", out _));
        var parameters = new List<KeyValuePair<string, object>>();
        // An event without parameters, such as citizen_dead, comes out as its bare name. Numbers
        // keep the text they have in the file, so no conversion can change their digits.
        if (root.TryGetProperty("parameters", out var p))
            foreach (var e in p.EnumerateObject())
                parameters.Add(new(e.Name, e.Value.ValueKind switch
                {
                    JsonValueKind.String => e.Value.GetString()!,
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => e.Value.GetRawText(),
                }));
        return RecordingAnalytics.Line(root.GetProperty("event").GetString()!, parameters);
    }
}
