using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene's guidance: the first walk's tutorial (move, look), chained to the first drive's
/// (pedals, steering, lights, minimap), each stage a copy of the real control over a light dimming
/// with a note naming its keys; and the one-time hints other parts of the game show (the first pickup,
/// the first pursuit, the drag race's gear shift).
/// </summary>
public static class GameSceneGuidance
{
    public const string CanvasName = "Tutorial Canvas";
    public const string HintsCanvasName = "Hints Canvas";
    public const string WalkTutorialTag = "tutorial_first_walk";
    public const string DriveTutorialTag = "tutorial_first_drive";
    public const string GotItName = "Tutorial Got It";
    public const string PickupHintId = "hint_pickup";
    public const string PursuitHintId = "hint_pursuit";
    public const string DragRaceHintId = "hint_drag_race";

    /// <summary>Above the displays and the thumbs (20), below the key list (40).</summary>
    public const int SortingOrder = 30;

    /// <summary>Hints come over the displays and the tutorials, under the full map (45).</summary>
    public const int HintsSortingOrder = 35;

    public static (TutorialBehaviour Walk, TutorialBehaviour Drive) Build(WalkingDisplay walking, CarCanvas driving, GameSceneMaps maps)
    {
        var canvas = TutorialCanvasBuilder.Build(CanvasName, SortingOrder, out var tutorialCanvas);
        // The game goes on under these notes: the dimming is light, and presses reach the real controls.
        var overlay = tutorialCanvas.overlay!;
        overlay.Get<UiImage>()!.Color = new Color(0.01f, 0.02f, 0.04f, 0.22f);
        overlay.Get<UiImage>()!.HitTarget = false;
        overlay.Group.BlocksPointer = false;
        var root = canvas.Transform;
        var walker = walking.Canvas.fpsInput?.Get<FirstPersonController>()
            ?? SceneObject.FindFirst<FirstPersonController>(includeInactive: true);

        var walk = Tutorial("First Walk Tutorial", WalkTutorialTag);
        // Above the bottom row, where the door and pump buttons of the world show.
        Stage(walk, root, "Move", walking.Joystick.Get<UiRect>(), "tutorial_walk_move", new Vector2(420f, -150f), TutorialStageWatcher.Action.Walk, walker);
        Stage(walk, root, "Look", null, "tutorial_walk_look", new Vector2(0f, 300f), TutorialStageWatcher.Action.Look, walker);
        walk.runOnStart = true;

        var buttons = driving.Get<ZRT_MobileButtons>();
        var keys = driving.Get<DrivingKeys>();
        var drive = Tutorial("First Drive Tutorial", DriveTutorialTag);
        drive.hyerarhycal = true;
        drive.previous = walk;
        Stage(drive, root, "Pedals", buttons?.gasButton?.Get<UiRect>(), "tutorial_drive_pedals", new Vector2(-520f, -260f), TutorialStageWatcher.Action.Pedals, walker);
        Stage(drive, root, "Steering", buttons?.leftButton?.Get<UiRect>(), "tutorial_drive_steer", new Vector2(-330f, -260f), TutorialStageWatcher.Action.Steer, walker);
        var lights = Stage(drive, root, "Lights", keys?.lightsToggle?.Get<UiRect>(), "tutorial_drive_lights", new Vector2(330f, 260f), TutorialStageWatcher.Action.Lights, walker);
        lights.lights = keys?.lightsToggle;
        var minimap = Stage(drive, root, "Minimap", maps.Driving.Get<UiRect>(), "tutorial_drive_minimap", new Vector2(300f, 160f), TutorialStageWatcher.Action.Map, walker);
        minimap.map = maps.Screen;
        drive.SceneObject.Attach<DriveTutorialStarter>().tutorial = drive;

        walk.SceneObject.SetLive(true);
        drive.SceneObject.SetLive(true);
        var yieldNotes = canvas.SceneObject.Attach<TutorialNotesYield>();
        yieldNotes.canvas = canvas;
        yieldNotes.hints = Hints();
        yieldNotes.walk = walk;
        return (walk, drive);
    }

    private static TutorialBehaviour Tutorial(string name, string tag)
    {
        var o = new SceneObject(name);
        o.SetLive(false);
        var tutorial = o.Attach<TutorialBehaviour>();
        tutorial.prefsTag = tag;
        return tutorial;
    }

    /// <summary>A stage with its note at <paramref name="note"/> from the screen's centre, completed by its watcher or its button.</summary>
    private static TutorialStageWatcher Stage(TutorialBehaviour tutorial, Transform canvas, string name, UiRect? highlight, string textId, Vector2 note,
        TutorialStageWatcher.Action action, FirstPersonController? walker)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(tutorial.Transform, false);
        var stage = o.Attach<TutorialStageGUI>();
        stage.highlightUI = highlight;
        stage.completeButtonInPopup = true;
        stage.hideCanvasOnComplete = true;

        var popup = UiKit.Card(canvas, name + " Note").Centered(560f, 190f, note.X, note.Y);
        var text = LaunchSceneCanvas.Localized(UiKit.Label(popup.Transform, "Text", "", UiStyle.BodySize, UiStyle.Text), textId);
        text.Alignment = UiAlign.TopLeft;
        text.Rect.AtTopLeft(26f, 20f, 508f, 100f);
        var gotIt = UiKit.Button(popup.Transform, GotItName, "");
        LaunchSceneCanvas.Localized(gotIt.SceneObject.GetBelow<UiText>(includeInactive: true)!, "tutorial_got_it");
        gotIt.Get<UiRect>()!.AtTopLeft(560f - 226f, 190f - 74f, 200f, 56f);
        gotIt.SceneObject.Attach<TutorialButton>();
        popup.SceneObject.SetLive(false);
        stage.popupUI = popup;

        var watcher = o.Attach<TutorialStageWatcher>();
        watcher.action = action;
        watcher.stage = stage;
        watcher.walker = walker;
        return watcher;
    }

    /// <summary>The hints the world and the missions show with <see cref="SimpleTutorialUI.Show"/>; each pauses the game while it is up.</summary>
    private static SimpleTutorialUI[] Hints()
    {
        var canvas = UiKit.Canvas(HintsCanvasName, HintsSortingOrder);
        var clip = foundation.GlobalAudioSystem.Config?.buttonClip;
        return
        [
            HintPanelBuilder.Build(canvas.Transform, PickupHintId, "hint_pickup_title", "hint_pickup_text", MapIconKind.Showroom, clip, pause: true),
            HintPanelBuilder.Build(canvas.Transform, PursuitHintId, "hint_pursuit_title", "hint_pursuit_text", MapIconKind.Car, clip, pause: true),
            HintPanelBuilder.Build(canvas.Transform, DragRaceHintId, "hint_drag_title", "hint_drag_text", MapIconKind.Mission, clip, pause: true),
        ];
    }
}
