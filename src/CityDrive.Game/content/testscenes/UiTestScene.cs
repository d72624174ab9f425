/*
 * Fills one canvas with cards of controls and attaches a UiGalleryController to it as the target
 * of their events. The Build methods wire those events by method name and store in the
 * controller's fields the labels, images and panels it needs later. Order matters: the panels look
 * up a button by name, so the right column has to exist before them, and the status label is
 * stored near the end. Positions are mostly plain numbers from the parent's top-left corner,
 * applied through Placed and Heading.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The widget gallery: every control and panel kind of the interface on one screen, in the game's
/// style, usable with the mouse and the keyboard (Tab moves between controls, Enter presses, arrows
/// change a slider, B presses the orange button, Escape closes the open panel).
/// </summary>
public static class UiTestScene
{
    public const string SceneName = "ui-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    private static readonly string[] Languages = { "English", "Русский", "Deutsch", "Français", "Español", "Português", "Italiano", "Polski", "Türkçe", "Українська" };

    private static readonly string[] Cars =
    {
        "Roadster", "Hatchback", "Pickup", "Coupé", "Sedan", "Wagon", "Minivan", "Crossover", "Muscle", "Rally",
    };

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = UiKit.Canvas("Gallery Canvas");
        var root = canvas.Transform;
        var controller = canvas.SceneObject.Attach<UiGalleryController>();

        UiKit.Image(root, "Backdrop", UiSprites.Backdrop, Color.White).Rect.Fill();
        UiKit.Label(root, "Title", "CityDrive — interface gallery", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(60f, 34f, 1200f, 60f);
        UiKit.Label(root, "Subtitle", "Mouse or keyboard: Tab moves between controls, Enter presses, arrows change values, B presses the orange button, Esc closes a panel.",
            UiStyle.SmallSize, UiStyle.TextDim).Rect.AtTopLeft(62f, 94f, 1800f, 34f);

        // The three cards cover x 60 to 620, 660 to 1220 and 1260 to 1860, with gaps of 40, and
        // the status bar spans the same 60 to 1860. Nothing lays them out, so widening one card
        // means moving its neighbours by hand.
        BuildControls(root, controller);
        BuildList(root, controller);
        BuildRightColumn(root, controller);
        BuildPanels(root, controller);
        MessagePopup.Build(root);

        var statusBar = UiKit.Card(root, "Status Bar");
        statusBar.AtTopLeft(60f, 1000f, 1800f, 56f);
        // The field is empty until here, so a handler that fires while the cards above are being
        // built finds no status label yet.
        controller.status = UiKit.Label(statusBar.Transform, "Status", "Ready.", UiStyle.BodySize, UiStyle.TextDim);
        controller.status.Rect.Fill(24f, 0f, 24f, 0f);

        // The key is tied to the button by object name, so this string has to match the name given
        // in BuildControls.
        Engine.Interface.BindKey(Key.B, "Primary Button");
    }

    private static UiText Heading(Transform parent, string text, float y) =>
        Placed(UiKit.Label(parent, "Heading", text, UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), 32f, y, 500f, 40f);

    /// <summary>
    /// Returns the component with its own type, so a control can be created, placed and stored in
    /// one expression. The component's object must carry a UiRect: a null from Get is not checked,
    /// and AtTopLeft would throw.
    /// </summary>
    private static T Placed<T>(T component, float x, float y, float w, float h) where T : Component
    {
        var rect = component.Get<UiRect>()!;
        rect.AtTopLeft(x, y, w, h);
        return component;
    }

    private static void BuildControls(Transform root, UiGalleryController controller)
    {
        var card = UiKit.Card(root, "Controls Card").AtTopLeft(60f, 150f, 560f, 820f);
        var t = card.Transform;
        Heading(t, "Controls", 24f);

        var primary = Placed(UiKit.Button(t, "Primary Button", "Click me"), 32f, 82f, 170f, 64f);
        // The handler is passed as a string, so the compiler does not check that it suits the
        // event; nameof still catches a method renamed or removed on the controller.
        primary.onClick.AddTarget(controller, nameof(UiGalleryController.OnPrimaryClicked));
        var secondary = Placed(UiKit.Button(t, "Secondary Button", "Secondary", primary: false), 216f, 82f, 170f, 64f);
        secondary.onClick.AddTarget(controller, nameof(UiGalleryController.OnSecondaryClicked));
        var disabled = Placed(UiKit.Button(t, "Disabled Button", "Disabled", primary: false), 400f, 82f, 128f, 64f);
        disabled.Interactable = false;
        controller.clickCounter = Placed(UiKit.Label(t, "Click Counter", "Not clicked yet", UiStyle.SmallSize, UiStyle.TextDim), 34f, 152f, 480f, 30f);

        var allow = Placed(UiKit.CheckBox(t, "Allow Extra", "Extra button usable", on: false), 32f, 196f, 330f, 48f);
        var extra = Placed(UiKit.Button(t, "Extra Button", "Extra"), 376f, 190f, 152f, 60f);
        // Starts unusable to agree with the unticked box above, so change both starting states
        // together. The controller keeps the button so that the box's handler can reach it.
        extra.Interactable = false;
        extra.onClick.AddTarget(controller, nameof(UiGalleryController.OnExtraClicked));
        controller.extraButton = extra;
        allow.onValueChanged.AddTarget(controller, nameof(UiGalleryController.OnExtraAllowed));

        Placed(UiKit.Label(t, "Difficulty Label", "Difficulty", UiStyle.SmallSize, UiStyle.TextDim), 34f, 268f, 300f, 30f);
        var segments = UiKit.Element("Difficulty", t).AtTopLeft(32f, 300f, 496f, 58f);
        var group = segments.SceneObject.Attach<UiToggleGroup>();
        var row = segments.SceneObject.Attach<UiRowLayout>();
        row.Spacing = 8f;
        row.StretchChildWidth = true;
        string[] names = { "Easy", "Normal", "Hard" };
        string[] handlers = { nameof(UiGalleryController.OnEasy), nameof(UiGalleryController.OnNormal), nameof(UiGalleryController.OnHard) };
        // The two arrays run in parallel: handlers[i] belongs to names[i], so another level needs
        // an entry in both, at the same index.
        for (var i = 0; i < names.Length; i++)
        {
            var segment = UiKit.Segment(segments.Transform, names[i], names[i], group);
            segment.onValueChanged.AddTarget(controller, handlers[i]);
            // "Normal" is preselected through the quiet setter, because its handler is already
            // attached while the controller's status label does not exist yet.
            if (i == 1) segment.SetOnQuietly(true);
        }

        Placed(UiKit.Label(t, "Volume Label", "Engine volume", UiStyle.SmallSize, UiStyle.TextDim), 34f, 382f, 300f, 30f);
        var slider = Placed(UiKit.Slider(t, "Volume Slider", 0f, 1f, 0.35f), 26f, 414f, 420f, 44f);
        slider.onValueChanged.AddTarget(controller, nameof(UiGalleryController.OnSlider));
        var value = Placed(UiKit.Label(slider.Transform, "Value", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Right, bold: true), 0f, 0f, 80f, 44f);
        // Replaces the top-left anchor with the middle of the slider's right edge and puts the
        // pivot on the label's left, so the text begins 10 units past the slider. In the card that
        // is 26 + 420 + 10 = 456, and 80 units of width end at 536, inside the card's 560.
        value.Rect.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        value.Rect.Pivot = new Vector2(0f, 0.5f);
        value.Rect.AnchorOffset = new Vector2(10f, 0f);
        var percent = value.SceneObject.Attach<SliderText>();
        percent.type = SliderText.SliderTextType.PERCENT;
        percent.integerOnly = true;
        percent.format = "{0}%";
        controller.sliderValue = value;

        Placed(UiKit.Label(t, "Language Label", "Language", UiStyle.SmallSize, UiStyle.TextDim), 34f, 482f, 300f, 30f);
        var language = Placed(UiKit.DropDown(t, "Language", Languages), 32f, 514f, 496f, 58f);
        language.onValueChanged.AddTarget(controller, nameof(UiGalleryController.OnLanguage));
        controller.language = language;

        Placed(UiKit.Label(t, "Name Label", "Nickname", UiStyle.SmallSize, UiStyle.TextDim), 34f, 596f, 300f, 30f);
        var field = Placed(UiKit.TextField(t, "Name Field", "Type your nickname…"), 32f, 628f, 496f, 58f);
        field.MaxLength = 24;
        field.onValueChanged.AddTarget(controller, nameof(UiGalleryController.OnNameChanged));
        field.onEditDone.AddTarget(controller, nameof(UiGalleryController.OnNameDone));

        Placed(UiKit.Label(t, "Hint", "Hover, press and Tab through the controls: each state has its own look.", UiStyle.SmallSize, UiStyle.TextDim), 34f, 712f, 496f, 80f);
    }

    private static void BuildList(Transform root, UiGalleryController controller)
    {
        var card = UiKit.Card(root, "List Card").AtTopLeft(660f, 150f, 560f, 820f);
        var t = card.Transform;
        Heading(t, "Garage — 100 cars", 24f);
        var scroll = UiKit.ScrollList(t, "Car List", out var content);
        scroll.Rect().AtTopLeft(24f, 78f, 512f, 600f);
        scroll.onValueChanged.AddTarget(controller, nameof(UiGalleryController.OnListScrolled));
        content.Get<UiColumnLayout>()!.Padding = new UiPadding(4f, 4f, 4f, 4f);
        // Rows go under content, which carries the column layout, and not under the scroll list
        // itself; a row sets its height and leaves its place to the layout. At 66 units each, 100
        // rows need 6600 before padding and gaps, against a view 600 high.
        for (var i = 0; i < 100; i++)
        {
            var rowRect = UiKit.Element("Car " + (i + 1).ToString("000", CultureInfo.InvariantCulture), content.Transform);
            rowRect.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 66f;
            var background = rowRect.SceneObject.Attach<UiImage>();
            background.Sprite = UiSprites.RoundedSmall;
            background.Kind = ImageKind.Sliced;
            background.Color = i % 2 == 0 ? UiStyle.Row : UiStyle.RowAlternate;
            var rowButton = rowRect.SceneObject.Attach<UiButton>();
            rowButton.TintTarget = background;
            rowButton.Colors = UiStyle.Controls;
            rowButton.onClick.AddTarget(controller, nameof(UiGalleryController.OnRowClicked));
            // The hue moves on by 0.137 a row, so neighbours differ clearly, and % 1 wraps it: i =
            // 7 gives 0.959, while i = 8 gives 1.096, which becomes 0.096.
            var icon = UiKit.Image(rowRect.Transform, "Icon", UiSprites.Circle, Color.FromHsv(i * 0.137f % 1f, 0.55f, 0.95f));
            icon.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            icon.Rect.Pivot = new Vector2(0f, 0.5f);
            icon.Rect.SizeOffset = new Vector2(40f, 40f);
            icon.Rect.AnchorOffset = new Vector2(14f, 0f);
            // The ten car names repeat down the list: i = 9 gives "010  Rally" and i = 10 gives
            // "011  Roadster".
            var name = string.Format(CultureInfo.InvariantCulture, "{0:000}  {1}", i + 1, Cars[i % Cars.Length]);
            UiKit.Label(rowRect.Transform, "Name", name).Rect.Fill(70f, 0f, 150f, 0f);
            // The invariant culture fixes the thousands separator whatever the machine's regional
            // settings: "4,000 $" in the first row, "127,750 $" in the last, where i = 99.
            var price = string.Format(CultureInfo.InvariantCulture, "{0:N0} $", 4000 + i * 1250);
            UiKit.Label(rowRect.Transform, "Price", price, UiStyle.SmallSize, UiStyle.AccentLight, UiAlign.Right, bold: true).Rect.Fill(0f, 0f, 18f, 0f);
        }
        Placed(UiKit.Label(t, "Languages", "Привет, водитель! · Grüß Gott · Ça roule · ¡Buen viaje! · Żółw · Ürün", UiStyle.BodySize, UiStyle.Text), 28f, 694f, 510f, 76f);
        Placed(UiKit.Label(t, "Scroll Hint", "Drag or turn the wheel; pulled past an end it springs back.", UiStyle.SmallSize, UiStyle.TextDim), 28f, 772f, 510f, 40f);
    }

    private static void BuildRightColumn(Transform root, UiGalleryController controller)
    {
        var card = UiKit.Card(root, "Tools Card").AtTopLeft(1260f, 150f, 600f, 820f);
        var t = card.Transform;
        Heading(t, "Paint", 24f);
        var picker = Placed(UiKit.ColorPicker(t, "Paint Picker", 300f), 32f, 76f, 300f, 300f);
        picker.onValueChanged.AddTarget(controller, nameof(UiGalleryController.OnColor));
        var swatch = UiKit.Image(t, "Swatch", UiSprites.Rounded, Color.White);
        swatch.Rect.AtTopLeft(372f, 110f, 196f, 130f);
        controller.swatch = swatch;
        controller.swatchText = Placed(UiKit.Label(t, "Swatch Text", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Center, bold: true), 372f, 252f, 196f, 40f);
        // Set after the handler, the swatch and its text are in place, so a change event raised by
        // this line finds them ready.
        picker.Value = new Color(0.85f, 0.18f, 0.12f);

        Heading(t, "Fuel gauge", 400f);
        var gauge = UiKit.Gauge(t, "Fuel Gauge", UiStyle.Good);
        // UiKit.Gauge returns an element that lies inside another rect. The outer rect is the one
        // to place, and it carries the value label, so the two move together.
        var gaugeRect = gauge.Rect.ParentRect!.AtTopLeft(32f, 450f, 150f, 150f);
        // The starting level is written in three places: 0.35 on the volume slider, 0.35 here and
        // "35%" in the label below. Keep them equal, or the card opens with values that disagree.
        gauge.FillFraction = 0.35f;
        controller.gauge = gauge;
        controller.gaugeValue = UiKit.Label(gaugeRect.Transform, "Gauge Value", "35%", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Center, bold: true);
        controller.gaugeValue.Rect.Fill();
        Placed(UiKit.Label(t, "Gauge Hint", "Filled by the engine-volume slider.", UiStyle.SmallSize, UiStyle.TextDim), 204f, 500f, 360f, 60f);

        Heading(t, "Panels and messages", 630f);
        var pop = Placed(UiKit.Button(t, "Pop Panel Button", "Pop panel", primary: false), 32f, 684f, 170f, 60f);
        pop.onClick.AddTarget(controller, nameof(UiGalleryController.ShowPopPanel));
        var fly = Placed(UiKit.Button(t, "Fly Panel Button", "Fly panel", primary: false), 214f, 684f, 170f, 60f);
        fly.onClick.AddTarget(controller, nameof(UiGalleryController.ShowFlyPanel));
        var popup = Placed(UiKit.Button(t, "Popup Button", "Popup", primary: false), 396f, 684f, 172f, 60f);
        popup.onClick.AddTarget(controller, nameof(UiGalleryController.ShowPopup));
        var floating = Placed(UiKit.Button(t, "Floating Button", "+ Money"), 32f, 752f, 170f, 56f);
        floating.onClick.AddTarget(controller, nameof(UiGalleryController.SpawnFloating));

        var area = UiKit.Element("Floating Area", t).AtTopLeft(214f, 736f, 360f, 40f);
        controller.floatingArea = area;
        // A template is a pattern for copies, not a message on the screen. The controller and the
        // content registry receive this same object, so a change made here reaches both.
        var template = SceneObject.CreateTemplate("Floating Message");
        template.Attach<UiRect>().SizeOffset = new Vector2(360f, 44f);
        var text = template.Attach<UiText>();
        text.FontSize = UiStyle.HeadingSize;
        text.Font = UiStyle.Bold;
        text.Color = UiStyle.Good;
        text.Alignment = UiAlign.Left;
        // Keeps the message from catching the pointer: rising up to 90 units from an area that
        // starts at y 736, it crosses the buttons lying between y 684 and 744.
        text.HitTarget = false;
        text.Effect = TextEffect.Shadow;
        text.EdgeOffset = new Vector2(2f, -2f);
        var message = template.Attach<FloatingMessage>();
        message.direction = FloatingMessage.Direction.UP;
        message.maxOffset = 90f;
        message.maxLifeTime = 1.6f;
        controller.floatingTemplate = template;
        ContentRegistry.Register("ui/gallery/floating-message", template);
    }

    private static void BuildPanels(Transform root, UiGalleryController controller)
    {
        controller.popPanel = DemoPanel(root, controller, "Pop Panel", "Fade and scale",
            "This panel fades in and grows from half its size, on real time: it opens the same while the game is paused.",
            nameof(UiGalleryController.HidePopPanel), panel =>
            {
                panel.useScale = true;
                panel.minScale = 0.6f;
                panel.fadeDuration = 0.22f;
            });
        // Finds the button made in BuildRightColumn, whose rect serves as both the start and the
        // end of the flight. If the name is not found, source is null and both ends stay unset,
        // with no error here.
        var source = SceneObject.FindByName("Fly Panel Button")?.Get<UiRect>();
        controller.flyPanel = DemoPanel(root, controller, "Fly Panel", "Flight",
            "This panel flies out of its button and back into it, keeping its depth scale and turning the short way.",
            nameof(UiGalleryController.HideFlyPanel), panel =>
            {
                panel.fadeDuration = 0.3f;
                panel.showFrom = source;
                panel.hideTo = source;
            });
    }

    /// <summary>
    /// Makes what the two panels have in common: close names the controller method behind the Close
    /// button, and setup adjusts the GUIGroup before the panel is returned. The card comes back
    /// switched off, so it stays hidden until the controller shows it.
    /// </summary>
    private static GUIGroup DemoPanel(Transform root, UiGalleryController controller, string name, string title, string body, string close, Action<GUIGroup> setup)
    {
        var card = UiKit.Card(root, name).Centered(720f, 380f, 0f, 40f);
        card.SceneObject.Attach<UiGroup>();
        UiKit.Label(card.Transform, "Title", title, UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(40f, 34f, 640f, 60f);
        var text = UiKit.Label(card.Transform, "Body", body, UiStyle.BodySize, UiStyle.TextDim);
        text.Rect.AtTopLeft(40f, 110f, 640f, 140f);
        text.LineSpacing = 1.1f;
        var closeButton = UiKit.Button(card.Transform, "Close", "Close");
        // Anchor and pivot are both the bottom-right corner, so the offset is simply the margin:
        // 36 in and 32 up. In a card 720 wide the button covers x 504 to 684, clear of the "Esc"
        // label, which ends at 440.
        closeButton.Rect().SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        closeButton.Rect().Pivot = new Vector2(1f, 0f);
        closeButton.Rect().SizeOffset = new Vector2(180f, 64f);
        closeButton.Rect().AnchorOffset = new Vector2(-36f, 32f);
        closeButton.onClick.AddTarget(controller, close);
        closeButton.SceneObject.Attach<BackButton>();
        UiKit.Label(card.Transform, "Esc", "Esc closes it too", UiStyle.SmallSize, UiStyle.TextDim).Rect.AtTopLeft(40f, 300f, 400f, 40f);
        var panel = card.SceneObject.Attach<GUIGroup>();
        setup(panel);
        card.SceneObject.SetLive(false);
        return panel;
    }

    /// <summary>
    /// Reaches the rect of components such as the buttons and the scroll list. Without a UiRect on
    /// the object it returns null, and the caller's next access throws.
    /// </summary>
    private static UiRect Rect(this Component component) => component.Get<UiRect>()!;
}
