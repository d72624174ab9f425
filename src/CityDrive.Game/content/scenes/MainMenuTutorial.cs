using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The menu's first-visit tutorial, three steps over the dimmed menu: the car list (a next button), the
/// settings button and the play button, each a copy of the real control above the overlay with a note
/// beside it.
/// </summary>
public static class MainMenuTutorial
{
    public const string CanvasName = "Tutorial Canvas";
    public const string OverlayName = "Overlay";
    public const string NextButtonName = "Tutorial Next";
    public const string PrefsTag = "tutorial_main_menu";

    /// <summary>Above the displays and the thumbs, below the key list.</summary>
    public const int SortingOrder = 30;

    public static TutorialController Build(UiCanvas menuCanvas, MainMenuUI ui)
    {
        var canvas = TutorialCanvasBuilder.Build(CanvasName, SortingOrder, out var tutorialCanvas);
        var root = canvas.Transform;
        var menu = menuCanvas.Transform;

        var host = new SceneObject("Main Menu Tutorial");
        host.SetLive(false);
        var tutorial = host.Attach<TutorialController>();
        tutorial.prefsTag = PrefsTag;

        var list = Note(root, "Step Cars", "tutorial_menu_cars", new Vector2(470f, 420f), out _);
        // Only its copy over the overlay is ever pressed.
        var next = UiKit.Button(root, NextButtonName, "");
        LaunchSceneCanvas.Localized(next.SceneObject.GetBelow<UiText>(includeInactive: true)!, "tutorial_next");
        next.Get<UiRect>()!.AtTopLeft(470f + 420f - 220f, 420f + 210f, 220f, 76f);
        next.SceneObject.SetLive(false);
        var settings = Note(root, "Step Settings", "tutorial_menu_settings", new Vector2(1030f, 430f), out _);
        var play = Note(root, "Step Play", "tutorial_menu_play", new Vector2(1030f, 200f), out _);

        tutorial.stages =
        [
            new TutorialController.Stage { nextStageButton = next.Get<UiRect>(), stageUI = list },
            new TutorialController.Stage { nextStageButton = menu.FindPath("Menu Buttons/" + MainMenuCanvas.SettingsButtonName)?.SceneObject.Get<UiRect>(), stageUI = settings },
            new TutorialController.Stage { nextStageButton = menu.FindPath("Menu Buttons/" + MainMenuCanvas.PlayButtonName)?.SceneObject.Get<UiRect>(), stageUI = play },
        ];
        _ = tutorialCanvas;

        var starter = host.Attach<MenuTutorialStarter>();
        starter.tutorial = tutorial;
        ui.privacyPolicy?.SceneObject.GetBelow<UiButton>(includeInactive: true)?.onClick.AddTarget(starter, nameof(MenuTutorialStarter.StartIfNeeded));
        host.SetLive(true);
        return tutorial;
    }

    /// <summary>A hidden note card at <paramref name="at"/> (top-left, canvas units) with its text.</summary>
    private static UiRect Note(Transform root, string name, string textId, Vector2 at, out Transform card)
    {
        var note = UiKit.Card(root, name, UiStyle.Panel).AtTopLeft(at.X, at.Y, 420f, 200f);
        var text = LaunchSceneCanvas.Localized(UiKit.Label(note.Transform, "Text", "", UiStyle.BodySize, UiStyle.Text), textId);
        text.Wrap = TextWrap.Wrap;
        text.Rect.Fill(26f, 20f, 26f, 20f);
        note.SceneObject.SetLive(false);
        card = note.Transform;
        return note;
    }
}
