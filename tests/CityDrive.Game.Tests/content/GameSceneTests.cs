/*
 * Loads the game scene by its catalogue index and checks what stands in it after a few frames,
 * then works it with key presses, stored settings, raised events and long runs of the city's life.
 * The constructor clears state that outlives a test, and Start loads the scene, runs three frames
 * and hands back the controller. Settings, the current car and the sign-in have to be in place
 * before the load, because the scene takes them up while it starts. Back and TapE turn a key press
 * into frames the game can see. Dispose unloads the scenes before the controller is reset.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The game scene as built: what stands where when it starts, the music, the pause on the back key, the settings and the achievements.</summary>
public sealed class GameSceneTests : ServicesTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The statics
    /// reset here belong to the process and would otherwise carry one test's car, fuel or event
    /// handlers into the next.
    /// </summary>
    public GameSceneTests()
    {
        Odometer.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        // Handlers left by an earlier test would still answer the events raised here, such as the
        // refuels and knock-downs of the sign-in test.
        GlobalEvents.RemoveAllHandlers();
        // The kit's steering and sensitivities as the asset starts them, whatever an earlier test applied.
        VehicleSettings.Reload();
        // The catalogue as the asset has it with the car templates registered, not one a test of its own left behind.
        CarSettings.SetInstanceForTests(null);
        // The tests load by index, so the catalogue has to be registered before the first Load.
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        GameData.Load();
    }

    public override void Dispose()
    {
        // The loop walks a copy, because Unload takes scenes out of the list being walked.
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        // Comes after the unloading, when the scenes that used the controller are gone.
        GameController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Goes straight to the game scene, without launch and menu. The three frames let the objects
    /// start and the first-frame work run. Whatever the scene should find stored has to be written
    /// before this call.
    /// </summary>
    private static GameController Start()
    {
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        return GameController.Instance!;
    }

    /// <summary>
    /// The frames after the press let the game see the key go down, and those after the release let
    /// it see the key come up. Without the second part, another Back would find the key still held
    /// and not count as a new press.
    /// </summary>
    private static void Back()
    {
        Engine.Keyboard.Press(Keyboard.BackKey);
        Frames();
        Engine.Keyboard.Release(Keyboard.BackKey);
        Frames();
    }

    /// <summary>
    /// Catalogue entry, parking place and spawned car are matched by index, so a change of order in
    /// one of the three lists fails here. The player starts on foot, which is why the walking
    /// display is live while the car's display and camera are not.
    /// </summary>
    [Fact]
    public void Every_catalogue_car_stands_at_its_own_parking_place_and_the_player_on_the_sidewalk_beside_them()
    {
        var game = Start();
        var catalogue = CarSettings.Instance.cars;
        Assert.NotEmpty(catalogue);
        // Spare parking places are allowed. With too few, the lookup by index in the loop would
        // run out of range.
        Assert.True(game.spawn.Length >= catalogue.Count, "fewer parking places than cars");
        Assert.Equal(catalogue.Count, game.spawnedCars.Count);
        for (var i = 0; i < catalogue.Count; i++)
        {
            var car = game.spawnedCars[i]!;
            // Asks for the very object of the catalogue, not an equal copy, so a car's state and
            // its catalogue entry stay one and the same.
            Assert.Same(catalogue[i], car.stateHolder!.state);
            Assert.True(Vector3.Distance(game.spawn[i]!.Position, car.transform.Position) < 0.05f, $"car {i} is not at its parking place");
        }
        Assert.True(Vector3.Distance(game.playerSpawn!.Position, game.player!.Transform.Position) < 0.2f);
        Assert.False(game.IsPlayerInCar);
        Assert.True(game.fpsCanvas!.SceneObject.IsLive);
        Assert.False(game.carCanvas!.SceneObject.IsLive);
        Assert.False(game.carCamera!.SceneObject.IsLive);
        Assert.NotNull(game.gasolineUI);
        Assert.NotNull(game.player.Get<Pedometer>());
        // Inactive objects are searched too, so a quit handler waiting on a hidden panel would
        // also fail. The back key is meant to pause here, not to leave the game.
        Assert.Empty(SceneObject.FindAll<QuitOnEscapeOrBack>(includeInactive: true));
        // Only the walking player's eyes look at the city now.
        Assert.Single(SceneObject.FindAll<Platform.Rendering.Camera>(), c => c.Enabled);
    }

    /// <summary>
    /// Expected numbers of posts and stations come from the site table, so the test follows a
    /// change there. The speed cameras are tied to ordinals 1 to 4 and need an edit when a site is
    /// added.
    /// </summary>
    [Fact]
    public void The_citys_checkpoints_cameras_and_stations_stand_on_their_sites_with_one_display_each()
    {
        Start();
        var posts = SceneObject.FindAll<PolicePost>();
        Assert.Equal(CitySiteTable.CountOf(CitySiteTable.PoliceCheckpoint), posts.Length);
        Assert.All(posts, p => Assert.NotNull(p.Officer));
        Assert.All(posts, p => Assert.Equal(CityLayers.Police, p.PoliceHorn!.SceneObject.Layer));
        var cameras = SceneObject.FindAll<SpeedCameraTrigger>();
        // Each camera's record key is its site's id, whatever the seed.
        Assert.Equal(Enumerable.Range(1, 4).Select(i => CitySiteTable.Id(CitySiteTable.SpeedCamera, i)), cameras.Select(c => c.id).Order());
        Assert.All(cameras, c => Assert.NotNull(c.newRecordPopup));
        // Speeds of 60, 60, 60 and 80 would give two distinct values and pass; 60 four times gives
        // one and fails.
        Assert.True(cameras.Select(c => c.neededSpeed).Distinct().Count() > 1, "every camera asks the same speed");
        var stations = SceneObject.FindAll<GasStation>();
        Assert.Equal(CitySiteTable.CountOf(CitySiteTable.GasStation), stations.Length);
        Assert.All(stations, s => Assert.NotNull(s.ui));
        // Single fails on none as well as on two. Together with the non-null display references
        // checked above, this means the sites share one display of each kind.
        Assert.Single(SceneObject.FindAll<PoliceUI>());
        Assert.Single(SceneObject.FindAll<SpeedCameraUI>());
        Assert.Single(SceneObject.FindAll<GasStationUI>());
        // The one pedestrian at a post is its policeman's figure, who never walks off.
        Assert.All(SceneObject.FindAll<Citizen>().Where(c => c.GetAbove<PolicePost>() != null), c => Assert.False(Assert.IsType<PolicemanBody>(c).walkable));
    }

    [Fact]
    public void The_rivers_extra_traffic_loads_by_the_river_and_unloads_across_the_city()
    {
        Start();
        var zones = SceneObject.FindAll<AdditionalSceneZone>();
        Assert.All(zones, z => Assert.Equal(SceneCatalog.RiverLifeIndex, z.sceneIndex));
        // Sorting by the enum's value makes the check independent of the order in which the search
        // returns the zones: one that loads and two that unload.
        Assert.Equal([AdditionalSceneZone.ZoneType.LOAD, AdditionalSceneZone.ZoneType.UNLOAD, AdditionalSceneZone.ZoneType.UNLOAD], zones.Select(z => z.type).Order());
        var river = SceneObject.FindFirst<CityWaterMarker>()!.Transform.Position;
        var load = zones.Single(z => z.type == AdditionalSceneZone.ZoneType.LOAD).Get<Platform.Physics.ColliderBox>()!;
        Assert.True(load.Bounds.Contains(river), "the load zone misses the river");
        // An unload zone reaching over the river would work against the load zone at the same
        // spot.
        Assert.All(zones.Where(z => z.type == AdditionalSceneZone.ZoneType.UNLOAD), z => Assert.False(z.Get<Platform.Physics.ColliderBox>()!.Bounds.Contains(river)));
    }

    [Fact]
    public void The_scene_plays_its_music_and_pauses_with_the_sound_lowered()
    {
        Start();
        var music = SceneObject.FindFirst<StaticSoundManager>()!;
        Assert.Equal(GlobalAudioSystem.Config!.musicClips, music.musicLoop);
        var pause = GamePause.Instance!;
        Assert.Equal(GameScene.PausedVolume, pause.audioVolumeAtPause);
        Assert.False(pause.pauseInMultiplayer);
        Assert.False(pause.pauseUI!.SceneObject.LiveSelf);
    }

    /// <summary>
    /// Goes through pause and resume twice, first from the walking display and then from the car's,
    /// since a different canvas is live in each case.
    /// </summary>
    [Fact]
    public void The_back_key_pauses_from_either_display_and_resumes_from_the_pause_panel()
    {
        var game = Start();
        Back();
        Assert.True(GamePause.Paused);
        // Game time stands still from here on, yet the next press must still get through, so
        // handling of the back key can't depend on scaled time.
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.True(GamePause.Instance!.pauseUI!.SceneObject.IsLive);
        Back();
        Assert.False(GamePause.Paused);
        Assert.Equal(1f, Engine.Time.Scale);

        game.ChangePlayerInCarState(true, game.CurrentCar!.enterExit, true);
        Frames();
        Assert.True(game.carCanvas!.SceneObject.IsLive);
        Back();
        Assert.True(GamePause.Paused);
        Back();
        Assert.False(GamePause.Paused);
        // The same key must not be taken for getting out: the player is still seated after both
        // presses.
        Assert.True(game.IsPlayerInCar);
    }

    /// <summary>
    /// Runs once for each camera mode, because the mode decides whether the first E opens the door
    /// or lets the player out at once.
    /// </summary>
    [Theory]
    [InlineData(VehicleCamera.CameraMode.FIRST_PERSON)]
    [InlineData(VehicleCamera.CameraMode.CHASE_FAR)]
    public void In_the_car_E_opens_the_drivers_door_and_gets_the_player_out(VehicleCamera.CameraMode mode)
    {
        var game = Start();
        var car = game.CurrentCar!;
        game.ChangePlayerInCarState(true, car.enterExit, true);
        game.carCamera!.Mode = mode;
        // At 60 frames a second this gives the player and camera three quarters of a second to
        // settle before the key is pressed.
        Frames(45);

        // A first E opens the driver's door from inside (seen from afar: gets out at once), a second one takes the way out.
        TapE();
        // Waits at most 90 frames and stops at whichever comes first: the player is out, as when
        // seen from afar, or the door reports itself open, as in first person.
        for (var i = 0; i < 90 && game.IsPlayerInCar && !car.behaviour!.IsCarPartOpened(CarPartType.DOOR_FL); i++) Frames();
        // Pressed again just when the player is still inside; otherwise the key would reach a
        // player already on foot.
        if (game.IsPlayerInCar) TapE();
        // Getting out takes time, so up to 300 frames, five seconds, are allowed before the
        // checks.
        for (var i = 0; i < 60 * 5 && game.IsPlayerInCar; i++) Frames();
        Assert.False(game.IsPlayerInCar);
        // Seen from afar the body is one piece, with no door to open: the key lets the player straight out.
        Assert.Equal(mode == VehicleCamera.CameraMode.FIRST_PERSON, car.behaviour!.IsCarPartOpened(CarPartType.DOOR_FL));
        Assert.True(game.player!.SceneObject.IsLive);
        Assert.True(Vector3.Distance(car.transform.Position, game.player.Transform.Position) < 3f);
    }

    /// <summary>
    /// Runs no frames after the release, unlike Back. The callers run those themselves while they
    /// wait for a result.
    /// </summary>
    private static void TapE()
    {
        Engine.Keyboard.Press(Key.E);
        Frames();
        Engine.Keyboard.Release(Key.E);
    }

    [Fact]
    public void The_first_frame_applies_the_stored_settings_from_the_hidden_settings_panel()
    {
        // Written before the load, so that the values can reach the game through the scene's first
        // frame alone.
        Preferences.Current.SetInt(ControlsTypeSettings.PREFS_TAG, ControlsTypeSettings.ACCELEROMETER);
        Preferences.Current.SetFloat(SentsivitySettings.PREFS_TAG, 1f);
        Preferences.Current.SetInt(SettingsPanelBuilder.ShadowsKey, 0);

        var game = Start();

        Assert.Equal(VehicleSettings.ControlType.ACCELEROMETER, VehicleSettings.controlType);
        // One stored sensitivity feeds two settings: 1 comes out as the car's maximum here and as
        // the walking aim's maximum on the next line, both compared to four decimals.
        Assert.Equal(SentsivitySettings.CAR_SENS_MAX, VehicleSettings.gyroSensitivity, 4);
        Assert.Equal(SentsivitySettings.FPS_SENS_MAX, VehicleSettings.walkingAimSensitivity, 4);
        Assert.Equal(ShadowQuality.Disabled, Engine.Rendering.Quality.Shadows);
        // Applied by the controller alone: the panel never came up, so none of its options woke.
        var panel = game.settings!;
        // The search has to include inactive objects because the panel is hidden. Asking for the
        // same object shows that the controller holds the scene's own panel.
        Assert.Same(panel, SceneObject.FindFirst<GameSettings>(includeInactive: true));
        Assert.False(panel.SceneObject.LiveSelf);
        Assert.Equal(SettingsPanelBuilder.PanelName, panel.SceneObject.Name);

        // Showing the panel wakes its options, which must now display the same stored values that
        // were applied without them. The 20 frames give it time to open.
        panel.Show();
        Frames(20);
        Assert.True(panel.ui!.IsShown);
        var steering = panel.SceneObject.GetBelow<ControlsTypeSettings>()!;
        Assert.True(steering.toggles[ControlsTypeSettings.ACCELEROMETER].IsOn);
        Assert.False(panel.SceneObject.GetBelow<ShadowSettings>()!.toggle!.IsOn);
        var texts = panel.SceneObject.GetAllBelow<UiText>();
        Assert.Contains(texts, t => t.Text == "Settings");
        // A label left without its translation would show its key, which begins with "settings_".
        Assert.DoesNotContain(texts, t => t.Text.StartsWith("settings_", StringComparison.Ordinal));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Signed_in_the_scene_unlocks_the_starting_siren_and_gas_station_refuels_and_counts_knock_downs()
    {
        // Finds the police car by its blinker rather than by a fixed id. Inactive objects are
        // included because the blinker may be switched off on the model, and an entry without a
        // model is passed over.
        var police = CarSettings.Instance.cars.Find(c => c.gameModel?.GetBelow<PoliceBlinker>(includeInactive: true) != null);
        Assert.NotNull(police);
        GameState.CurrentCar = police.id;
        GameController.PlayerInCarSaved = true;
        SignIn();
        // Has to exist before the scene starts, because the siren's unlock is reported during the
        // start and would otherwise go unrecorded.
        var front = new SceneObject("Social").Attach<RecordingSocial>();
        var ids = GamesServicesConfig.Instance;

        var game = Start();
        Assert.NotNull(SceneObject.FindFirst<SocialAchievements>());
        Assert.True(game.IsPlayerInCar);
        Assert.Equal(new[] { "unlock " + ids.sirenAchievement }, front.Calls);

        // Drops the siren's unlock, so the list compared below holds just the calls made from here
        // on.
        front.Calls.Clear();
        // A refuel paid by watching an ad must leave no call; the expected list has one unlock,
        // for the gas station.
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.AD_VIDEO);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        var walker = new SceneObject("Walker").Attach<Citizen>();
        // The same walker is raised twice on purpose: knock-downs are counted by event, not by
        // person, and the running total 1, then 2 goes to the leaderboard.
        Citizen.RaiseCitizenDead(walker);
        Citizen.RaiseCitizenDead(walker);
        Assert.Equal(new[]
        {
            "unlock " + ids.gasStationAchievement,
            $"score {ids.citizenLeaderboard} 1",
            $"score {ids.citizenLeaderboard} 2",
        }, front.Calls);
        Assert.Equal(2, GameData.GetLong(SocialAchievements.citizenDead, 0));
    }

    [Fact]
    public void Each_district_switches_its_own_street_lamps_with_the_day()
    {
        // Keeps people and cars out of a test about lamps. It is stored before the load because
        // the spawner takes it up as the scene switches it on.
        TrafficSettings.TrafficDencity = 0f;
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        var switches = SceneObject.FindAll<StreetLightsController>().ToList();
        Assert.True(switches.Count > 4, $"{switches.Count} switches");
        var all = new HashSet<StreetLightFlare>();
        foreach (var s in switches)
        {
            var mine = s.SceneObject.GetAllBelow<StreetLightFlare>(includeInactive: true);
            Assert.NotEmpty(mine);
            // A lamp belongs where its pole stands: its head (and flare) may reach over a district's edge.
            (float, float) Square(StreetLightFlare f)
            {
                // Climbs to the ancestor directly below the switch: with switch, pole, head and
                // flare nested in that order, it stops at the pole.
                var lamp = f.Transform;
                while (lamp.Parent != null && lamp.Parent != s.Transform) lamp = lamp.Parent;
                var p = lamp.Position;
                // Floor keeps the squares on both sides of zero apart. With a side of 100, x = 5
                // gives 0 and x = -5 gives -1, while plain truncation would put both in square 0.
                return (MathF.Floor(p.X / CityDrive.Game.content.city.CityLife.LightsDistrict), MathF.Floor(p.Z / CityDrive.Game.content.city.CityLife.LightsDistrict));
            }
            var square = Square(mine[0]);
            foreach (var f in mine)
            {
                // Add returns false for a flare already in the set, so a lamp that answers to two
                // switches fails here.
                Assert.True(all.Add(f));
                Assert.Equal(square, Square(f));
            }
        }
        // Every district answers the one lights event: all lamps on at night, all off at noon.
        var environment = EnvironmentController.Instance!;
        environment.SetDayTime(-60f);
        Frames(2);
        Assert.All(all, f => Assert.True(f.SceneObject.LiveSelf));
        environment.SetDayTime(90f);
        Frames(2);
        Assert.All(all, f => Assert.False(f.SceneObject.LiveSelf));
    }

    [Fact]
    public void A_stored_density_of_zero_holds_from_the_spawners_first_steps_on()
    {
        // The spawner's first steps run when the scene switches it on, before the first frame.
        TrafficSettings.TrafficDencity = 0f;
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        var life = CityLifeController.Instance!;
        Assert.Equal((0, 0), (life.citizens.Count, life.trafficCars.Count));
        // The limits are zero as well, so the city is empty because nothing may spawn, not because
        // the spawner has yet to begin.
        Assert.Equal((0, 0), (life.citizenMaxCount, life.trafficMaxCount));
    }

    [Fact]
    public void The_first_frame_sets_the_stored_density_and_the_city_fills_with_walking_people_and_driving_traffic()
    {
        TrafficSettings.TrafficDencity = 1f;
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        var life = CityLifeController.Instance!;
        Assert.Equal((20, 20), (life.citizenMaxCount, life.trafficMaxCount));
        // Holds where each walker or car was first seen; moved collects those that later got far
        // enough from that place.
        var start = new Dictionary<Component, Vector3>();
        var moved = new HashSet<Component>();
        // Forty rounds of 60 frames make forty seconds of city life, sampled once a second.
        for (var s = 0; s < 40; s++)
        {
            Frames(60);
            // TryAdd succeeds at first sight, which stores the place and skips the distance. Later
            // it fails and the distance from that first place counts: a pedestrian first seen at x
            // = 10 is added at x = 13.5, being 3.5 m away. Cars need more than 15 m.
            foreach (var c in life.citizens) if (!start.TryAdd(c, c.Transform.Position) && Vector3.Distance(start[c], c.Transform.Position) > 3f) moved.Add(c);
            foreach (var c in life.trafficCars) if (!start.TryAdd(c, c.Transform.Position) && Vector3.Distance(start[c], c.Transform.Position) > 15f) moved.Add(c);
        }
        var walkers = moved.Count(m => m is Citizen);
        var drivers = moved.Count(m => m is TrafficCarV2);
        // Half of the limit of 20 is enough, which leaves room for those gone at the moment of
        // counting.
        Assert.True(life.citizens.Count >= 10, $"{life.citizens.Count} pedestrians");
        Assert.True(life.trafficCars.Count >= 10, $"{life.trafficCars.Count} cars");
        Assert.True(walkers >= 8, $"{walkers} pedestrians walked");
        Assert.True(drivers >= 8, $"{drivers} cars drove; speeds {string.Join(",", life.trafficCars.Select(c => c.Speed.ToString("0")))}");
    }

    [Fact]
    public void The_citys_points_wait_without_physics_shapes_while_the_city_lives_and_are_found_as_before()
    {
        TrafficSettings.TrafficDencity = 1f;
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(120);
        var life = CityLifeController.Instance!;
        Assert.NotEmpty(life.trafficCars);
        Assert.NotEmpty(life.citizens);
        var points = SceneObject.FindAll<CityLifePoint>();
        Assert.True(points.Length > 10000, $"{points.Length} points");
        // No query of the living city asks for the points' layers with triggers: none of them got its shapes.
        Assert.All(points, p => Assert.True(p.Get<CityDrive.Platform.Physics.Collider>() is { IsTrigger: true, Latent: true }));
        Assert.Contains(points.OfType<TrafficPoint>(), p => p.NextCount > 1);

        // A query that asks for them finds what the spawner's own search finds round a driving car.
        var centre = life.trafficCars[0].Transform.Position;
        // Comes after the check for latent colliders, because a query for this layer may give the
        // points their shapes.
        var found = new List<CityLifePoint>();
        CityLifePoint.FindInSphere(centre, 60f, 1 << CityLayers.RoadPoints, found);
        var colliders = new List<CityDrive.Platform.Physics.Collider>();
        Engine.Physics.OverlapSphere(centre, 60f, colliders, 1 << CityLayers.RoadPoints);
        // Two empty results would be equal, so this makes sure the comparison below has something
        // to compare. Sets are used because the two searches may differ in order.
        Assert.NotEmpty(found);
        Assert.Equal(found.ToHashSet(), colliders.Select(c => c.Get<CityLifePoint>()!).ToHashSet());
    }
}
