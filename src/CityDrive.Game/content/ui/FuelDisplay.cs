/*
 * Builds two pieces of fuel UI in code and hands each back wired. The gauge builder makes a ring
 * whose fill follows the level raised by the GasolineUI it attaches and returns. The refuel dialog
 * builder lays a card out over the parent, takes that GasolineUI (or null) and gives the dialog
 * component its labels, buttons and group. Both keep their root inactive while components are
 * attached and fields assigned, and make it live as the last step before returning.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds the fuel gauge (with the scene's one <see cref="GasolineUI"/>) and the refuel dialog into a
/// display's canvas, in the interface kit's style.
/// </summary>
public static class FuelDisplay
{
    /// <summary>
    /// These ids are the localization keys given to the labels, so a changed value must match an
    /// entry in the texts.
    /// </summary>
    public const string TitleId = "fuel_dialog_title";
    public const string OutOfFuelTitleId = "fuel_dialog_empty_title";
    public const string CanistersId = "fuel_canisters_owned";
    public const string CanisterButtonId = "fuel_canister";
    public const string VideoButtonId = "fuel_watch_video";
    public const string CloseButtonId = "button_close";

    private static readonly Color Empty = Color.FromRgba32(0xE5484DFF);
    private static readonly Color Half = Color.FromRgba32(0xF5C542FF);
    private static readonly Color Full = Color.FromRgba32(0x3DDC84FF);

    /// <summary>
    /// The fuel display: a ring gauge of <paramref name="size"/> canvas units whose top-left corner is at
    /// (<paramref name="x"/>, <paramref name="y"/>) from the parent's top-left, red when empty, green when full.
    /// </summary>
    public static GasolineUI BuildGauge(Transform parent, float x, float y, float size = 120f)
    {
        var rect = UiKit.Element("Fuel", parent).AtTopLeft(x, y, size, size);
        // Kept inactive until the indicator, gradient and subscription are in place, so the
        // components don't go live half wired.
        rect.SceneObject.SetLive(false);
        var ui = rect.SceneObject.Attach<GasolineUI>();
        ui.indicator = rect;
        var fill = UiKit.Gauge(rect.Transform, "Gauge", Full);
        // The ring fills its own element, which fills the gauge's square.
        fill.Rect.ParentRect!.Fill();
        fill.Rect.Fill();
        // The ring shows full until the first level change arrives.
        fill.FillFraction = 1f;
        var gauge = fill.SceneObject.Attach<GasolineImageFillGradient>();
        gauge.gradient = new ColorGradient(
            [new ColorStop(Empty, 0f), new ColorStop(Half, 0.5f), new ColorStop(Full, 1f)],
            [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]);
        // The level is used directly as the fill fraction, so it has to come as 0 to 1: a level of
        // 0.25 fills a quarter of the ring.
        ui.onGasolineChanged.Subscribe(level => fill.FillFraction = level);
        rect.SceneObject.SetLive(true);
        return ui;
    }

    /// <summary>The refuel dialog over the whole parent, hidden until the driving display opens it.</summary>
    public static GasolineRefuelDialog BuildRefuelDialog(Transform parent, GasolineUI? ui)
    {
        var root = UiKit.Element("Refuel Dialog", parent).Fill();
        root.SceneObject.SetLive(false);

        // Children are placed from the card's top-left with 30 units of side margin: the title
        // spans 30 to 610 of 640, and the two action buttons span 30 to 310 and 330 to 610.
        var card = UiKit.Card(root.Transform, "Panel").Centered(640f, 360f);
        card.SceneObject.Attach<UiGroup>();
        var panel = card.SceneObject.Attach<GUIGroup>();
        panel.useScale = true;
        panel.minScale = 0.9f;

        var title = Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.TitleSize, align: UiAlign.Center, bold: true), TitleId);
        title.Rect.AtTopLeft(30f, 28f, 580f, 60f);
        var outOfFuel = Localized(UiKit.Label(card.Transform, "Out Of Fuel Title", "", UiStyle.TitleSize, Empty, UiAlign.Center, bold: true), OutOfFuelTitleId);
        // Same rectangle as the default title, so the two must not be visible together; the dialog
        // receives both objects below.
        outOfFuel.Rect.AtTopLeft(30f, 28f, 580f, 60f);

        var owned = Localized(UiKit.Label(card.Transform, "Canisters", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Right), CanistersId);
        owned.Rect.AtTopLeft(30f, 112f, 380f, 44f);
        var count = UiKit.Label(card.Transform, "Canister Count", "0", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true);
        count.Rect.AtTopLeft(426f, 106f, 184f, 52f);

        var canister = UiKit.Button(card.Transform, "Canister Button", "");
        canister.Get<UiRect>()!.AtTopLeft(30f, 176f, 280f, 72f);
        // The root is inactive here, so the button's label is searched for with inactive objects
        // included.
        Localized(canister.SceneObject.GetBelow<UiText>(includeInactive: true)!, CanisterButtonId);
        var video = UiKit.Button(card.Transform, "Video Button", "", primary: false);
        video.Get<UiRect>()!.AtTopLeft(330f, 176f, 280f, 72f);
        Localized(video.SceneObject.GetBelow<UiText>(includeInactive: true)!, VideoButtonId);
        var close = UiKit.Button(card.Transform, "Close Button", "", primary: false);
        close.Get<UiRect>()!.AtTopLeft(220f, 272f, 200f, 60f);
        Localized(close.SceneObject.GetBelow<UiText>(includeInactive: true)!, CloseButtonId);

        var dialog = root.SceneObject.Attach<GasolineRefuelDialog>();
        dialog.ui = ui;
        dialog.gui = panel;
        dialog.canisterButton = canister;
        dialog.canisterCountText = count;
        dialog.defaultTitle = title.SceneObject;
        dialog.outOfFuelTitle = outOfFuel.SceneObject;
        dialog.adButton = video;
        // The handler captures the dialog, which is why it is subscribed after the dialog is
        // attached.
        close.onClick.Subscribe(() => dialog.Hide(true));
        // Nothing here hides the card once the root is live; that is left to the dialog and its
        // group.
        root.SceneObject.SetLive(true);
        return dialog;
    }

    private static UiText Localized(UiText label, string id) => LaunchSceneCanvas.Localized(label, id);
}
