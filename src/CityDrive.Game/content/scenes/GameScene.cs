using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.world;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene: the city at noon, built a chunk at a time behind the loading scene, with every
/// catalogue car at its parking place on the boulevard, the walking player on the sidewalk beside them,
/// the walking and driving displays, the car camera, the fuel gauge and refuel dialog, the music, the
/// pause with its stand-in panel, the hidden settings panel, the achievements, the thumbs' overlay with
/// the desktop's keys, popup, impact effects and trailers, and the scene controller that brings it to life.
/// </summary>
public static class GameScene
{
    public const string ControllerName = "Game Controller";
    public const string CarCameraName = "Car Camera";
    public const string PauseButtonName = "Pause Button";
    public const string SettingsCanvasName = "Settings Canvas";
    public const string AchievementsName = "Social Achievements";
    public const string NetworkUtilityName = "Network Utility";

    /// <summary>The settings panel opens over the pause panel, which is where the player asks for it.</summary>
    public const int SettingsSortingOrder = 60;

    /// <summary>Where the listener's volume goes while paused.</summary>
    public const float PausedVolume = 0.2f;

    public static SceneDefinition Definition() => new(SceneCatalog.GameSceneName, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        LaunchSceneCanvas.EnsureLocalization();
        var city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
        foreach (var progress in city.Build(scene)) yield return 0.8f * progress;

        // The city's own view camera makes way for the walking player's and the car's.
        var view = city.Root.Transform.FindChild(SceneKit.MainCameraName)?.SceneObject.Get<Camera>();
        view?.SceneObject.SetLive(false);
        var carCamera = CarCamera(view);
        var life = CityLife.Build(city);
        yield return 0.85f;

        Music();
        var spawn = city.Plan.PlayerSpawn;
        var input = WalkingPlayer.Build(spawn.Position, spawn.Yaw);
        if (input.SceneObject.GetBelow<Camera>(includeInactive: true) is { } eyes) CityViewDistances.Apply(eyes);
        input.SceneObject.Attach<Pedometer>();
        var walking = WalkingDisplay.Build(input);
        var driving = DrivingDisplay.Build(out var drivingPause);
        GameSceneInteraction.Build(city, walking);
        var (stations, cameras) = world.WorldObjects.BuildOnCity(city);
        WorldDisplays.Wire(WorldDisplays.Build(), stations, cameras);
        GameSceneWeapons.Build(input.SceneObject, walking, city.Plan);
        new SceneObject("Ads").Attach<AdsShower>().type = AdsShower.AdShowType.MANUALLY;
        var settings = SettingsPanelBuilder.Build(UiKit.Canvas(SettingsCanvasName, SettingsSortingOrder).Transform);
        var pause = GameScenePause.Build(settings.Settings, PausedVolume);
        MakePauseButton(walking.PauseButton, pause);
        MakePauseButton(drivingPause, pause);
        var maps = GameSceneMaps.Build(city, walking.Canvas.Transform, driving.Transform);
        GameSceneMaps.MarkSites(city, maps.All, CitySiteTable.GasStation);
        GameSceneGuidance.Build(walking, driving, maps);
        CityDrive.Game.content.world.WorldHazards.Build(city, walking.Canvas.Transform, driving.Transform, carCamera.SceneObject.GetBelow<Camera>(includeInactive: true), input.SceneObject.GetBelow<Camera>(includeInactive: true));
        ownership.OwnershipContent.Build(city, maps.Screen.map!, [maps.Walking, maps.Driving], walking.Canvas.Transform, driving.Transform);
        if (AppInfo.IsDevelopmentBuild) GameSceneDebug.Build();
        // Listening before the controller's first frame, it hears the siren of the car the player starts with.
        new SceneObject(AchievementsName).Attach<SocialAchievements>();
        new SceneObject("Analytics").Attach<OrvelAnalyticsManager>();
        new SceneObject(NetworkUtilityName).Attach<NetworkUtility>().imagePlaceholder = NameTag.Silhouette;
        GameSceneMissions.Build(city);
        GameSceneRating.Build();
        yield return 0.9f;

        // The sounds are made on workers from their registration on. A load that ended first (a slow or
        // busy machine) left the making's garbage, a song's floats megabytes each, to come after the
        // load's compacting collection, where the heap kept its room committed for the rest of the run.
        foreach (var _ in LoadWait.Until(SoundLibrary.Warming)) yield return 0.9f;
        foreach (var _ in LoadWait.Until(DriveSounds.Warming)) yield return 0.9f;

        // The controller wakes last, when everything it points at is there.
        var o = SceneObject.CreateTemplate(ControllerName);
        var controller = o.Attach<GameController>();
        controller.carCamera = carCamera;
        controller.player = input.Get<WalkingMotor>();
        controller.fpsCanvas = walking.Canvas;
        controller.carCanvas = driving;
        controller.gasolineUI = driving.SceneObject.GetBelow<GasolineUI>(includeInactive: true);
        controller.spawn = CarSpawns(city);
        controller.playerSpawn = city.Root.Transform.FindPath("Spawn Points/" + city.Plan.PlayerSpawn.Id);
        // The panel stays hidden; the controller applies its stored options on the first frame.
        controller.settings = settings.Settings;
        o.MoveToScene();
        o.SetLive(true);
        // Switched on once the player's camera stands where play begins, so the city fills round it.
        // Its first spawn steps run as it is switched on, before the settings' first-frame apply:
        // they use the stored density, not the designer counts.
        if (life.Get<CityLifeController>() is { } spawner) spawner.citizenMaxCount = spawner.trafficMaxCount = TrafficSettings.Count;
        life.SetLive(true);
        yield return 1f;
    }

