/*
 * Creates the screens for buying and opening garages and for buying and delivering cars.
 * GarageDisplay adds its cards to a canvas it is given, whereas PurchasePanel makes a canvas of
 * its own and keeps it off until the panel is fully wired. Both fill the fields of a UI component
 * with the widgets they create and leave it to that component to fill in changing texts and decide
 * what is shown. Group, Config and Message produce the recurring pieces.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;
using LocalizationWizard;

namespace CityDrive.Game.content.ownership;

/// <summary>The garage display on the walking and driving screens, and the showroom's purchase panel.</summary>
public static class OwnershipPanels
{
    public const string PurchaseCanvasName = "Purchase Canvas";
    public const int PurchaseSortingOrder = 35;

    /// <summary>
    /// Looks the text up once, while the screen is being built, so the language must be settled
    /// before then.
    /// </summary>
    private static string T(string id) => TextLocalization.Localize(id);

    /// <summary>
    /// Puts both group components on the rectangle's own object and returns the GUIGroup, the
    /// handle through which the UI components hold a whole card.
    /// </summary>
    private static GUIGroup Group(UiRect rect)
    {
        rect.SceneObject.Attach<UiGroup>();
        return rect.SceneObject.Attach<GUIGroup>();
    }

    /// <summary>
    /// Called once per screen; each call makes an independent display with its own GarageUI.
    /// </summary>
    public static GarageUI GarageDisplay(Transform canvas)
    {
        var root = UiKit.Element("Garage Display", canvas).Fill();
        var ui = root.SceneObject.Attach<GarageUI>();
        var card = UiKit.Card(root.Transform, "Garage Purchase");
        card.Centered(620f, 250f, 0f, -300f);
        ui.locked = Group(card);
        ui.garageIconImage = UiKit.Image(card.Transform, "Icon", null, Color.White);
        ui.garageIconImage.Rect.AtTopLeft(28f, 28f, 120f, 120f);
        ui.garageNameText = UiKit.Label(card.Transform, "Name", "", UiStyle.TitleSize, bold: true);
        ui.garageNameText.Rect.AtTopLeft(170f, 24f, 420f, 56f);
        ui.placeCountText = UiKit.Label(card.Transform, "Places", "x3", UiStyle.BodySize);
        ui.placeCountText.Rect.AtTopLeft(170f, 88f, 200f, 44f);
        ui.priceText = UiKit.Label(card.Transform, "Price", "", UiStyle.BodySize, UiStyle.Accent, bold: true);
        ui.priceText.Rect.AtTopLeft(370f, 88f, 220f, 44f);
        // Only handed over as a reference, with no click handler added at this point, unlike the
        // open button below.
        ui.buyButton = UiKit.Button(card.Transform, "Buy", T("garage_buy"));
        ui.buyButton.Get<UiRect>()!.AtTopLeft(170f, 160f, 420f, 64f);

        var open = UiKit.Card(root.Transform, "Garage Open");
        open.Centered(420f, 120f, 0f, -320f);
        ui.openGarageUI = Group(open);
        var openButton = UiKit.Button(open.Transform, "Open", T("garage_open"));
        openButton.Get<UiRect>()!.Fill(20f, 20f, 20f, 20f);
        // The handler is registered by name, and nameof keeps that name right when the method is
        // renamed.
        openButton.onClick.AddTarget(ui, nameof(GarageUI.OnOpenGaragePressed));

        var popup = UiKit.Card(root.Transform, "Garage Bought");
        popup.Centered(520f, 110f, 0f, 260f);
        popup.SceneObject.Attach<UiGroup>();
        // TimedPopup takes the place of the plain GUIGroup here, which gives the message a
        // duration of 3 seconds.
        var timed = popup.SceneObject.Attach<TimedPopup>();
        timed.durationSeconds = 3f;
        ui.garageUnlocked = timed;
        UiKit.Label(popup.Transform, "Text", T("garage_bought"), UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill(16f, 8f, 16f, 8f);
        return ui;
    }

    /// <summary>The purchase panel on its own canvas, with the delivery map of the city.</summary>
    public static CarManagementV2UI PurchasePanel(CityBuilder? city, out InteractiveMap? deliveryMap)
    {
        var canvas = UiKit.Canvas(PurchaseCanvasName, PurchaseSortingOrder);
        canvas.SceneObject.SetLive(false);
        var root = canvas.Transform;
        var panel = canvas.SceneObject.Attach<CarManagementV2UI>();

        var card = UiKit.Card(root, "Car Purchase");
        // Anchor and pivot both sit at the middle of the right edge, so the offset of -40 is the
        // card's margin from that edge at any screen width.
        card.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        card.Pivot = new Vector2(1f, 0.5f);
        card.SizeOffset = new Vector2(560f, 640f);
        card.AnchorOffset = new Vector2(-40f, 0f);
        panel.ui = Group(card);
        panel.image = UiKit.Image(card.Transform, "Icon", null, Color.White);
        panel.image.Rect.AtTopLeft(30f, 30f, 500f, 250f);
        panel.nameText = UiKit.Label(card.Transform, "Name", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true);
        panel.nameText.Rect.AtTopLeft(30f, 290f, 500f, 60f);
        // These four states share one rectangle, so only one of them should be visible at a time.
        // The first two start empty and get their text later; the other two are fixed.
        panel.locked = Config(card, "Locked", UiStyle.Text);
        panel.unlockMoney = Config(card, "Price", UiStyle.Accent);
        panel.unlocked = Config(card, "Owned", UiStyle.Text, T("showroom_owned"));
        panel.noFreeGaragePlace = Config(card, "No Place", UiStyle.Text, T("showroom_no_place"));
        panel.buyMoneyButton = UiKit.Button(card.Transform, "Buy", T("showroom_buy"));
        panel.buyMoneyButton.Get<UiRect>()!.AtTopLeft(30f, 450f, 500f, 70f);
        panel.buyMoneyButton.onClick.AddTarget(panel, nameof(CarManagementV2UI.UnlockCar));
        // Occupies the same spot as the money button and calls the same UnlockCar, so the two are
        // alternatives and the method gets no hint from the click about which was pressed.
        panel.buyVideoButton = UiKit.Button(card.Transform, "Buy Video", T("showroom_buy_video"));
        panel.buyVideoButton.Get<UiRect>()!.AtTopLeft(30f, 450f, 500f, 70f);
        panel.buyVideoButton.onClick.AddTarget(panel, nameof(CarManagementV2UI.UnlockCar));
        var stats = UiKit.Button(card.Transform, "Stats", T("showroom_stats"), primary: false);
        stats.Get<UiRect>()!.AtTopLeft(30f, 540f, 500f, 64f);
        stats.onClick.AddTarget(panel, nameof(CarManagementV2UI.ShowStats));

        var bought = UiKit.Card(root, "Car Bought");
        bought.Centered(640f, 300f);
        panel.bought = Group(bought);
        UiKit.Label(bought.Transform, "Title", T("showroom_bought"), UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.AtTopLeft(20f, 30f, 600f, 60f);
        var drive = UiKit.Button(bought.Transform, "Drive", T("showroom_drive_now"));
        // The two choices stand side by side in the 640 wide card: 30 to 310 and 330 to 610.
        drive.Get<UiRect>()!.AtTopLeft(30f, 140f, 280f, 80f);
        drive.onClick.AddTarget(panel, nameof(CarManagementV2UI.DriveNow));
        var deliver = UiKit.Button(bought.Transform, "Deliver", T("showroom_deliver"), primary: false);
        deliver.Get<UiRect>()!.AtTopLeft(330f, 140f, 280f, 80f);
        deliver.onClick.AddTarget(panel, nameof(CarManagementV2UI.PlaceToGarage));

        // Zero seconds makes this an untimed group that stays until it is closed, as the length of
        // the preparation is not known here; the two results below are timed.
        panel.preloader = Message(root, "Preloader", T("showroom_preparing"), 0f);
        panel.error = Message(root, "Error", T("showroom_delivery_failed"), 3f);
        panel.delivered = Message(root, "Delivered", T("showroom_delivered"), 3f);

        var mapCard = UiKit.Card(root, "Delivery Map");
        mapCard.Centered(1300f, 900f);
        panel.mapUI = Group(mapCard);
        UiKit.Label(mapCard.Transform, "Title", T("showroom_choose_garage"), UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.AtTopLeft(20f, 16f, 1260f, 60f);
        var mapArea = UiKit.Element("Map Area", mapCard.Transform).Fill(30f, 120f, 30f, 90f);
        // Stays null without a city; the map card is still built, but with an empty area, and
        // callers must allow for the missing map.
        deliveryMap = null;
        if (city != null)
        {
            // Picture and bounds come from the same city, which keeps markers in line with the
            // streets drawn beneath them.
            var (min, max) = scenes.GameSceneMaps.Calibration(city);
            var screen = CityMapScreenBuilder.Build(mapArea, CityMapSprite.For(city.Plan), min, max, hidden: false, closable: false);
            deliveryMap = screen.map;
        }
        panel.applyButton = UiKit.Button(mapCard.Transform, "Apply", T("showroom_apply"));
        var apply = panel.applyButton.Get<UiRect>()!;
        // Anchored to the bottom centre of the card with the pivot on its own lower edge, so it
        // sits 24 above the card's border.
        apply.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        apply.Pivot = new Vector2(0.5f, 0f);
        apply.SizeOffset = new Vector2(360f, 80f);
        apply.AnchorOffset = new Vector2(0f, 24f);
        canvas.SceneObject.SetLive(true);
        return panel;
    }

    /// <summary>
    /// Makes one status line and returns it in two forms: the object, for switching the line on and
    /// off, and the label, for changing its words.
    /// </summary>
    private static CarManagementV2UI.UIConfig Config(UiRect card, string name, Color color, string text = "")
    {
        var label = UiKit.Label(card.Transform, name, text, UiStyle.TitleSize, color, UiAlign.Center, bold: true);
        label.Rect.AtTopLeft(30f, 370f, 500f, 60f);
        return new CarManagementV2UI.UIConfig { ui = label.SceneObject, text = label };
    }

    /// <summary>
    /// Makes a message card that starts switched off. A positive duration selects TimedPopup, which
    /// is itself a GUIGroup, so callers store both kinds alike. All messages use the same position
    /// and would cover one another if shown together.
    /// </summary>
    private static GUIGroup Message(Transform root, string name, string text, float seconds)
    {
        var card = UiKit.Card(root, name);
        card.Centered(620f, 130f, 0f, 300f);
        card.SceneObject.Attach<UiGroup>();
        GUIGroup group;
        if (seconds > 0f)
        {
            var timed = card.SceneObject.Attach<TimedPopup>();
            timed.durationSeconds = seconds;
            group = timed;
        }
        else group = card.SceneObject.Attach<GUIGroup>();
        UiKit.Label(card.Transform, "Text", text, UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill(16f, 8f, 16f, 8f);
        card.SceneObject.SetLive(false);
        return group;
    }
}
