/*
 * Assembles the main menu in code and binds its buttons to the controller, settings, social helper
 * and dialogs. Build creates the canvas switched off, calls one helper per region, stores the
 * results that change at run time in MainMenuUI and only then switches the canvas on. Siblings
 * made later are drawn over earlier ones, so the order of calls in Build decides both what covers
 * what and which references exist when the buttons are bound. The car list is sized from
 * CarSettings, and the dialogs share the Modal helper.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The main menu's interface: a drag area over the showroom, the title, the car list at the left, the
/// shown car's figures at the bottom, the menu's buttons at the right, and the mode panel, privacy
/// panel and quit confirmation over it all.
/// </summary>
public static class MainMenuCanvas
{
    public const string CanvasName = "Main Menu Canvas";
    public const string PlayButtonName = "Play Button";
    public const string WorkshopButtonName = "Workshop Button";
    public const string SettingsButtonName = "Settings Button";
    public const string QuitButtonName = "Quit Button";
    public const string CarListName = "Car List";
    /// <summary>
    /// A prefix completed with the one-based position, so the first button is named "Car 1".
    /// </summary>
    public const string CarButtonName = "Car ";
    public const string ModePanelName = "Mode Panel";
    public const string FreeRideName = "Free Ride";
    public const string OnlineName = "Online";
    public const string StartButtonName = "Start Button";
    public const string BackButtonName = "Back Button";
    public const string PrivacyPanelName = "Privacy Panel";
    public const string AcceptButtonName = "Accept Button";
    public const string QuitDialogName = "Quit Dialog";
    public const string QuitYesName = "Quit Yes";
    public const string QuitNoName = "Quit No";
    public const float CarButtonHeight = 150f;

    /// <summary>
    /// The controller's object must carry a MenuQuit, because the quit dialog binds its Yes button
    /// to it. The mode panel and quit dialog are made before Buttons, which points Play and Quit at
    /// their Show methods.
    /// </summary>
    public static MainMenuUI Build(MainMenuController controller, SocialHelper social, GameSettings settings)
    {
        var canvas = UiKit.Canvas(CanvasName);
        // While the canvas is off, the components attached below do not wake. Left on, MainMenuUI
        // would wake before its menu, texts and car group were set.
        canvas.SceneObject.SetLive(false);
        var root = canvas.Transform;

        // The showroom behind the panels turns by a drag anywhere the panels leave free.
        var drag = UiKit.Image(root, "Drag Area", null, Color.Clear, hit: true);
        // Made first so that it lies under every panel; it covers the whole screen, yet a press
        // reaches it only where nothing above takes it.
        drag.Rect.Fill();
        drag.SceneObject.Attach<PointerDragArea>().onDrag.AddTarget(controller, nameof(MainMenuController.OnDrag));

        UiKit.Label(root, "Title", "CityDrive", 76, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(60f, 34f, 700f, 96f);
        LaunchSceneCanvas.Localized(UiKit.Label(root, "Tagline", "", UiStyle.BodySize, UiStyle.TextDim), "launch_tagline").Rect.AtTopLeft(64f, 124f, 900f, 40f);

        var ui = canvas.SceneObject.Attach<MainMenuUI>();
        ui.menu = controller;
        ui.carToggleGroup = CarList(root);
        Figures(root, ui);

        var quitDialog = QuitDialog(root, controller.Get<MenuQuit>()!);
        var modes = ModePanel(root);
        Buttons(root, modes, settings, social, quitDialog);
        MainMenuAbout.Build(root);
        // Built after the quit dialog, so the privacy panel is drawn over the rest; the dialog,
        // opened later by the back key, comes to the front when shown.
        modes.Transform.MoveToLast();
        ui.privacyPolicy = PrivacyPanel(root, ui);
        // Before the tutorial is added, the order from back to front therefore ends with mode
        // panel, privacy panel, quit dialog, although the quit dialog had to be made early for
        // Buttons to refer to it.
        quitDialog.Transform.MoveToLast();
        MainMenuTutorial.Build(canvas, ui);

        canvas.SceneObject.Attach<MainMenuKeys>().ui = ui;
        // Everything attached above wakes here, so any field read on waking has to be set before
        // this line.
        canvas.SceneObject.SetLive(true);
        return ui;
    }

    /// <summary>Lets the back key (Escape) press <paramref name="button"/> while it is up.</summary>
    public static void MakeBackButton(Transform? button)
    {
        // A null transform is ignored, and a second call for the same button adds nothing.
        if (button != null && button.SceneObject.Get<BackButton>() == null) button.SceneObject.Attach<BackButton>();
    }

    private static UiToggleGroup CarList(Transform root)
    {
        var card = UiKit.Card(root, CarListName).AtTopLeft(48f, 190f, 400f, 840f);
        Label(card.Transform, "Heading", "menu_cars", UiStyle.HeadingSize, true).Rect.AtTopLeft(28f, 18f, 340f, 46f);
        var scroll = UiKit.ScrollList(card.Transform, "Cars", out var content, 12f);
        // The margin of 76 clears the heading, which ends 18 + 46 = 64 below the card's top.
        scroll.Get<UiRect>()!.Fill(16f, 16f, 16f, 76f);
        var group = content.SceneObject.Attach<UiToggleGroup>();
        // One car is to stay chosen here, unlike in the mode panel, where the group may be empty.
        group.AllowNone = false;
        // An empty catalogue still gives one button, since Max(0, 1) is 1. With six cars the index
        // runs from 0 to 5 and the names from "Car 1" to "Car 6".
        var count = Math.Max(CarSettings.Instance.cars.Count, 1);
        for (var i = 0; i < count; i++) CarButton(content.Transform, i, group);
        return group;
    }

    /// <summary>
    /// Stacks the button from back to front: plate, picture, glow, current-car mark, lock badge.
    /// Both pictures start without an image, and the button is not told its car here: only its name
    /// and its place in the list carry the index.
    /// </summary>
    private static void CarButton(Transform parent, int index, UiToggleGroup group)
    {
        var rect = UiKit.Element(CarButtonName + (index + 1), parent);
        rect.SceneObject.Attach<UiLayoutSize>().PreferredHeight = CarButtonHeight;
        // The plate fills the button and takes the presses, so the margins around the picture
        // respond too.
        var plate = UiKit.Image(rect.Transform, "Plate", UiSprites.Rounded, UiStyle.Row, hit: true);
        plate.Rect.Fill();
        var picture = UiKit.Image(rect.Transform, "Icon", null, Color.White);
        picture.Rect.Fill(12f, 10f, 12f, 10f);
        picture.KeepAspect = true;
        // The checkmark is the car's picture again, warmed, over the plain one.
        var glow = UiKit.Image(rect.Transform, "Glow", null, new Color(1f, 0.78f, 0.5f, 0.5f));
        // Margins and aspect rule must match the picture's, or the warm tint would not line up
        // with the car beneath it.
        glow.Rect.Fill(12f, 10f, 12f, 10f);
        glow.KeepAspect = true;
        var toggle = rect.SceneObject.Attach<UiToggle>();
        toggle.TintTarget = picture;
        // The glow follows the toggle's own state, while the Current group below is handed to the
        // holder, so the chosen car and the current car can be marked separately.
        toggle.Graphic = glow;
        toggle.Colors = UiStyle.Controls;
        toggle.Group = group;

        var holder = rect.SceneObject.Attach<CarToggleHolder>();
        var current = UiKit.Element("Current", rect.Transform).Fill();
        UiKit.Image(current.Transform, "Frame", UiSprites.Outline, UiStyle.Accent).Rect.Fill();
        var mark = UiKit.Image(current.Transform, "Badge", UiSprites.Circle, UiStyle.Good);
        mark.Rect.AtTopLeft(10f, 10f, 40f, 40f);
        UiKit.Image(mark.Transform, "Check", UiSprites.Check, UiStyle.TextOnAccent).Rect.Fill(4f, 4f, 4f, 4f);
        var markGroup = current.SceneObject.Attach<GUIGroup>();
        markGroup.fadeDuration = 0.15f;
        holder.defaultCarCheckmark = markGroup;
        var badge = UiKit.Image(rect.Transform, "Locked", UiSprites.Circle, new Color(0.05f, 0.06f, 0.08f, 0.85f));
        badge.Rect.AtTopLeft(306f, 8f, 48f, 48f);
        UiKit.Image(badge.Transform, "Lock", MapIcons.Get(MapIconKind.Lock, 34f), UiStyle.AccentLight).Rect.Centered(34f, 34f);
        // Starts off, so no lock shows unless the holder's badge is switched on.
        badge.SceneObject.SetLive(false);
        holder.lockBadge = badge.SceneObject;
    }

    private static void Figures(Transform root, MainMenuUI ui)
    {
        var card = UiKit.Card(root, "Figures").Centered(820f, 120f, 0f, 0f);
        // Anchors and pivot replace the placement made by Centered but keep its size of 820 by
        // 120: the card's lower edge ends up 40 above the bottom of the screen.
        card.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        card.Pivot = new Vector2(0.5f, 0f);
        card.AnchorOffset = new Vector2(0f, 40f);
        // The columns span 20 to 320, 340 to 560 and 580 to 800, leaving 20 between them and at
        // both sides of the 820-wide card.
        ui.engineTypeText = Figure(card.Transform, "Engine", "menu_engine", 20f, 300f);
        ui.powerText = Figure(card.Transform, "Power", "menu_power", 340f, 220f);
        ui.maxSpeedText = Figure(card.Transform, "Top Speed", "menu_top_speed", 580f, 220f);
    }

    /// <summary>
    /// Puts a fixed, localized caption over an empty value label and returns only the value, which
    /// the caller stores in MainMenuUI. The caption takes 16 to 48 from the card's top, the value
    /// 52 to 100.
    /// </summary>
    private static UiText Figure(Transform card, string name, string captionId, float x, float width)
    {
        Label(card, name + " Caption", captionId, UiStyle.SmallSize, false).Rect.AtTopLeft(x, 16f, width, 32f);
        var value = UiKit.Label(card, name, "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true);
        value.Rect.AtTopLeft(x, 52f, width, 48f);
        return value;
    }

    private static void Buttons(Transform root, GUIGroup modes, GameSettings settings, SocialHelper social, GUIGroup quitDialog)
    {
        var card = UiKit.Card(root, "Menu Buttons");
        card.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        card.Pivot = new Vector2(1f, 1f);
        card.SizeOffset = new Vector2(420f, 640f);
        // Hangs from the top-right corner, 190 down, level with the top of the car list.
        card.AnchorOffset = new Vector2(-48f, -190f);
        var play = Button(card.Transform, PlayButtonName, "menu_play", 30f, 120f, primary: true);
        // The target is given as an object and a method name; nameof makes the compiler catch a
        // renamed method.
        play.onClick.AddTarget(modes, nameof(GUIGroup.Show));
        LaunchSceneCanvas.Localized(play.SceneObject.GetBelow<UiText>(includeInactive: true)!, "menu_play").FontSize = UiStyle.TitleSize;
        // The workshop's screen binds this button when it is built.
        var workshop = Button(card.Transform, WorkshopButtonName, "menu_workshop", 170f, 78f);
        // Nothing here gives this button a target, so it starts out unpressable.
        workshop.Interactable = false;
        // From the workshop button down, each top lies 92 below the previous one: a height of 78
        // and a gap of 14. The last button ends at 538 + 78 = 616 of the card's 640.
        Button(card.Transform, SettingsButtonName, "menu_settings", 262f, 78f).onClick.AddTarget(settings, nameof(GameSettings.Show));
        Button(card.Transform, "Achievements Button", "menu_achievements", 354f, 78f).onClick.AddTarget(social, nameof(SocialHelper.ShowAchievements));
        Button(card.Transform, "Leaderboards Button", "menu_leaderboards", 446f, 78f).onClick.AddTarget(social, nameof(SocialHelper.ShowLeaderboards));
        var quit = Button(card.Transform, QuitButtonName, "menu_quit", 538f, 78f);
        quit.onClick.AddTarget(quitDialog, nameof(GUIGroup.Show));
        // The back key thus opens the quit question rather than ending the game at once.
        MakeBackButton(quit.Transform);
    }

    /// <summary>
    /// The rectangle suits the 420-wide menu card, leaving 30 at each side. The dialogs use this
    /// method for the style and localized label, then call AtTopLeft again, so the top and height
    /// they pass here are overwritten.
    /// </summary>
    private static UiButton Button(Transform card, string name, string id, float top, float height, bool primary = false)
    {
        var button = UiKit.Button(card, name, "", primary);
        button.Get<UiRect>()!.AtTopLeft(30f, top, 360f, height);
        // Inactive objects are included because the canvas is still off during the build; the
        // label must be found, since Localized writes to it straight away.
        LaunchSceneCanvas.Localized(button.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
        return button;
    }

    private static GUIGroup ModePanel(Transform root)
    {
        var panel = Modal(root, ModePanelName, 760f, 480f, out var card);
        Label(card, "Title", "menu_choose_mode", UiStyle.TitleSize, true).Rect.AtTopLeft(40f, 30f, 680f, 64f);
        var selection = panel.SceneObject.Attach<LevelSelection>();
        var group = card.SceneObject.Attach<UiToggleGroup>();
        // The group may have no choice, so neither mode has to be picked when the panel opens.
        group.AllowNone = true;
        var free = UiKit.Segment(card, FreeRideName, "", group);
        free.Get<UiRect>()!.AtTopLeft(40f, 130f, 330f, 150f);
        LaunchSceneCanvas.Localized(free.SceneObject.GetBelow<UiText>(includeInactive: true)!, "menu_free_ride");
        var freeLevel = free.SceneObject.Attach<LevelSelectionToggle>();
        freeLevel.level = SceneCatalog.GameIndex;
        var online = UiKit.Segment(card, OnlineName, "", group);
        // Two columns of 330 with a gap of 20 run from 40 to 370 and from 390 to 720, leaving 40
        // at each side of the 760-wide card. Back and Start below keep to the same columns.
        online.Get<UiRect>()!.AtTopLeft(390f, 130f, 330f, 150f);
        LaunchSceneCanvas.Localized(online.SceneObject.GetBelow<UiText>(includeInactive: true)!, "menu_online");
        var onlineLevel = online.SceneObject.Attach<LevelSelectionToggle>();
        onlineLevel.level = SceneCatalog.GameIndex;
        // Both modes load the same scene, so this flag is what tells an online game from a free
        // ride.
        onlineLevel.online = true;

        var start = Button(card, StartButtonName, "button_start", 320f, 100f, primary: true);
        start.Get<UiRect>()!.AtTopLeft(390f, 330f, 330f, 100f);
        start.onClick.AddTarget(selection, nameof(LevelSelection.LoadSelectedLevel));
        selection.startButton = start;
        var back = Button(card, BackButtonName, "button_back", 330f, 100f);
        back.Get<UiRect>()!.AtTopLeft(40f, 330f, 330f, 100f);
        back.onClick.AddTarget(panel, nameof(GUIGroup.Hide));
        MakeBackButton(back.Transform);
        return panel;
    }

    /// <summary>
    /// Offers no way out but accepting: there is no cancel button and none that answers the back
    /// key. Accept calls MainMenuUI instead of hiding the panel directly, which leaves closing it
    /// to that handler.
    /// </summary>
    private static GUIGroup PrivacyPanel(Transform root, MainMenuUI ui)
    {
        var panel = Modal(root, PrivacyPanelName, 980f, 560f, out var card);
        Label(card, "Title", "privacy_title", UiStyle.TitleSize, true).Rect.AtTopLeft(40f, 30f, 900f, 64f);
        var body = Label(card, "Text", "privacy_text", UiStyle.BodySize, false);
        // A label that is not bold comes in the dim colour, so running text is set back to the
        // full one; wrapping keeps it within the 900-wide block.
        body.Color = UiStyle.Text;
        body.Wrap = TextWrap.Wrap;
        body.Alignment = UiAlign.TopLeft;
        body.Rect.AtTopLeft(40f, 120f, 900f, 280f);
        var accept = Button(card, AcceptButtonName, "privacy_accept", 0f, 90f, primary: true);
        accept.Get<UiRect>()!.AtTopLeft(620f, 430f, 320f, 90f);
        accept.onClick.AddTarget(ui, nameof(MainMenuUI.OnPrivacyPolicyAccepted));
        return panel;
    }

    private static GUIGroup QuitDialog(Transform root, MenuQuit quit)
    {
        var panel = Modal(root, QuitDialogName, 640f, 300f, out var card);
        Label(card, "Title", "menu_quit_question", UiStyle.TitleSize, true).Rect.AtTopLeft(40f, 40f, 560f, 64f);
        var yes = Button(card, QuitYesName, "menu_quit_yes", 0f, 90f, primary: true);
        yes.Get<UiRect>()!.AtTopLeft(330f, 170f, 270f, 90f);
        yes.onClick.AddTarget(quit, nameof(MenuQuit.Quit));
        var no = Button(card, QuitNoName, "menu_quit_no", 0f, 90f);
        no.Get<UiRect>()!.AtTopLeft(40f, 170f, 270f, 90f);
        no.onClick.AddTarget(panel, nameof(GUIGroup.Hide));
        // No answers the back key, not Yes, so the key backs out of the question instead of
        // confirming it.
        MakeBackButton(no.Transform);
        return panel;
    }

    /// <summary>A hidden dialog: a dimmed screen that takes every press and a card in its middle.</summary>
    private static GUIGroup Modal(Transform root, string name, float width, float height, out Transform card)
    {
        var panel = UiKit.Element(name, root).Fill();
        // The dim layer has to come before the card, or it would cover the card and take its
        // presses.
        UiKit.Image(panel.Transform, "Dim", null, new Color(0.02f, 0.03f, 0.05f, 0.72f), hit: true).Rect.Fill();
        card = UiKit.Card(panel.Transform, "Card").Centered(width, height).Transform;
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.18f;
        group.useScale = false;
        // The panel keeps its own off state when the canvas is switched on, so the dialog stays
        // hidden, and what is attached to it asleep, until it is shown through the returned group.
        panel.SceneObject.SetLive(false);
        return group;
    }

    /// <summary>
    /// The bold flag picks the colour as well as the weight: true gives the full text colour, false
    /// the dim one.
    /// </summary>
    private static UiText Label(Transform parent, string name, string id, int size, bool bold) =>
        LaunchSceneCanvas.Localized(UiKit.Label(parent, name, "", size, bold ? UiStyle.Text : UiStyle.TextDim, UiAlign.Left, bold), id);
}
