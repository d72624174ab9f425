/*
 * Builds the police, speed camera and gas station displays out of UiKit parts and connects them to
 * the scene's objects. Build comes first: it makes the canvas, has Police, Camera and Station lay
 * out a subtree each, and returns the results in a Displays record. Those three follow one
 * pattern: lay out the rects, attach the behaviour to a switched-off root, fill its fields, hook
 * up its buttons, then switch the root on. Wire takes that record afterwards and hands the shared
 * displays to stations and cameras. No state is kept here between calls, so the caller must hold
 * on to the record.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.world;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The roadside objects' displays on one canvas over both the walking and driving displays: the
/// scene's <see cref="PoliceUI"/>, <see cref="SpeedCameraUI"/> and <see cref="GasStationUI"/>.
/// </summary>
public static class WorldDisplays
{
    public const string CanvasName = "World Canvas";

    /// <summary>Above the displays, below the thumbs' overlay (20) and the pause.</summary>
    public const int SortingOrder = 15;

    /// <summary>
    /// Text ids, not wording: these go to LaunchSceneCanvas.Localized, except NewRecordId, which
    /// becomes the format id of the record popup's CameraRecordText.
    /// </summary>
    public const string PayId = "police_pay";
    public const string SurrenderId = "police_surrender";
    public const string FineTitleId = "police_stop_title";
    public const string LimitTitleId = "police_limit";
    public const string WarningId = "police_warning";
    public const string CameraCompletedId = "speed_camera_completed";
    public const string CameraFailedId = "speed_camera_failed";
    public const string NewRecordId = "speed_camera_record";
    public const string FuelPriceId = "gas_price";
    public const string FuelBuyId = "gas_buy";
    public const string FuelCancelId = "gas_cancel";
    public const string FuelOkId = "gas_ok";
    public const string FuelFillingId = "gas_filling";
    public const string FuelDoneId = "gas_done";

    /// <summary>
    /// Shared across displays: Green is the low end of the police gauge and also colours the
    /// camera's completed text, the fuel gauge and the refuelled text, so a change here shows in
    /// several places.
    /// </summary>
    private static readonly Color Green = Color.FromRgba32(0x3DDC84FF);
    private static readonly Color Amber = Color.FromRgba32(0xF5C542FF);
    private static readonly Color Red = Color.FromRgba32(0xE5484DFF);

    /// <summary>
    /// The buttons are already hooked to their handlers when Build returns them. The surrender
    /// button is hooked inside Police and is not exposed here.
    /// </summary>
    public sealed record Displays(UiCanvas Canvas, PoliceUI Police, SpeedCameraUI Camera, GasStationUI Station, UiButton Pay, UiButton Buy, UiButton Cancel, UiButton Ok);

    public static Displays Build()
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        // The canvas stays off until the three subtrees are complete, so the displays come on in
        // one step rather than half built.
        canvas.SceneObject.SetLive(false);
        var police = Police(canvas.Transform, out var pay);
        var camera = Camera(canvas.Transform);
        var station = Station(canvas.Transform, out var buy, out var cancel, out var ok);
        canvas.SceneObject.SetLive(true);
        return new Displays(canvas, police, camera, station, pay, buy, cancel, ok);
    }

    private static GUIGroup Panel(UiRect rect)
    {
        // Common base for the dialogs and their sub-panels. A caller can override the scaling
        // afterwards, as Police does for the speed panel.
        rect.SceneObject.Attach<UiGroup>();
        var g = rect.SceneObject.Attach<GUIGroup>();
        g.useScale = true;
        g.minScale = 0.9f;
        return g;
    }

    private static UiText Text(Transform parent, string name, string id, int size, Color color, UiAlign align = UiAlign.Center, bool bold = false)
    {
        var label = UiKit.Label(parent, name, "", size, color, align, bold);
        // An empty id leaves a plain blank label. Otherwise the label Localized returns is passed
        // on, so callers can position it in the same expression.
        return id.Length > 0 ? LaunchSceneCanvas.Localized(label, id) : label;
    }

    private static UiButton Button(Transform parent, string name, string id, bool primary)
    {
        var b = UiKit.Button(parent, name, "", primary);
        // The caption is looked up beneath the button. The canvas is switched off while this runs,
        // so the search has to include inactive objects.
        LaunchSceneCanvas.Localized(b.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
        return b;
    }

    // ---- police -------------------------------------------------------------------------------

    private static PoliceUI Police(Transform parent, out UiButton pay)
    {
        var root = UiKit.Element("Police", parent).Fill();
        var panelRect = UiKit.Card(root.Transform, "Speed Panel").AtTopLeft(30f, 230f, 250f, 290f);
        var panel = Panel(panelRect);
        panel.useScale = false;
        Text(panelRect.Transform, "Limit Title", LimitTitleId, UiStyle.SmallSize, UiStyle.TextDim).Rect.AtTopLeft(10f, 12f, 230f, 30f);
        var ring = UiKit.Element("Limit Sign", panelRect.Transform).AtTopLeft(55f, 48f, 140f, 140f);
        // The gauge disc fills the 140 wide sign and the white face is inset by 16 on each side,
        // leaving it 140 - 32 = 108 across. Only a 16 wide rim of the gauge colour shows, so the
        // gauge must be made before the face that covers it.
        var gauge = UiKit.Image(ring.Transform, "Gauge", UiSprites.Circle, Green);
        gauge.Rect.Fill();
        UiKit.Image(ring.Transform, "Face", UiSprites.Circle, Color.White).Rect.Fill(16f, 16f, 16f, 16f);
        var limit = UiKit.Label(ring.Transform, "Limit", "90", 56, new Color(0.08f, 0.08f, 0.1f), UiAlign.Center, bold: true);
        limit.Rect.Fill();
        var warning = Text(panelRect.Transform, "Warning", WarningId, UiStyle.BodySize, Red, bold: true);
        warning.Rect.AtTopLeft(10f, 200f, 230f, 76f);
        // Hidden through the text's own Enabled flag while its object stays live. PoliceUI
        // receives it below as speedLimitText.
        warning.Enabled = false;

        var stopRect = UiKit.Card(root.Transform, "Stop Dialog").Centered(640f, 380f);
        var stop = Panel(stopRect);
        // Looked up once, at build time: a clip registered under this name later is not picked up.
        stop.showClip = ContentRegistry.Get<AudioClip>(SoundLibrary.CheckpointWhistle);
        Text(stopRect.Transform, "Title", FineTitleId, UiStyle.TitleSize, UiStyle.Text, bold: true).Rect.AtTopLeft(30f, 26f, 580f, 60f);
        var reason = UiKit.Label(stopRect.Transform, "Reason", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center);
        reason.Rect.AtTopLeft(30f, 100f, 580f, 70f);
        var price = UiKit.Label(stopRect.Transform, "Price", "", 60, UiStyle.Accent, UiAlign.Center, bold: true);
        price.Rect.AtTopLeft(30f, 175f, 580f, 80f);
        // The two buttons share a row of the 640 wide dialog: 40 to 310 and 330 to 600, which
        // leaves margins of 40 and a gap of 20.
        pay = Button(stopRect.Transform, "Pay Button", PayId, true);
        pay.Get<UiRect>()!.AtTopLeft(40f, 280f, 270f, 70f);
        var surrender = Button(stopRect.Transform, "Surrender Button", SurrenderId, false);
        surrender.Get<UiRect>()!.AtTopLeft(330f, 280f, 270f, 70f);

        // Attached to a switched-off root so that PoliceUI does not wake before its fields are
        // set. Camera and Station keep the same order.
        root.SceneObject.SetLive(false);
        var ui = root.SceneObject.Attach<PoliceUI>();
        ui.ui = panel;
        ui.image = gauge;
        // Mind the field names: speedText gets the number on the sign, while speedLimitText gets
        // the red warning line.
        ui.speedText = limit;
        ui.speedLimitText = warning;
        // The whole turn from amber to red lies in the last fifth of the range, from 0.8 to 1.
        // Alpha is 1 at both ends, so the gauge stays opaque.
        ui.speedColorGradient = new ColorGradient(
            [new ColorStop(Green, 0f), new ColorStop(Amber, 0.8f), new ColorStop(Red, 1f)],
            [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]);
        ui.stopUI = stop;
        ui.reasonText = reason;
        ui.priceText = price;
        ui.speedLimitReasonTextId = WorldObjects.SpeedLimitReasonId;
        ui.hitPolicemanReasonTextId = WorldObjects.HitPolicemanReasonId;
        pay.onClick.AddTarget(ui, nameof(PoliceUI.OnPayButtonPressed));
        surrender.onClick.AddTarget(ui, nameof(PoliceUI.OnSurrenderButtonPressed));
        root.SceneObject.SetLive(true);
        return ui;
    }

    // ---- speed camera -------------------------------------------------------------------------

    private static SpeedCameraUI Camera(Transform parent)
    {
        var root = UiKit.Element("Speed Camera", parent).Fill();
        var mainRect = UiKit.Card(root.Transform, "Popup").Centered(460f, 250f, 0f, 230f);
        // Completed and Failed are children of this popup and run for the same 4 seconds. A
        // shorter time here would take them away early.
        var main = Timed(mainRect, 4f);
        var speed = UiKit.Label(mainRect.Transform, "Speed", "", 64, UiStyle.Text, UiAlign.Center, bold: true);
        speed.Rect.AtTopLeft(20f, 18f, 420f, 80f);
        var doneRect = UiKit.Element("Completed", mainRect.Transform).AtTopLeft(20f, 100f, 420f, 130f);
        var completed = Timed(doneRect, 4f);
        Text(doneRect.Transform, "Completed Text", CameraCompletedId, UiStyle.HeadingSize, Green, bold: true).Rect.AtTopLeft(0f, 0f, 420f, 44f);
        var stars = new List<UiToggle>();
        // The stars start at 75, 175 and 275. With a size of 70 the last ends at 345, leaving 75
        // on the right of the 420 wide row, the same as on the left. The list runs from left to
        // right.
        for (var i = 0; i < 3; i++) stars.Add(WorldObjects.Star(doneRect.Transform, "Star " + (i + 1), 75f + i * 100f, 50f, 70f));
        // Takes the same place as Completed, so only one of the two can be shown legibly at a
        // time.
        var failRect = UiKit.Element("Failed", mainRect.Transform).AtTopLeft(20f, 100f, 420f, 130f);
        var failed = Timed(failRect, 4f);
        Text(failRect.Transform, "Failed Text", CameraFailedId, UiStyle.HeadingSize, Red, bold: true).Rect.AtTopLeft(0f, 20f, 420f, 60f);

        root.SceneObject.SetLive(false);
        var ui = root.SceneObject.Attach<SpeedCameraUI>();
        ui.main = main;
        ui.completed = completed;
        ui.failed = failed;
        ui.currentSpeedText = speed;
        ui.localizedSpeedFormat = WorldObjects.SpeedFormatId;
        ui.stars = stars;
        root.SceneObject.SetLive(true);
        return ui;
    }

    private static TimedPopup Timed(UiRect rect, float seconds)
    {
        rect.SceneObject.Attach<UiGroup>();
        var g = rect.SceneObject.Attach<TimedPopup>();
        g.durationSeconds = seconds;
        return g;
    }

    /// <summary>The "new record" popup a camera shows on a new best speed.</summary>
    public static TimedPopup NewRecordPopup(Transform canvas)
    {
        // Each call builds a new popup and text filler under the canvas and returns the popup
        // switched off. Wire calls it once at most and shares the result.
        var rect = UiKit.Card(canvas, "New Record").Centered(420f, 80f, 0f, 60f);
        var popup = Timed(rect, 4f);
        var text = UiKit.Label(rect.Transform, "Text", "", UiStyle.HeadingSize, Amber, UiAlign.Center, bold: true);
        text.Rect.Fill(10f, 10f, 10f, 10f);
        rect.SceneObject.SetLive(false);
        // The filler sits on an object of its own beside the popup, so it stays switched on while
        // the popup is off.
        var record = new SceneObject("New Record Text");
        record.Transform.SetParent(canvas, false);
        var filler = record.Attach<CameraRecordText>();
        filler.text = text;
        filler.formatId = NewRecordId;
        return popup;
    }

    // ---- gas station --------------------------------------------------------------------------

    private static GasStationUI Station(Transform parent, out UiButton buy, out UiButton cancel, out UiButton ok)
    {
        var root = UiKit.Element("Gas Station", parent).Fill();
        var dialogRect = UiKit.Card(root.Transform, "Dialog").Centered(560f, 420f);
        var dialog = Panel(dialogRect);
        Text(dialogRect.Transform, "Title", "fuel_dialog_title", UiStyle.TitleSize, UiStyle.Text, bold: true).Rect.AtTopLeft(20f, 22f, 520f, 56f);
        var gaugeRect = UiKit.Element("Gauge", dialogRect.Transform).AtTopLeft(40f, 100f, 170f, 170f);
        var gauge = UiKit.Gauge(gaugeRect.Transform, "Level", Green);
        // The level image sits inside a rect of its own, so both are stretched to take up the 170
        // by 170 square.
        gauge.Rect.ParentRect!.Fill();
        gauge.Rect.Fill();

        var buyRect = UiKit.Element("Buy Panel", dialogRect.Transform).AtTopLeft(230f, 96f, 300f, 300f);
        // A group of its own inside the dialog's group, so GasStationUI can handle the buying part
        // apart from the dialog.
        var buyPanel = Panel(buyRect);
        Text(buyRect.Transform, "Price Title", FuelPriceId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left).Rect.AtTopLeft(0f, 0f, 300f, 30f);
        var price = UiKit.Label(buyRect.Transform, "Price", "", 56, UiStyle.Accent, UiAlign.Left, bold: true);
        price.Rect.AtTopLeft(0f, 34f, 300f, 70f);
        buy = Button(buyRect.Transform, "Buy Button", FuelBuyId, true);
        buy.Get<UiRect>()!.AtTopLeft(0f, 120f, 300f, 66f);
        cancel = Button(buyRect.Transform, "Cancel Button", FuelCancelId, false);
        cancel.Get<UiRect>()!.AtTopLeft(0f, 200f, 300f, 60f);

        // Overlaps the buy panel: this starts at 290 in the dialog, while the cancel button spans
        // 96 + 200 = 296 to 356. The two panels are alternatives, not meant to be seen together.
        var fillRect = UiKit.Element("Refuelling", dialogRect.Transform).AtTopLeft(20f, 290f, 520f, 120f);
        var refuelling = Panel(fillRect);
        var fillingRect = UiKit.Element("Filling", fillRect.Transform).AtTopLeft(0f, 0f, 520f, 44f);
        var filling = Panel(fillingRect);
        Text(fillingRect.Transform, "Text", FuelFillingId, UiStyle.HeadingSize, UiStyle.Text).Rect.Fill();
        // Shares the filling text's row, 0 to 44. The OK button starts at 52 and so stays clear of
        // either text.
        var doneRect = UiKit.Element("Done", fillRect.Transform).AtTopLeft(0f, 0f, 520f, 44f);
        var done = Panel(doneRect);
        Text(doneRect.Transform, "Text", FuelDoneId, UiStyle.HeadingSize, Green, bold: true).Rect.Fill();
        ok = Button(fillRect.Transform, "Ok Button", FuelOkId, true);
        ok.Get<UiRect>()!.AtTopLeft(160f, 52f, 200f, 60f);

        root.SceneObject.SetLive(false);
        var ui = root.SceneObject.Attach<GasStationUI>();
        ui.buyDialog = dialog;
        ui.refuellingUI = refuelling;
        ui.refuellingText = filling;
        ui.refuelCompleteText = done;
        ui.buyUI = buyPanel;
        ui.priceText = price;
        ui.gasolineImage = gauge;
        ui.okButton = ok;
        buy.onClick.AddTarget(ui, nameof(GasStationUI.OnRefuelPressed));
        cancel.onClick.AddTarget(ui, nameof(GasStationUI.OnAbortRefuelling));
        // OK hides the dialog group directly, while buy and cancel go through GasStationUI, which
        // holds this button as okButton.
        ok.onClick.AddTarget(dialog, nameof(GUIGroup.Hide));
        root.SceneObject.SetLive(true);
        return ui;
    }

    /// <summary>Hands the displays to the scene's objects: every station gets the dialog, every camera the record popup.</summary>
    public static void Wire(Displays displays, IEnumerable<GasStation> stations, IEnumerable<SpeedCameraTrigger> cameras)
    {
        // Stations share the one dialog. Call Wire once per Displays: a second call would attach
        // another PopupEntries and could build another record popup.
        foreach (var station in stations) station.ui = displays.Station;
        // The scene being built is not searchable yet: the entry is added as the scene wakes.
        displays.Canvas.SceneObject.Attach<PopupEntries>().entries = [new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.OPEN_OIL_TANK, title = "gas_open_cap_title", message = "gas_open_cap", localized = true }];
        // Made on the first camera and reused for the rest: three cameras share one popup, and a
        // scene without cameras builds none.
        TimedPopup? record = null;
        foreach (var camera in cameras)
            camera.newRecordPopup = record ??= NewRecordPopup(displays.Canvas.Transform);
    }
}
