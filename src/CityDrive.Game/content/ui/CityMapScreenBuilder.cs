/*
 * Assembles the full map on one root: CityMapBuilder makes the map, then the fading panel and the
 * CityMapScreen go on the same object, and the bar, legend and buttons become its children. Build
 * hands the screen its map and panel, since these decide whether it counts as open and what its
 * zoom calls reach. The buttons call CityMapScreen by method name. With closable, a CityMapKeys on
 * the root's parent drives the same screen from the keyboard. If asked, the root is switched off
 * last, once everything is wired.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds the full city map: the square map filling its rectangle, a title bar with the zoom readout,
/// the close button (the back key presses it), zoom buttons, the legend, and its one-time hint.
/// </summary>
public static class CityMapScreenBuilder
{
    public const string FullMapName = "City Map";
    public const string CloseButtonName = "Map Close";
    public const string ZoomInName = "Map Zoom In";
    public const string ZoomOutName = "Map Zoom Out";
    public const string LegendName = "Legend";
    public const string HintId = "hint_city_map";

    /// <summary>The legend's entries: the marker picture, its colour and its text.</summary>
    public static readonly (MapIconKind Icon, Color Color, string TextId)[] LegendEntries =
    [
        (MapIconKind.Arrow, UiStyle.AccentLight, "legend_you"),
        (MapIconKind.Car, MapMarkerColors.Car, "legend_car"),
        (MapIconKind.Fuel, MapMarkerColors.Fuel, "legend_fuel"),
        (MapIconKind.Garage, MapMarkerColors.Garage, "legend_garage"),
        (MapIconKind.Showroom, MapMarkerColors.Showroom, "legend_showroom"),
        (MapIconKind.Mission, MapMarkerColors.Mission, "legend_mission"),
    ];

    /// <summary>
    /// The map on <paramref name="root"/>, hidden when <paramref name="hidden"/>; <paramref name="closable"/>
    /// adds the close button and the keys (the game scene), else the map simply stays up (a test scene).
    /// </summary>
    public static CityMapScreen Build(UiRect root, UiSprite? picture, Transform? min, Transform? max, bool hidden, bool closable)
    {
        root.SceneObject.Name = FullMapName;
        var map = CityMapBuilder.Build(root, picture, min, max, round: false);
        map.type = InteractiveMap.MapType.STATIC;
        map.defaultZoomFactor = 0;
        map.maxZoomFactor = 3;
        // Far enough for the picture's corners to reach the middle of the screen.
        map.maxOffset = CityMapBuilder.PictureSize * 0.55f;
        var panel = root.SceneObject.Attach<GUIGroup>();
        panel.fadeDuration = 0.2f;
        var screen = root.SceneObject.Attach<CityMapScreen>();
        screen.map = map;
        screen.panel = panel;

        var bar = UiKit.Card(root.Transform, "Title Bar");
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        bar.Pivot = new Vector2(0f, 1f);
        bar.SizeOffset = new Vector2(560f, 96f);
        bar.AnchorOffset = new Vector2(32f, -28f);
        UiKit.Image(bar.Transform, "Icon", MapIcons.Get(MapIconKind.Map, 56f), UiStyle.Accent).Rect.AtTopLeft(22f, 20f, 56f, 56f);
        LaunchSceneCanvas.Localized(UiKit.Label(bar.Transform, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true), "map_title")
            .Rect.AtTopLeft(96f, 14f, 300f, 66f);
        var zoom = UiKit.Label(bar.Transform, "Zoom", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Right);
        zoom.Rect.AtTopLeft(380f, 26f, 156f, 44f);
        var readout = zoom.SceneObject.Attach<MapText>();
        // The localized string itself is stored as the format, looked up once here; the title
        // instead hands its id to Localized.
        readout.format = LocalizationWizard.TextLocalization.Localize("map_zoom");

        Legend(root.Transform);
        // Both zoom buttons are 96 units high and measured up from the bottom edge: minus spans 90
        // to 186 and plus 200 to 296, a gap of 14.
        var zoomIn = RoundButton(root.Transform, ZoomInName, MapIconKind.Plus, new Vector2(-40f, 200f));
        zoomIn.onClick.AddTarget(screen, nameof(CityMapScreen.ZoomIn));
        var zoomOut = RoundButton(root.Transform, ZoomOutName, MapIconKind.Minus, new Vector2(-40f, 90f));
        zoomOut.onClick.AddTarget(screen, nameof(CityMapScreen.ZoomOut));

        if (closable)
        {
            // The keys sit on the parent because the root may be switched off, and a component
            // there would get no frames in which to hear M. A closable map therefore needs a root
            // that has a parent; with none, this line throws.
            root.Transform.Parent!.SceneObject.Attach<CityMapKeys>().screen = screen;
            var close = UiKit.Button(root.Transform, CloseButtonName, "", primary: false);
            var closeRect = close.Get<UiRect>()!;
            closeRect.SetAnchors(Vector2.One, Vector2.One);
            closeRect.Pivot = Vector2.One;
            closeRect.SizeOffset = new Vector2(96f, 96f);
            closeRect.AnchorOffset = new Vector2(-32f, -28f);
            UiKit.Image(close.Transform, "Icon", MapIcons.Get(MapIconKind.Close, 56f), UiStyle.Text).Rect.Centered(56f, 56f);
            close.onClick.AddTarget(screen, nameof(CityMapScreen.Close));
            MainMenuCanvas.MakeBackButton(close.Transform);
            screen.hint = HintPanelBuilder.Build(root.Transform, HintId, "hint_map_title", "hint_map_text", MapIconKind.Map, null, pause: false);
        }
        // Switches the object off directly, so a hidden map starts shut with no fade.
        if (hidden) root.SceneObject.SetLive(false);
        return screen;
    }

    private static void Legend(Transform root)
    {
        var card = UiKit.Card(root, LegendName);
        card.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        card.Pivot = new Vector2(1f, 1f);
        // Heading space plus 62 per row: six entries give 86 + 6 × 62 = 458. The last row starts
        // at 74 + 5 × 62 = 384 and its 44-unit icon ends at 428, leaving 30 below it. Adding an
        // entry lengthens the card by itself.
        var height = 86f + LegendEntries.Length * 62f;
        card.SizeOffset = new Vector2(330f, height);
        // Starts 150 down, clear of the close button, which covers 28 to 124 in the same corner.
        card.AnchorOffset = new Vector2(-32f, -150f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Heading", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), "map_legend")
            .Rect.AtTopLeft(24f, 18f, 280f, 44f);
        for (var i = 0; i < LegendEntries.Length; i++)
        {
            // The text id also names the row's objects, so the ids must differ for rows to be told
            // apart by name.
            var (icon, color, textId) = LegendEntries[i];
            var top = 74f + i * 62f;
            UiKit.Image(card.Transform, textId + " Icon", MapIcons.Get(icon, 44f), color).Rect.AtTopLeft(24f, top, 44f, 44f);
            LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, textId, "", UiStyle.BodySize, UiStyle.Text), textId).Rect.AtTopLeft(84f, top, 230f, 44f);
        }
        // The missions fill its entries; with none it changes nothing.
        card.SceneObject.Attach<LegendController>();
    }

    /// <summary>
    /// Anchor and pivot are both the bottom-right corner, so a negative x moves the button in from
    /// the right edge and a positive y lifts it.
    /// </summary>
    private static UiButton RoundButton(Transform root, string name, MapIconKind icon, Vector2 offsetFromBottomRight)
    {
        var button = UiKit.Button(root, name, "", primary: false);
        var rect = button.Get<UiRect>()!;
        rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(1f, 0f);
        rect.SizeOffset = new Vector2(96f, 96f);
        rect.AnchorOffset = offsetFromBottomRight;
        UiKit.Image(button.Transform, "Icon", MapIcons.Get(icon, 56f), UiStyle.Text).Rect.Centered(56f, 56f);
        return button;
    }
}
