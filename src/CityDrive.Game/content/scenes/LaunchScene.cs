using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The scene the game starts in (build index 0): the save service first, so that it loads the store
/// before anything reads it; the games-services front with the sign-in at start; the launch controller,
/// whose finish loads the main menu through the loading scene; the ad manager; the frame cap; and the
/// save status and conflict displays on their canvas.
/// </summary>
public static class LaunchScene
{
    public const string SceneName = "launch";

    /// <summary>Seconds before the launch goes on without a sign-in result.</summary>
    public const float LaunchDelay = 5f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        new SceneObject("Game Save Manager").Attach<GameSaveManager>();
        LaunchSceneCanvas.EnsureLocalization();

        new SceneObject("Social").Attach<SocialInstance>();
        var social = new SceneObject("Social Helper");
        var helper = social.Attach<SocialHelper>();
        social.Attach<StartEvent>().onStart.AddTarget(helper, nameof(SocialHelper.Connect));

        var init = new SceneObject("Init Controller");
        var loader = init.Attach<SceneLoader>();
        var controller = init.Attach<InitController>();
        controller.delay = LaunchDelay;
        controller.onLoadingProcessFinished.AddTarget(loader, nameof(SceneLoader.LoadSceneBehaviour), SceneCatalog.MainMenuIndex);

        AdsManagerV2.CreateManager();
        new SceneObject("Build").Attach<Build>().maxFrameRate = 60;

        var camera = new SceneObject("Camera").Attach<Camera>();
        camera.ClearColor = UiStyle.Backdrop;

        LaunchSceneCanvas.Build();
    }
}
