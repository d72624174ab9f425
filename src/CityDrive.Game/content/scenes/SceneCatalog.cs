using LocalizationWizard;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game's scenes: the build list (index 0 is where the game starts, the last one is the loading
/// scene) and the test scenes started by name, which are not in the build list.
/// </summary>
public static class SceneCatalog
{
    public const int LaunchIndex = 0;
    public const int MainMenuIndex = 1;
    public const int GameIndex = 2;
    public const int LevelThreeIndex = 3;
    public const int LevelFourIndex = 4;
    public const int RiverLifeIndex = 5;
    public const int LoadingIndex = 6;

    public const string GameSceneName = "game";

    public static SceneDefinition[] BuildList() => new[]
    {
        LaunchScene.Definition(),
        MainMenuScene.Definition(),
        GameScene.Definition(),
        new SceneDefinition("level-3", scene => BuildReservedLevel(scene, 3)),
        new SceneDefinition("level-4", scene => BuildReservedLevel(scene, 4)),
        world.RiverLifeScene.Definition(),
        LoadingScene.Definition(),
    };

    public static SceneDefinition[] TestScenes() => new[] { FirstLightScene.Definition(), PhysicsTestScene.Definition(), UiTestScene.Definition(), RenderTestScene.Definition(), RenderTestScene.NightDefinition(), SoundTestScene.Definition(), SettingsTestScene.Definition(), CityScene.Definition(), CityScene.DuskDefinition(), CityScene.NightDefinition(), DriveTestScene.Definition(), WalkTestScene.Definition(), GarageTestScene.Definition(), NetTestScene.Definition(), MapTestScene.Definition(), InteractionTestScene.Definition(), PeopleTestScene.Definition(), WorkshopTestScene.Definition(), FilterTestScene.Definition(), WorldTestScene.Definition(), HazardsTestScene.Definition(), OwnershipTestScene.Definition(), OnlineTestScene.Definition(), OnlineRideTestScene.Definition(), OnlineRaceTestScene.Definition(), WeaponsTestScene.Definition(), MissionTestScene.Definition(), RaceTestScene.Definition(), ShadowTestScene.Definition() };

    /// <summary>Gives the scene system the build list and every test scene, and registers the sounds and car templates they use.</summary>
    public static void Register(SceneSystem scenes) => Register(scenes, templatesOnWorker: false);

    /// <summary>
    /// As <see cref="Register(SceneSystem)"/>; with <paramref name="templatesOnWorker"/> the car, traffic
    /// and pedestrian templates are made on workers meanwhile, and every scene but the launch scene
    /// registers them (waiting for the workers if need be) before it is built: the window opens and the
    /// launch scene runs its wait while they are made.
    /// </summary>
    public static void Register(SceneSystem scenes, bool templatesOnWorker)
    {
        SoundLibrary.Register();
        var build = BuildList();
        if (templatesOnWorker)
        {
            CarTemplates.StartMaking();
            // Their sounds are registered here first: the workers only read the registry.
            people.PedestrianSounds.Register();
            cityLifeMaking = Task.Run(() => OffSceneBuild.Run(MakeCityLifeTemplates));
            for (var i = 0; i < build.Length; i++)
                if (i != LaunchIndex) build[i] = build[i].StartingWith(RegisterTemplates);
            // Once the templates are made, the launch's wait builds the loading scene and the menu.
            build[LaunchIndex] = build[LaunchIndex].StartingWith(LaunchBuildAhead.Place);
        }
        else
        {
            RegisterTemplates();
        }
        scenes.SetBuildList(build);
        foreach (var scene in TestScenes()) scenes.AddTestScene(templatesOnWorker ? scene.StartingWith(RegisterTemplates) : scene);
    }

    private static Task? cityLifeMaking;

    /// <summary>Whether the templates the workers make are all made, so that a scene's build waits for none of them.</summary>
    public static bool TemplatesMade => CarTemplates.IsMade && cityLifeMaking?.IsCompleted != false;

    private static void RegisterTemplates()
    {
        // The car templates before anything reads the "Cars" catalogue, which names them.
        CarTemplates.Register();
        // The living city's templates before anything reads "CityLifeSettings", which names them.
        people.PedestrianTemplates.Register();
        cars.TrafficCarTemplates.Register();
    }

    // Made once per process; registering them later takes what was made (or waits for this).
    private static int MakeCityLifeTemplates()
    {
        _ = people.PedestrianTemplates.All;
        _ = cars.TrafficCarTemplates.All;
        return 0;
    }

    // Two further levels hold their build indexes; each is a title on an empty sky until it is made.
    private static void BuildReservedLevel(Scene scene, int index)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        var camera = new SceneObject("Camera").Attach<Camera>();
        camera.ClearColor = UiStyle.Backdrop;
        var canvas = UiKit.Canvas("Level Canvas");
        UiKit.Image(canvas.Transform, "Backdrop", UiSprites.Backdrop, Color.White).Rect.Fill();
        var title = string.Format(System.Globalization.CultureInfo.CurrentCulture, TextLocalization.Localize("level_reserved"), index);
        UiKit.Label(canvas.Transform, "Title", title, UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Centered(1200f, 80f);
    }
}