    /// <summary>The city's car spawn points, in the city's order: catalogue car i parks at the i-th.</summary>
    public static Transform?[] CarSpawns(CityBuilder city)
    {
        var group = city.Root.Transform.FindPath("Spawn Points/Cars");
        if (group == null) return [];
        var points = new Transform?[group.ChildCount];
        for (var i = 0; i < points.Length; i++) points[i] = group.GetChild(i);
        return points;
    }

    /// <summary>The kit's car camera with the scene's sound switch, seeing what the city's view camera saw.</summary>
    public static VehicleCamera CarCamera(Camera? like)
    {
        var rig = new SceneObject(CarCameraName);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, false);
        var camera = lens.Attach<Camera>();
        lens.Attach<SoundListener>();
        camera.NearPlane = 0.1f;
        camera.FarPlane = like?.FarPlane ?? 2600f;
        CityViewDistances.Apply(camera);
        if (like != null) camera.ClearColor = like.ClearColor;
        var carCamera = rig.Attach<VehicleCamera>();
        rig.Attach<AudioManager>().onPlayerInCar.AddTarget(rig.Attach<CabinSound>(), nameof(CabinSound.SetInside));
        rig.SetLive(false);
        return carCamera;
    }

    /// <summary>The game scene's music: the audio configuration's music clips on the background-music group.</summary>
    private static void Music()
    {
        var config = GlobalAudioSystem.Config;
        var o = new SceneObject("Music");
        o.SetLive(false);
        var source = o.Attach<SoundSource>();
        source.PlayOnWake = false;
        source.Group = config?.BACKGROUND_MUSIC;
        source.Volume = config?.musicVolume ?? 0.7f;
        var music = o.Attach<StaticSoundManager>();
        if (config != null) music.musicLoop.AddRange(config.musicClips);
        o.SetLive(true);
    }

    /// <summary>
    /// Makes <paramref name="button"/> a pause button: a tap pauses, and, being a back button, so does the
    /// back key (Escape) while its display is up.
    /// </summary>
    public static void MakePauseButton(UiButton button, PauseUI pause)
    {
        button.onClick.AddTarget(pause, nameof(PauseUI.SetPause), true);
        if (button.Get<BackButton>() == null) button.SceneObject.Attach<BackButton>();
    }
}
