/*
 * Builds the whole workshop screen in code and hands its parts to one MainMenuTuningUI, whose
 * methods the buttons call. Build makes the canvas asleep, then calls one helper per region; the
 * category helpers take a Category from that object and store their panel's group in it. The
 * panels share Card, OptionRow and Apply, and OptionRow fills itself through Option and Badge.
 * Later siblings lie over earlier ones, so the drag area comes first and the dialogs last.
 * MainMenuScene wakes the canvas only after the menu's controller object is live.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.garage;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.ui;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The workshop's screen in the main menu: the category tabs down the left, the balance and Done at
/// the top right, the entry panel with the car's statistics and the ten upgrade selectors at the right
/// and the chosen upgrade's levels along the bottom, and one panel per category (option lists along
/// the bottom, colour pickers at the right, two sliders, the plate field), each with its apply and back
/// buttons; over it all the no-video dialog and the preloader. The menu's own page hides while it is open.
/// </summary>
public static class MainMenuWorkshopCanvas
{
    public const string CanvasName = "Workshop Canvas";
    public const string RootName = "Workshop";
    public const string ExitButtonName = "Workshop Done";
    public const string BackButtonName = "Category Back";
    public const string ApplyButtonName = "Apply Button";
    /// <summary>
    /// A prefix: Option adds the index plus one, giving "Option 1" to "Option 10" in a full list.
    /// Tabs and upgrade selectors add their id in the same way.
    /// </summary>
    public const string OptionName = "Option ";
    public const string TabName = "Tab ";
    public const string SelectorName = "Upgrade ";
    public const string NoVideoName = "No Video Dialog";
    public const string BalanceName = "Balance";
    public const string TryDoorsName = "Try Doors";

    /// <summary>Enough option buttons for the longest list (the shared rims).</summary>
    public const int ListButtons = 10;

    /// <summary>Enough level buttons for the longest upgrade.</summary>
    public const int UpgradeButtons = 6;

    public const float OptionWidth = 176f;
    /// <summary>
    /// Also sets the height of the scrolling window in OptionRow and the place of the locked text
    /// in Option, so a taller option needs no change there, but the 300 high cards must still hold
    /// it.
    /// </summary>
    public const float OptionHeight = 196f;

    private static readonly Color Previewed = UiStyle.Accent;
    private static readonly Color SavedColour = UiStyle.Good;
    /// <summary>
    /// Used twice: as the colour MainMenuTuningUI gets for an ordinary button, and as the first
    /// colour of each option's frame, so a new option already looks unselected.
    /// </summary>
    private static readonly Color Plain = UiStyle.PanelBorder;

    // Tab and heading ids by category, the tabs in their order down the column.
    private static readonly (string Id, Func<MainMenuTuningUI, MainMenuTuningUI.Category> Of)[] Tabs =
    [
        ("workshop_tab_paint", u => u.chasisColor),
        ("workshop_tab_material", u => u.chasisMaterial),
        ("workshop_tab_rims", u => u.wheels),
        ("workshop_tab_rim_paint", u => u.wheelsColor),
        ("workshop_tab_ride_height", u => u.clirrens),
        ("workshop_tab_camber", u => u.camber),
        ("workshop_tab_glass", u => u.glassColor),
        ("workshop_tab_doors", u => u.doors),
        ("workshop_tab_kits", u => u.improvements),
        ("workshop_tab_plate", u => u.number),
    ];

    /// <summary>
    /// The order sets each selector's place in the two-column grid. The category id also makes the
    /// button's name, its text id and its icon, so a new entry needs a "workshop_up_" text and an
    /// icon as well as a method.
    /// </summary>
    private static readonly (string Category, string Method)[] Upgrades =
    [
        (TuningConfig.ID_PISTONS, nameof(MainMenuTuningUI.ShowPistons)),
        (TuningConfig.ID_CYLINDERS, nameof(MainMenuTuningUI.ShowCylinders)),
        (TuningConfig.ID_CLUTCH, nameof(MainMenuTuningUI.ShowClutch)),
        (TuningConfig.ID_GEAR_BOX, nameof(MainMenuTuningUI.ShowGearBox)),
        (TuningConfig.ID_EXHAUST, nameof(MainMenuTuningUI.ShowExhaust)),
        (TuningConfig.ID_FUEL_SYSTEM, nameof(MainMenuTuningUI.ShowFuelSystem)),
        (TuningConfig.ID_AIR_SYSTEM, nameof(MainMenuTuningUI.ShowAirSystem)),
        (TuningConfig.ID_TURBO, nameof(MainMenuTuningUI.ShowTurbo)),
        (TuningConfig.ID_BRAKES, nameof(MainMenuTuningUI.ShowBrakes)),
        (TuningConfig.ID_WEIGHT_REDUCTION, nameof(MainMenuTuningUI.ShowWeightReduction)),
    ];

    /// <summary>Builds the workshop's canvas, asleep; the menu wakes it once its controller stands.</summary>
    public static MainMenuTuningUI Build(UiCanvas menuCanvas, UiButton workshopButton)
    {
        var canvas = UiKit.Canvas(CanvasName, 10);
        // Asleep before anything is attached, so the components below do not start running while
        // their fields are still empty.
        canvas.SceneObject.SetLive(false);
        var ui = canvas.SceneObject.Attach<MainMenuTuningUI>();
        ui.currentButttonColor = Previewed;
        ui.selectedButtonColor = SavedColour;
        ui.defaultButtonColor = Plain;

        var root = UiKit.Element(RootName, canvas.Transform).Fill();
        var shown = root.SceneObject.Attach<GUIGroup>();
        shown.fadeDuration = 0.2f;
        // The root starts hidden inside the canvas, so waking the canvas does not by itself open
        // the workshop. Its group goes into showUI and the menu page's group into hideUI, which
        // lets the two swap.
        root.SceneObject.SetLive(false);
        ui.showUI.Add(shown);
        // The menu's page (title, car list, buttons, figures and its dialogs) makes way for the workshop.
        var menuPage = menuCanvas.SceneObject.Get<GUIGroup>() ?? menuCanvas.SceneObject.Attach<GUIGroup>();
        menuPage.fadeDuration = 0.2f;
        ui.hideUI.Add(menuPage);

        // Invisible but still hit by the pointer, it turns drags on empty screen into OnDrag
        // calls. It must stay the first child: made later, it would lie over the buttons and take
        // their presses.
        var drag = UiKit.Image(root.Transform, "Drag Area", null, Color.Clear, hit: true);
        drag.Rect.Fill();
        drag.SceneObject.Attach<PointerDragArea>().onDrag.AddTarget(ui, nameof(MainMenuTuningUI.OnDrag));

        Label(root.Transform, "Title", "workshop_title", 64, true).Rect.AtTopLeft(60f, 34f, 700f, 84f);
        Balance(root.Transform);
        var exit = UiKit.Button(root.Transform, ExitButtonName, "", primary: true);
        TopRight(exit.Get<UiRect>()!, 48f, 40f, 220f, 76f);
        // The canvas is asleep during the build, so the search for the button's text must include
        // inactive objects. The same holds for every GetBelow call here.
        LaunchSceneCanvas.Localized(exit.SceneObject.GetBelow<UiText>(includeInactive: true)!, "workshop_done");
        exit.onClick.AddTarget(ui, nameof(MainMenuTuningUI.OnExitTuning));
        // Done, each category's Back and the no-video OK are all registered as back buttons.
        // MainMenuKeys looks at the newest one, so the arrow keys change the car only while that
        // is the menu's quit button.
        MainMenuCanvas.MakeBackButton(exit.Transform);

        TabColumn(root.Transform, ui);
        EntryPanel(root.Transform, ui);
        // The category passed in is the link between panel and logic: Panel stores the new group
        // in it. The heading id also names the panel, so two panels must not share one.
        ListPanel(root.Transform, ui.chasisMaterial, "workshop_tab_material", ui);
        ListPanel(root.Transform, ui.wheels, "workshop_tab_rims", ui);
        ListPanel(root.Transform, ui.doors, "workshop_tab_doors", ui);
        ListPanel(root.Transform, ui.improvements, "workshop_tab_kits", ui);
        ColourPanel(root.Transform, ui.chasisColor, "workshop_tab_paint", ui);
        ColourPanel(root.Transform, ui.wheelsColor, "workshop_tab_rim_paint", ui);
        ColourPanel(root.Transform, ui.glassColor, "workshop_tab_glass", ui);
        SliderPanel(root.Transform, ui.clirrens, "workshop_tab_ride_height", ui);
        SliderPanel(root.Transform, ui.camber, "workshop_tab_camber", ui);
        PlatePanel(root.Transform, ui.number, ui);
        // Made after the panels so that the dialog, and then the preloader, cover everything else
        // on the screen.
        ui.noVideo = NoVideoDialog(root.Transform);
        ui.preloader = Preloader(root.Transform);

        // Enabled only here, when there is a finished screen for the click to open.
        workshopButton.Interactable = true;
        workshopButton.onClick.AddTarget(ui, nameof(MainMenuTuningUI.OnStartTuning));
        return ui;
    }

    // ---- top bar ----------------------------------------------------------------------------------

    private static void Balance(Transform root)
    {
        var pill = UiKit.Image(root, BalanceName, UiSprites.Rounded, UiStyle.Panel);
        pill.Kind = ImageKind.Sliced;
        // Done takes 48 to 268 from the right edge, so starting at 290 leaves a gap of 22.
        // Widening Done means moving this too.
        TopRight(pill.Rect, 290f, 40f, 300f, 76f);
        UiKit.Image(pill.Transform, "Border", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        var coin = UiKit.Image(pill.Transform, "Coin", UiSprites.Circle, UiStyle.AccentLight);
        coin.Rect.AtTopLeft(16f, 16f, 44f, 44f);
        UiKit.Label(coin.Transform, "Mark", "$", UiStyle.BodySize, UiStyle.TextOnAccent, UiAlign.Center, bold: true).Rect.Fill();
        var text = UiKit.Label(pill.Transform, "Amount", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Right, bold: true);
        // The left inset of 70 keeps long amounts clear of the coin, which ends at 60.
        text.Rect.Fill(70f, 0f, 20f, 0f);
        var money = pill.SceneObject.Attach<PlayerMoney>();
        var shown = pill.SceneObject.Attach<TextValue>();
        shown.text = text;
        // PlayerMoney reports the balance and TextValue writes it into the label, so the amount
        // stays empty until the first report.
        money.onMoneyUpdate.AddTarget(shown, nameof(TextValue.Show));
    }

    /// <summary>
    /// Places a rect by its distance from the parent's top right corner. Both offsets are negated
    /// because x grows to the right and y grows upwards: right 48 and top 40 become (-48, -40).
    /// Anchors and pivot are overwritten, so an earlier placement does not matter.
    /// </summary>
    private static void TopRight(UiRect rect, float right, float top, float width, float height)
    {
        rect.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        rect.Pivot = new Vector2(1f, 1f);
        rect.SizeOffset = new Vector2(width, height);
        rect.AnchorOffset = new Vector2(-right, -top);
    }

    /// <summary>
    /// Stretches a card along the bottom, 40 above the edge, keeping the given margins at any
    /// canvas width. The width is stored relative to the parent: margins 420 and 48 give -468 and a
    /// centre shift of 186. On a canvas 1920 wide the card is 1452 wide and runs from 420 to 1872.
    /// </summary>
    private static void BottomCard(UiRect card, float left, float right, float height)
    {
        card.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        card.Pivot = new Vector2(0.5f, 0f);
        card.SizeOffset = new Vector2(-(left + right), height);
        card.AnchorOffset = new Vector2((left - right) * 0.5f, 40f);
    }

    // ---- the tabs ---------------------------------------------------------------------------------

    private static void TabColumn(Transform root, MainMenuTuningUI ui)
    {
        var card = UiKit.Card(root, "Tabs").AtTopLeft(48f, 150f, 340f, 850f);
        Label(card.Transform, "Heading", "workshop_styling", UiStyle.HeadingSize, true).Rect.AtTopLeft(28f, 16f, 290f, 46f);
        for (var i = 0; i < Tabs.Length; i++)
        {
            // The table holds a selector instead of a category, because the categories belong to
            // one MainMenuTuningUI and do not exist when the static table is made.
            var (id, of) = Tabs[i];
            var tab = UiKit.Button(card.Transform, TabName + id, "", primary: false);
            // Ten tabs at a step of 76 end at 74 + 9 * 76 + 66 = 824, inside the 850 high card. An
            // eleventh would need a smaller step or a taller card.
            tab.Get<UiRect>()!.AtTopLeft(20f, 74f + i * 76f, 300f, 66f);
            LaunchSceneCanvas.Localized(tab.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
            // No click target is added here; the button is only handed to its category, unlike the
            // upgrade selectors, which are wired on the spot.
            of(ui).button = tab;
        }
    }

    // ---- the entry panel: statistics, upgrade selectors, the chosen upgrade's levels ---------------

    private static void EntryPanel(Transform root, MainMenuTuningUI ui)
    {
        var panel = Panel(root, "Entry Panel", ui.defaultCategory);
        // Looking a little lower lifts the car clear of the level row along the bottom.
        ui.defaultCategory.cameraRotationOffset = new Vector3(5f, 0f, 0f);
        var side = UiKit.Card(panel.Transform, "Performance");
        TopRight(side, 48f, 150f, 520f, 850f);
        Label(side.Transform, "Heading", "workshop_performance", UiStyle.HeadingSize, true).Rect.AtTopLeft(28f, 16f, 460f, 46f);
        Stats(side.Transform);
        // Made before the selectors because their click handlers capture it. The card it belongs
        // in does not exist yet, so it is moved there after the loop.
        var heading = UiKit.Label(panel.Transform, "Upgrade Heading", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true);
        for (var i = 0; i < Upgrades.Length; i++)
        {
            var (category, method) = Upgrades[i];
            var b = UiKit.Button(side.Transform, SelectorName + category, "", primary: false);
            // The remainder picks the column and the whole division the row: index 3 lands at x =
            // 264, y = 510. The last one, index 9, ends at 820 in the 850 high card.
            b.Get<UiRect>()!.AtTopLeft(20f + (i % 2) * 244f, 430f + (i / 2) * 80f, 236f, 70f);
            var label = LaunchSceneCanvas.Localized(b.SceneObject.GetBelow<UiText>(includeInactive: true)!, "workshop_up_" + category);
            // Indented by 64 to clear the icon, which ends at 60.
            label.Rect.Fill(64f, 4f, 8f, 4f);
            label.Alignment = UiAlign.Left;
            label.FontSize = UiStyle.SmallSize;
            UiKit.Image(b.Transform, "Icon", TuningIcons.Upgrade(category), UiStyle.Text).Rect.AtTopLeft(12f, 11f, 48f, 48f);
            // Declared inside the loop so that each handler keeps its own id. The text is looked
            // up at the click, so the heading follows the language in use at that time.
            var id = "workshop_up_" + category;
            b.onClick.Subscribe(() => heading.Text = LocalizationWizard.TextLocalization.Localize(id));
            b.onClick.AddTarget(ui, method);
        }

        var list = UiKit.Card(panel.Transform, "Upgrade Levels");
        // The margins keep 32 clear on both sides: the tab column ends at 48 + 340 = 388, and the
        // performance card reaches 48 + 520 = 568 from the right.
        BottomCard(list, 420f, 600f, 300f);
        // Passing false keeps no world position, and the placement on the next line is then
        // relative to the card.
        heading.Transform.SetParent(list.Transform, false);
        heading.Rect.AtTopLeft(28f, 14f, 600f, 46f);
        var hint = Label(list.Transform, "Hint", "workshop_pick_upgrade", UiStyle.BodySize, false);
        hint.Rect.Fill(28f, 0f, 28f, 0f);
        hint.Alignment = UiAlign.Center;
        var options = OptionRow(list.Transform, UpgradeButtons, 290f, upgrades: true);
        Apply(list.Transform);
        // Comes last because it takes the option row, the hint and the heading, which share the
        // card, together with the ui whose upgrades they show.
        list.SceneObject.Attach<WorkshopUpgradeList>().Wire(ui, options.SceneObject, hint.SceneObject, heading);
    }

    private static void Stats(Transform card)
    {
        var stats = UiKit.Element("Stats", card).AtTopLeft(24f, 70f, 472f, 340f);
        var ui = stats.SceneObject.Attach<CarStatsUI>();
        // Scaled to the catalogue: the quickest stock car fills about two thirds of each bar.
        ui.maxSpeedTreshold = 300f;
        ui.accelerationTreshold = 2f;
        ui.brakingTreshold = 20f;
        ui.diffPositiveColor = UiStyle.Good;
        ui.diffNegativeColor = new Color(1f, 0.32f, 0.28f);
        ui.sliderTextGradient = ColorGradient.Between(UiStyle.AccentLight, UiStyle.Good);
        ui.maxSpeed = Bar(stats.Transform, "workshop_stat_speed", 0);
        ui.acceleration = Bar(stats.Transform, "workshop_stat_acceleration", 1);
        ui.handling = Bar(stats.Transform, "workshop_stat_handling", 2);
        ui.braking = Bar(stats.Transform, "workshop_stat_braking", 3);
        // Four bars at a step of 66 use the space down to 264, so the rating begins just below
        // them.
        Label(stats.Transform, "Rating Caption", "workshop_rating", UiStyle.BodySize, false).Rect.AtTopLeft(0f, 276f, 240f, 50f);
        ui.ratingText = UiKit.Label(stats.Transform, "Rating", "", UiStyle.TitleSize, UiStyle.AccentLight, UiAlign.Right, bold: true);
        ui.ratingText.Rect.AtTopLeft(240f, 266f, 232f, 64f);
        // Attached after the bars, thresholds and rating text are set, so it is handed a complete
        // CarStatsUI.
        stats.SceneObject.Attach<WorkshopStats>().stats = ui;
    }

    /// <summary>
    /// Builds one row, 66 high: caption, change and value side by side on top and the bar below.
    /// Row 3 starts at 198 and its track ends at 250. The row number is the only thing that keeps
    /// bars apart, so each call needs its own.
    /// </summary>
    private static CarStatsUI.SliderConfig Bar(Transform parent, string id, int row)
    {
        var y = row * 66f;
        Label(parent, id, id, UiStyle.SmallSize, false).Rect.AtTopLeft(0f, y, 260f, 30f);
        var config = new CarStatsUI.SliderConfig();
        config.sliderText = UiKit.Label(parent, id + " Value", "", UiStyle.SmallSize, UiStyle.Text, UiAlign.Right, bold: true);
        config.sliderText.Rect.AtTopLeft(372f, y, 100f, 30f);
        config.diffText = UiKit.Label(parent, id + " Change", "", UiStyle.SmallSize, UiStyle.Good, UiAlign.Right, bold: true);
        config.diffText.Rect.AtTopLeft(240f, y, 130f, 30f);
        var track = UiKit.Image(parent, id + " Track", UiSprites.RoundedSmall, UiStyle.Field);
        track.Kind = ImageKind.Sliced;
        track.Rect.AtTopLeft(0f, y + 34f, 472f, 18f);
        // The change bar is made first and therefore lies under the value bar, so it is seen only
        // where its fill reaches past the value's.
        config.diffSlider = BarSlider(track.Transform, "Change", UiStyle.Good, out var diffFill);
        config.diffImage = diffFill;
        config.slider = BarSlider(track.Transform, "Value", UiStyle.Text, out _);
        return config;
    }

    /// <summary>
    /// Makes a slider used purely as a gauge: it cannot be dragged, has no handle, and shows its
    /// value by sizing the fill. The fill is also returned so that the change bar can be recoloured
    /// for a gain or a loss.
    /// </summary>
    private static UiSlider BarSlider(Transform track, string name, Color colour, out UiImage fill)
    {
        var rect = UiKit.Element(name, track).Fill();
        var slider = rect.SceneObject.Attach<UiSlider>();
        slider.Interactable = false;
        fill = UiKit.Image(rect.Transform, "Fill", UiSprites.RoundedSmall, colour);
        fill.Kind = ImageKind.Sliced;
        fill.Rect.Fill();
        slider.FillArea = fill.Rect;
        return slider;
    }

    // ---- the category panels ----------------------------------------------------------------------

    private static UiRect Panel(Transform root, string name, MainMenuTuningUI.Category category)
    {
        var panel = UiKit.Element(name, root).Fill();
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.15f;
        // This is how MainMenuTuningUI reaches the panel. Calling Panel twice for one category
        // would replace the first group and leave its panel out of reach.
        category.ui = group;
        return panel;
    }

    /// <summary>
    /// Makes the heading and Back button common to the category cards and leaves the card's own
    /// position to the caller, which uses BottomCard or TopRight.
    /// </summary>
    private static UiRect Card(Transform panel, string headingId, MainMenuTuningUI ui)
    {
        var card = UiKit.Card(panel, "Card");
        Label(card.Transform, "Heading", headingId, UiStyle.HeadingSize, true).Rect.AtTopLeft(28f, 14f, 600f, 46f);
        var back = UiKit.Button(card.Transform, BackButtonName, "", primary: false);
        back.Get<UiRect>()!.AtTopLeft(0f, 0f, 1f, 1f);
        var rect = back.Get<UiRect>()!;
        TopRight(rect, 20f, 14f, 160f, 56f);
        LaunchSceneCanvas.Localized(back.SceneObject.GetBelow<UiText>(includeInactive: true)!, "workshop_back");
        back.onClick.AddTarget(ui, nameof(MainMenuTuningUI.OnExitCategoryPressed));
        MainMenuCanvas.MakeBackButton(back.Transform);
        return card;
    }

    private static void ListPanel(Transform root, MainMenuTuningUI.Category category, string headingId, MainMenuTuningUI ui)
    {
        var panel = Panel(root, headingId + " Panel", category);
        var card = Card(panel.Transform, headingId, ui);
        BottomCard(card, 420f, 48f, 300f);
        OptionRow(card.Transform, ListButtons, 290f, upgrades: false);
        Apply(card.Transform);
        // A reference comparison picks out the one list that has something to try; materials, rims
        // and kits end here.
        if (category != ui.doors) return;
        var trial = UiKit.Button(card.Transform, TryDoorsName, "", primary: false);
        // Back covers 20 to 180 from the right edge, so 196 puts this button beside it with a gap
        // of 16.
        TopRight(trial.Get<UiRect>()!, 196f, 14f, 200f, 56f);
        LaunchSceneCanvas.Localized(trial.SceneObject.GetBelow<UiText>(includeInactive: true)!, "workshop_try_doors");
        // The preview component is attached to the button's own object and becomes the click's
        // target in the same step.
        trial.onClick.AddTarget(trial.SceneObject.Attach<DoorPreview>(), nameof(DoorPreview.Toggle));
    }

    private static void ColourPanel(Transform root, MainMenuTuningUI.Category category, string headingId, MainMenuTuningUI ui)
    {
        var panel = Panel(root, headingId + " Panel", category);
        var card = Card(panel.Transform, headingId, ui);
        // Stands where the performance card stands on the entry panel, leaving the middle of the
        // screen free for the car being painted.
        TopRight(card, 48f, 150f, 520f, 720f);
        UiKit.ColorPicker(card.Transform, "Picker", 420f).Get<UiRect>()!.AtTopLeft(50f, 90f, 420f, 420f);
        var apply = Apply(card.Transform);
        // Replaces the bottom right placement made by Apply with one under the picker. The height
        // cannot go much below 120, because the price and video strips inside end at 76 + 42 =
        // 118.
        apply.AtTopLeft(50f, 560f, 420f, 120f);
    }

    private static void SliderPanel(Transform root, MainMenuTuningUI.Category category, string headingId, MainMenuTuningUI ui)
    {
        var panel = Panel(root, headingId + " Panel", category);
        var card = Card(panel.Transform, headingId, ui);
        BottomCard(card, 420f, 48f, 300f);
        // The first pass makes the front row and the second the rear. They start at 90 and 186,
        // and the second ends at 256 in the 300 high card.
        for (var i = 0; i < 2; i++)
        {
            var y = 90f + i * 96f;
            Label(card.Transform, i == 0 ? "Front Caption" : "Rear Caption", i == 0 ? "workshop_front" : "workshop_rear", UiStyle.BodySize, false).Rect.AtTopLeft(28f, y + 10f, 180f, 50f);
            // Runs from 0 to 1 and starts in the middle, so the slider gives a share of the range
            // and not a height or an angle.
            UiKit.Slider(card.Transform, i == 0 ? "Front Slider" : "Rear Slider", 0f, 1f, 0.5f).Get<UiRect>()!.AtTopLeft(210f, y, 760f, 70f);
        }
        Apply(card.Transform);
    }

    private static void PlatePanel(Transform root, MainMenuTuningUI.Category category, MainMenuTuningUI ui)
    {
        var panel = Panel(root, "Plate Panel", category);
        var card = Card(panel.Transform, "workshop_tab_plate", ui);
        BottomCard(card, 420f, 48f, 300f);
        var field = UiKit.TextField(card.Transform, "Plate Field", "");
        field.Get<UiRect>()!.AtTopLeft(28f, 110f, 560f, 96f);
        // Takes the limit from TuningState, so the field cannot accept a plate longer than the
        // length defined there.
        field.MaxLength = TuningState.MaxPlateLength;
        // The cast relies on the field's placeholder being a UiText and throws if it is anything
        // else.
        LaunchSceneCanvas.Localized((UiText)field.Placeholder!, "workshop_plate_hint");
        field.TextLabel!.FontSize = UiStyle.TitleSize;
        Label(card.Transform, "Plate Note", "workshop_plate_note", UiStyle.SmallSize, false).Rect.AtTopLeft(28f, 220f, 700f, 40f);
        Apply(card.Transform);
    }

    // ---- option buttons and the apply button ------------------------------------------------------

    private static UiRect OptionRow(Transform card, int count, float cardHeight, bool upgrades)
    {
        var scroll = UiKit.Element("Options", card);
        scroll.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        scroll.Pivot = new Vector2(0f, 0f);
        // The width is the card's less 300. With the left offset of 20 that leaves 280 on the
        // right, enough for the apply button's 240 plus its margin of 22. The extra 16 in height
        // is taken up by the row's padding of 8 above and below.
        scroll.SizeOffset = new Vector2(-300f, OptionHeight + 16f);
        scroll.AnchorOffset = new Vector2(20f, 18f);
        var view = scroll.SceneObject.Attach<UiScrollView>();
        view.Vertical = false;
        var viewport = UiKit.Element("Viewport", scroll.Transform).Fill();
        viewport.SceneObject.Attach<UiRectMask>();
        var content = UiKit.Element("Content", viewport.Transform);
        // Pinned to the viewport's left edge and stretched to its height, so the content can grow
        // only to the right, which is the one direction that scrolls.
        content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeOffset = Vector2.Zero;
        var row = content.SceneObject.Attach<UiRowLayout>();
        row.Spacing = 14f;
        row.Padding = new UiPadding(4f, 4f, 8f, 8f);
        row.StretchChildHeight = true;
        var fit = content.SceneObject.Attach<UiFitContent>();
        // The width follows the options: ten need 10 * 176 + 9 * 14 + 8 = 1894 and six need 1134.
        // The height is left free because the anchors already set it.
        fit.WidthFit = FitMode.PreferredSize;
        fit.HeightFit = FitMode.Free;
        view.Content = content;
        view.Viewport = viewport;
        // All the buttons are made up front and the number is fixed, so a list longer than the
        // count needs the constant raised.
        for (var i = 0; i < count; i++) Option(content.Transform, i, upgrades);
        _ = cardHeight;
        return scroll;
    }

    /// <summary>
    /// Builds one option from back to front: plate, frame, icon, badges and locked cover. It then
    /// gives the changeable parts to a ServiceButton, which serves rims, doors and upgrade levels
    /// alike. Names count from 1 while the index counts from 0.
    /// </summary>
    private static void Option(Transform parent, int index, bool upgrade)
    {
        var rect = UiKit.Element(OptionName + (index + 1), parent);
        rect.SceneObject.Attach<UiLayoutSize>().PreferredWidth = OptionWidth;
        var plate = UiKit.Image(rect.Transform, "Plate", UiSprites.Rounded, UiStyle.Row, hit: true);
        plate.Kind = ImageKind.Sliced;
        plate.Rect.Fill();
        var button = rect.SceneObject.Attach<UiButton>();
        // Only the plate takes the button's state colours; the frame is kept apart because its
        // colour marks the selected or saved option.
        button.TintTarget = plate;
        button.Colors = UiStyle.Controls;
        var press = rect.SceneObject.Attach<ButtonPressAnimation>();
        press.button = rect;
        press.pressedScale = new Vector3(0.95f, 0.95f, 1f);
        var frame = UiKit.Image(rect.Transform, "Frame", UiSprites.Outline, Plain);
        frame.Rect.Fill();
        var icon = UiKit.Image(rect.Transform, "Icon", null, Color.White);
        // The bottom inset of 58 clears the badge, which reaches up to 50. An upgrade also needs
        // 44 at the top for its caption, which ends at 40; other options use 16 and get a larger
        // icon.
        icon.Rect.Fill(18f, 58f, 18f, upgrade ? 44f : 16f);
        icon.KeepAspect = true;

        var s = rect.SceneObject.Attach<ServiceButton>();
        s.button = button;
        s.image = icon;
        s.frame = frame;
        // Only upgrade levels have a caption; for other options the field is left unset.
        if (upgrade)
        {
            s.caption = UiKit.Label(rect.Transform, "Level", "", UiStyle.SmallSize, UiStyle.Text, UiAlign.Center, bold: true);
            s.caption.Rect.AtTopLeft(8f, 8f, OptionWidth - 16f, 32f);
        }
        // The three badges fill the same strip and start asleep. Two awake together would cover
        // each other, so waking one means putting the others to sleep.
        s.money = Badge(rect.Transform, "Price", UiStyle.AccentLight, UiStyle.TextOnAccent, null);
        s.free = Badge(rect.Transform, "Free", UiStyle.Good, UiStyle.TextOnAccent, "workshop_free");
        s.ad = Badge(rect.Transform, "Video", UiStyle.Secondary, UiStyle.Text, "workshop_video");

        // Made last so that it dims the whole option, badges included, while the plate stays
        // faintly visible through it.
        var cover = UiKit.Image(rect.Transform, "Locked", UiSprites.Rounded, new Color(0.02f, 0.03f, 0.05f, 0.72f));
        cover.Kind = ImageKind.Sliced;
        cover.Rect.Fill();
        UiKit.Image(cover.Transform, "Lock", MapIcons.Get(MapIconKind.Lock, 56f), UiStyle.AccentLight).Rect.Centered(56f, 56f, 0f, 14f);
        s.lockedText = UiKit.Label(cover.Transform, "Text", "", UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Center);
        s.lockedText.Rect.AtTopLeft(8f, OptionHeight - 60f, OptionWidth - 16f, 40f);
        var group = cover.SceneObject.Attach<GUIGroup>();
        // Without a fade the cover comes and goes at once.
        group.fade = false;
        cover.SceneObject.SetLive(false);
        s.locked = group;
    }

    /// <summary>
    /// Makes one strip along the option's bottom, 24 narrower than the option: 152 for a width of
    /// 176. With a text id the wording is fixed and localized; with null, as for the price, the
    /// label stays empty for the ServiceButton to fill.
    /// </summary>
    private static ServiceButton.PriceConfig Badge(Transform parent, string name, Color colour, Color textColour, string? textId)
    {
        var badge = UiKit.Image(parent, name, UiSprites.RoundedSmall, colour);
        badge.Kind = ImageKind.Sliced;
        badge.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        badge.Rect.Pivot = new Vector2(0.5f, 0f);
        badge.Rect.SizeOffset = new Vector2(-24f, 40f);
        badge.Rect.AnchorOffset = new Vector2(0f, 10f);
        var text = UiKit.Label(badge.Transform, "Text", "", UiStyle.SmallSize, textColour, UiAlign.Center, bold: true);
        text.Rect.Fill(4f, 0f, 4f, 0f);
        if (textId != null) LaunchSceneCanvas.Localized(text, textId);
        badge.SceneObject.SetLive(false);
        return new ServiceButton.PriceConfig { ui = badge.Rect, text = text };
    }

    /// <summary>
    /// Builds the confirm button with its two alternative strips, price and video, and hands them
    /// to a ServiceApplyButton. No click target is added here. The rect is returned so that a
    /// caller can move the button, as ColourPanel does.
    /// </summary>
    private static UiRect Apply(Transform card)
    {
        var button = UiKit.Button(card, ApplyButtonName, "", primary: true);
        var rect = button.Get<UiRect>()!;
        rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(1f, 0f);
        rect.SizeOffset = new Vector2(240f, 130f);
        rect.AnchorOffset = new Vector2(-22f, 30f);
        var label = LaunchSceneCanvas.Localized(button.SceneObject.GetBelow<UiText>(includeInactive: true)!, "workshop_apply");
        label.FontSize = UiStyle.HeadingSize;
        // The larger inset is at the bottom and lifts the word above the strip that shows the
        // price or the video offer.
        label.Rect.Fill(8f, 48f, 8f, 8f);
        var apply = button.SceneObject.Attach<ServiceApplyButton>();

        var price = UiKit.Element("Price", rect.Transform).AtTopLeft(14f, 76f, 212f, 42f);
        var priceBack = UiKit.Image(price.Transform, "Back", UiSprites.RoundedSmall, new Color(0f, 0f, 0f, 0.22f));
        priceBack.Kind = ImageKind.Sliced;
        priceBack.Rect.Fill();
        apply.text = UiKit.Label(price.Transform, "Text", "", UiStyle.BodySize, UiStyle.TextOnAccent, UiAlign.Center, bold: true);
        apply.text.Rect.Fill();
        apply.price = Group(price);

        // Takes exactly the price strip's place, so the two are alternatives and both start
        // asleep.
        var ad = UiKit.Element("Video", rect.Transform).AtTopLeft(14f, 76f, 212f, 42f);
        var adBack = UiKit.Image(ad.Transform, "Back", UiSprites.RoundedSmall, UiStyle.Secondary);
        adBack.Kind = ImageKind.Sliced;
        adBack.Rect.Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(ad.Transform, "Text", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Center, bold: true), "workshop_watch_video").Rect.Fill();
        apply.ad = Group(ad);
        return rect;
    }

    /// <summary>
    /// Makes an element that can be switched on and off without a fade, and leaves it asleep. Call
    /// it once the element's children are in place.
    /// </summary>
    private static GUIGroup Group(UiRect rect)
    {
        var group = rect.SceneObject.Attach<GUIGroup>();
        group.fade = false;
        rect.SceneObject.SetLive(false);
        return group;
    }

    // ---- dialogs ----------------------------------------------------------------------------------

    private static GUIGroup NoVideoDialog(Transform root)
    {
        var panel = UiKit.Element(NoVideoName, root).Fill();
        // Covers the screen and takes pointer hits, so nothing behind the dialog can be pressed
        // while it is open.
        UiKit.Image(panel.Transform, "Dim", null, new Color(0.02f, 0.03f, 0.05f, 0.72f), hit: true).Rect.Fill();
        var card = UiKit.Card(panel.Transform, "Card").Centered(720f, 340f).Transform;
        Label(card, "Title", "workshop_no_video_title", UiStyle.TitleSize, true).Rect.AtTopLeft(40f, 30f, 640f, 64f);
        var body = Label(card, "Text", "workshop_no_video_text", UiStyle.BodySize, false);
        body.Wrap = TextWrap.Wrap;
        body.Alignment = UiAlign.TopLeft;
        body.Rect.AtTopLeft(40f, 110f, 640f, 100f);
        // Has to exist before the OK button is wired, since the click calls Hide on it.
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.15f;
        var ok = UiKit.Button(card, "No Video OK", "", primary: true);
        ok.Get<UiRect>()!.AtTopLeft(420f, 226f, 260f, 84f);
        LaunchSceneCanvas.Localized(ok.SceneObject.GetBelow<UiText>(includeInactive: true)!, "workshop_ok");
        ok.onClick.AddTarget(group, nameof(GUIGroup.Hide));
        MainMenuCanvas.MakeBackButton(ok.Transform);
        panel.SceneObject.SetLive(false);
        return group;
    }

    /// <summary>
    /// Builds the waiting screen. It has no button of its own, so it goes away only when code hides
    /// the returned group; until then its dim layer holds back presses on the workshop.
    /// </summary>
    private static GUIGroup Preloader(Transform root)
    {
        var panel = UiKit.Element("Preloader", root).Fill();
        UiKit.Image(panel.Transform, "Dim", null, new Color(0.02f, 0.03f, 0.05f, 0.6f), hit: true).Rect.Fill();
        var track = UiKit.Image(panel.Transform, "Spinner", UiSprites.Ring, UiStyle.Neutral);
        track.Rect.Centered(120f, 120f);
        var arc = UiKit.Image(track.Transform, "Arc", UiSprites.Ring, UiStyle.Accent);
        arc.Rect.Fill();
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        // A little over a quarter turn, about 101 degrees, drawn over the full grey ring. The
        // filled kind is needed for the fraction to count, and an arc is needed because a full
        // ring would not be seen to turn.
        arc.FillFraction = 0.28f;
        arc.SceneObject.Attach<LoadingSpinner>().SetSpinning(true);
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.15f;
        panel.SceneObject.SetLive(false);
        return group;
    }

    /// <summary>
    /// Makes a left-aligned label whose words come from a text id. The bold flag also picks the
    /// colour: bold headings use the bright text colour and the rest the dim one. The label is
    /// returned for the caller to place.
    /// </summary>
    private static UiText Label(Transform parent, string name, string id, int size, bool bold) =>
        LaunchSceneCanvas.Localized(UiKit.Label(parent, name, "", size, bold ? UiStyle.Text : UiStyle.TextDim, UiAlign.Left, bold), id);
}
