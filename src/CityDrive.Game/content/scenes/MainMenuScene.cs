using CityDrive.Game.foundation.VX;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// A plain main menu: the title and a start button that loads the game scene through the loading scene,
/// with the games services' achievements and leaderboards beside it.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "main-menu";
    public const string StartButtonName = "Start Button";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        // A first game has no car chosen yet: the first car of the catalogue is the player's.
        var cars = CarSettings.Instance.cars;
        if (string.IsNullOrEmpty(GameState.CurrentCar) && cars.Find(static c => c != null) is { } first) GameState.CurrentCar = first.id;
        var camera = new SceneObject("Camera").Attach<Camera>();
        camera.ClearColor = UiStyle.Backdrop;
        var menu = new SceneObject("Main Menu");
        var loader = menu.Attach<SceneLoader>();
        var social = menu.Attach<SocialHelper>();

        var canvas = UiKit.Canvas("Main Menu Canvas");
        var root = canvas.Transform;
        UiKit.Image(root, "Backdrop", UiSprites.Backdrop, Color.White).Rect.Fill();
        UiKit.Label(root, "Title", "CityDrive", 120, UiStyle.Text, UiAlign.Center, bold: true).Rect.Centered(1200f, 160f, 0f, 230f);
        LaunchSceneCanvas.Localized(UiKit.Label(root, "Tagline", "", UiStyle.HeadingSize, UiStyle.TextDim, UiAlign.Center), "launch_tagline").Rect.Centered(1200f, 50f, 0f, 130f);

        var card = UiKit.Card(root, "Menu Card").Centered(620f, 340f, 0f, -130f);
        var start = UiKit.Button(card.Transform, StartButtonName, "");
        LabelOf(start, "button_start").FontSize = UiStyle.HeadingSize;
        start.Get<UiRect>()!.AtTopLeft(60f, 50f, 500f, 110f);
        start.onClick.AddTarget(loader, nameof(SceneLoader.LoadSceneBehaviour), SceneCatalog.GameIndex);

        var achievements = UiKit.Button(card.Transform, "Achievements Button", "", primary: false);
        LabelOf(achievements, "menu_achievements");
        achievements.Get<UiRect>()!.AtTopLeft(60f, 210f, 240f, 80f);
        achievements.onClick.AddTarget(social, nameof(SocialHelper.ShowAchievements));
        var boards = UiKit.Button(card.Transform, "Leaderboards Button", "", primary: false);
        LabelOf(boards, "menu_leaderboards");
        boards.Get<UiRect>()!.AtTopLeft(320f, 210f, 240f, 80f);
        boards.onClick.AddTarget(social, nameof(SocialHelper.ShowLeaderboards));

        Engine.Interface.Select(start);
    }

    private static UiText LabelOf(UiButton button, string id) =>
        LaunchSceneCanvas.Localized(button.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
}
