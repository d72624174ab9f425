using CityDrive.Game.@interface;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.garage;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The main menu, build index 1: the chosen car on the showroom's turntable under the orbiting camera,
/// the car list, the car's figures, the menu's buttons, the mode panel that starts the game scene, the
/// settings panel, the privacy panel of a first start and the first visit's tutorial.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "main-menu";
    public const string ControllerName = "Main Menu";
    public const string SettingsCanvasName = "Settings Canvas";

    /// <summary>The settings panel opens over the menu and its dialogs.</summary>
    public const int SettingsSortingOrder = 60;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        var camera = MainMenuShowroom.Build(out var carSpawn);

        // Made first and kept asleep until the panel that refers to it stands.
        var menuObject = new SceneObject(ControllerName);
        menuObject.SetLive(false);
        var controller = menuObject.Attach<MainMenuController>();
        var loader = menuObject.Attach<SceneLoader>();
        var social = menuObject.Attach<SocialHelper>();
        var workshop = menuObject.Attach<MainMenuTuningController>();
        menuObject.Attach<MenuQuit>();

        var settings = SettingsPanelBuilder.Build(UiKit.Canvas(SettingsCanvasName, SettingsSortingOrder).Transform);
        MainMenuCanvas.MakeBackButton(settings.Root.Transform.FindChild(SettingsPanelBuilder.CloseButtonName));
        var ui = MainMenuCanvas.Build(controller, social, settings.Settings);
        _ = loader;

        controller.carSpawn = carSpawn;
        controller.camera = camera;
        controller.settings = settings.Settings;
        controller.tuningController = workshop;
        MainMenuWorkshop.Wire(workshop, camera, carSpawn);
        controller.ui = ui;
        ownership.DailyBonusPanel.Build();
        var workshopScreen = MainMenuWorkshopCanvas.Build(ui.Get<UiCanvas>()!, ui.Transform.FindPath("Menu Buttons/" + MainMenuCanvas.WorkshopButtonName)!.SceneObject.Get<UiButton>()!);
        menuObject.SetLive(true);
        workshopScreen.SceneObject.SetLive(true);
    }
}
