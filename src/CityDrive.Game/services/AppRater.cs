using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

/// <summary>
/// The rate-the-game dialog: the star bar decides between the store page (a good rating) and an e-mail
/// to us (a poor one); either choice marks the game as rated for good. Known to the game while enabled.
/// </summary>
public class AppRater : Behaviour
{
    /// <summary>The store key of the rated flag (int 1 once rated).</summary>
    public const string RATED_KEY = "game_rated";

    public const string EVENT_NAME = "app_rater_click";

    public GUIGroup? mainUI;

    /// <summary>The highest rating offered the e-mail instead of the store page.</summary>
    public int rateTreshold = 2;

    public UiButton? emailButton;
    public UiButton? rateButton;

    /// <summary>The address that receives the e-mail (configuration; none means no mail opens).</summary>
    public string email = "";

    [NotCloned] public RatingBar? ratingBar;

    /// <summary>The dialog while its component is enabled, else none.</summary>
    public static AppRater? Instance { get; private set; }

    /// <summary>The player has rated the game.</summary>
    public static bool Rated
    {
        get => GameData.GetInt(RATED_KEY, 0) == 1;
        set => GameData.SetInt(RATED_KEY, value ? 1 : 0);
    }

    /// <summary>
    /// The mail link to <paramref name="address"/> with the subject "{product} v{version}" as one
    /// percent-encoded query value: a raw space is no valid link, and an "&amp;", "#" or "+" in the name
    /// would add fields or cut the subject short.
    /// </summary>
    public static string MailLink(string address, string product, string version) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(product + " v" + version);

    protected override void OnWake() => ratingBar = SceneObject.GetBelow<RatingBar>(includeInactive: true);

    protected override void OnEnabled() => Instance = this;

    protected override void OnDisabled()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the dialog's panel.</summary>
    public void Show() => mainUI?.Show();

    public void Hide() => mainUI?.Hide();

    /// <summary>The bar's report (1-based): a poor rating offers the e-mail, a good one the store, none neither.</summary>
    public void OnRatingChanged(int rating)
    {
        emailButton?.SceneObject.SetLive(rating > 0 && rating <= rateTreshold);
        rateButton?.SceneObject.SetLive(rating > rateTreshold);
    }

    public void OpenMarketPage()
    {
        PlatformServices.Device.OpenUrl(AdsSettingsV2.Instance.AppMarketURL);
        OnRated();
    }

    public void SendEmail()
    {
        // Without an address there is nobody to write to; the choice still counts.
        if (string.IsNullOrWhiteSpace(email)) Log.Warning("No support address is configured: no mail opens");
        else PlatformServices.Device.OpenUrl(MailLink(email.Trim(), AppInfo.ProductName, AppInfo.Version));
        OnRated();
    }

    // Whether or not the link opened, the choice is made: asked once, never again.
    private void OnRated()
    {
        if (!Rated)
        {
            Rated = true;
            GameSaveManager.Save(false);
        }
        try
        {
            var parameters = new AnalyticsParameterBuilder()
                .Add("scene", Engine.Scenes.ActiveScene?.Name ?? "-")
                .Add("stars", ratingBar != null ? ratingBar.Rating : (object)"-")
                .Build();
            Analytics.CustomEvent(EVENT_NAME, parameters);
        }
        catch (Exception e)
        {
            Log.Error("The rating could not be reported: {0}", e.Message);
        }
        Hide();
    }
}
