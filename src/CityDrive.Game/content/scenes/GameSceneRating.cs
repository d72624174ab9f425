using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene's rating dialog: a card in the middle of the screen over a light dim, with a title,
/// a line of text, five stars, "Later" and, by the stars chosen, the e-mail or the store button. Its
/// host stays on, so the dialog is the game's known one while the scene runs; only the panel under it
/// opens and closes. The support address comes from the links configuration.
/// </summary>
public static class GameSceneRating
{
    /// <summary>Over the displays, the popups and the hints (35), under the maps (45) and the pause (50).</summary>
    public const int SortingOrder = 42;

    public const string CanvasName = "Rating Canvas";
    public const string DialogName = "Rating Dialog";
    public const string PanelName = "Rating Panel";
    public const string StarsName = "Stars";
    public const string StarName = "Rating Star ";
    public const string EmailButtonName = "Email Button";
    public const string StoreButtonName = "Store Button";
    public const string LaterButtonName = "Later Button";

    public const string TitleId = "rating_title";
    public const string TextId = "rating_text";
    public const string EmailId = "rating_email";
    public const string StoreId = "rating_store";
    public const string LaterId = "rating_later";

    public const int StarCount = 5;

    public static AppRater Build(string? supportEmail = null)
    {
        LaunchSceneCanvas.EnsureLocalization();
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        var host = UiKit.Element(DialogName, canvas.Transform).Fill();
        // Wired asleep, so that the dialog wakes with its bar in place and finds it.
        host.SceneObject.SetLive(false);
        var panel = UiKit.Element(PanelName, host.Transform).Fill();
        UiKit.Image(panel.Transform, "Dim", null, new Color(0.02f, 0.03f, 0.05f, 0.5f), hit: true).Rect.Fill();
        var card = UiKit.Card(panel.Transform, "Card").Centered(720f, 470f, 0f, -10f);
        Stripe(card.Transform);

        var rater = host.SceneObject.Attach<AppRater>();
        rater.rateTreshold = 2;
        rater.email = supportEmail ?? GameLinksConfig.Load().supportEmail;

        Text(card.Transform, "Title", TitleId, UiStyle.TitleSize, UiStyle.Text, bold: true).Rect.AtTopLeft(40f, 30f, 640f, 60f);
        var line = Text(card.Transform, "Text", TextId, UiStyle.BodySize, UiStyle.TextDim);
        line.Wrap = TextWrap.Wrap;
        line.Alignment = UiAlign.Top;
        line.Rect.AtTopLeft(40f, 100f, 640f, 70f);

        var stars = UiKit.Element(StarsName, card.Transform).AtTopLeft(80f, 184f, 560f, 112f);
        var bar = stars.SceneObject.Attach<RatingBar>();
        for (var i = 0; i < StarCount; i++) Star(stars.Transform, i);
        bar.onRatingChanged.AddTarget(rater, nameof(AppRater.OnRatingChanged));

        var later = UiKit.Button(card.Transform, LaterButtonName, "", primary: false);
        later.Get<UiRect>()!.AtTopLeft(40f, 340f, 250f, 86f);
        LaunchSceneCanvas.Localized(later.GetBelow<UiText>(includeInactive: true)!, LaterId);
        later.onClick.AddTarget(rater, nameof(AppRater.Hide));
        MainMenuCanvas.MakeBackButton(later.Transform);
        rater.emailButton = Choice(card.Transform, EmailButtonName, EmailId);
        rater.emailButton.onClick.AddTarget(rater, nameof(AppRater.SendEmail));
        rater.rateButton = Choice(card.Transform, StoreButtonName, StoreId);
        rater.rateButton.onClick.AddTarget(rater, nameof(AppRater.OpenMarketPage));

        panel.SceneObject.Attach<UiGroup>();
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.18f;
        group.useScale = true;
        group.minScale = 0.92f;
        rater.mainUI = group;
        panel.SceneObject.SetLive(false);
        host.SceneObject.SetLive(true);
        return rater;
    }

    /// <summary>One star: a dim star that takes the press, the lit star over it as the toggle's mark.</summary>
    private static void Star(Transform row, int index)
    {
        var rect = UiKit.Element(StarName + (index + 1), row).AtTopLeft(index * 112f + 4f, 4f, 104f, 104f);
        var dim = rect.SceneObject.Attach<UiImage>();
        dim.Sprite = RatingStars.Star;
        dim.Color = UiStyle.Neutral;
        var lit = UiKit.Image(rect.Transform, "Lit", RatingStars.Star, UiStyle.Accent);
        lit.Rect.Fill();
        var toggle = rect.SceneObject.Attach<UiToggle>();
        toggle.TintTarget = dim;
        toggle.Graphic = lit;
        toggle.Colors = UiStyle.Controls;
        var press = rect.SceneObject.Attach<ButtonPressAnimation>();
        press.button = rect;
        press.pressedScale = new Vector3(0.9f, 0.9f, 1f);
    }

    /// <summary>The e-mail and store buttons share the place right of "Later": the stars show one of them.</summary>
    private static UiButton Choice(Transform card, string name, string id)
    {
        var button = UiKit.Button(card, name, "");
        button.Get<UiRect>()!.AtTopLeft(310f, 340f, 370f, 86f);
        LaunchSceneCanvas.Localized(button.GetBelow<UiText>(includeInactive: true)!, id);
        button.SceneObject.SetLive(false);
        return button;
    }

    private static UiText Text(Transform parent, string name, string id, int size, Color color, bool bold = false) =>
        LaunchSceneCanvas.Localized(UiKit.Label(parent, name, "", size, color, UiAlign.Center, bold), id);

    private static void Stripe(Transform card)
    {
        var stripe = UiKit.Image(card, "Accent", UiSprites.RoundedSmall, UiStyle.Accent);
        stripe.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        stripe.Rect.Pivot = new Vector2(0f, 0.5f);
        stripe.Rect.SizeOffset = new Vector2(8f, -40f);
        stripe.Rect.AnchorOffset = new Vector2(14f, 0f);
    }
}
