using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>
/// The one ad manager of the run, on its own object kept across scenes: it sets the three networks up,
/// keeps the interval between interstitials (scaled time), rotates through the networks in the configured
/// order with a fixed fallback order per network, keeps their caches filled, and turns their completion
/// reports into the payment of the one pending rewarded request.
/// </summary>
public partial class AdsManagerV2 : Behaviour
{
    public const string OBJECT_NAME = "AdsManagerV2";

    private static readonly HubHandlers<Action> rewardWatched = new();
    private static readonly HubHandlers<Action> rewardWatchFail = new();

    private static readonly AdsType[] OrvelFirst = { AdsType.OrvelAds, AdsType.Tessan, AdsType.Mirova };
    private static readonly AdsType[] TessanFirst = { AdsType.Tessan, AdsType.OrvelAds, AdsType.Mirova };
    private static readonly AdsType[] MirovaFirst = { AdsType.Mirova, AdsType.OrvelAds, AdsType.Tessan };

    /// <summary>Index of the current entry of the rotation.</summary>
    public int currentAdTypeIndex;

    /// <summary>An interstitial may show now.</summary>
    public bool adsTimerReady = true;

    /// <summary>Seconds left of the interval while <see cref="adsTimerReady"/> is false.</summary>
    public float adsTimer;

    /// <summary>The zone-based network's ids of the configured store, chosen at set-up.</summary>
    [NotCloned] public AdsSettingsV2.TessanConfig? tessanConfig;

    /// <summary>The cached interstitial of the zone-based network.</summary>
    [NotCloned] public TessanAd? TessanAd;

    /// <summary>The cached rewarded ad of the zone-based network.</summary>
    [NotCloned] public TessanAd? TessanRewardAd;

    [NotCloned] private bool tessanSubscribed;

    /// <summary>The one manager; none before one woke.</summary>
    public static AdsManagerV2? Instance { get; private set; }

    public static AdsSettingsV2 Settings => AdsSettingsV2.Instance;

    /// <summary>The current entry of the rotation.</summary>
    public AdsType CurrentAdType
    {
        get
        {
            var order = Settings.AdsShowOrder;
            return order[Math.Clamp(currentAdTypeIndex, 0, order.Count - 1)];
        }
    }

    /// <summary>Raised when a rewarded video was watched to the end for the pending request, before it is paid.</summary>
    public static event Action onRewardWatched
    {
        add => rewardWatched.Add(value);
        remove => rewardWatched.Remove(value);
    }

    /// <summary>Raised when a network reports a failed, skipped or closed video.</summary>
    public static event Action onRewardWatchFail
    {
        add => rewardWatchFail.Add(value);
        remove => rewardWatchFail.Remove(value);
    }

    private static AdNetworks Networks => PlatformServices.Ads;

    /// <summary>A new object "AdsManagerV2" with the manager, which registers itself as it wakes.</summary>
    public static AdsManagerV2 CreateManager() => new SceneObject(OBJECT_NAME).Attach<AdsManagerV2>();

    protected override void OnWake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.SceneObject.Scene is { IsLoaded: true })
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
        AdPlacardPanel.Ensure();
    }

    protected override void OnEnabled()
    {
        if (Instance != this) return;
        if (SceneObject.Get<MirovaAdClient>() == null) SceneObject.Attach<MirovaAdClient>();
        var mirova = Networks.Mirova;
        mirova.InterstitialClosed += OnMirovaInterstitialClosed;
        mirova.InterstitialLoadFailed += OnMirovaInterstitialLoadFailed;
        mirova.RewardedVideoCompleted += OnMirovaRewardedVideoCompleted;
        mirova.RewardedVideoDismissed += OnMirovaRewardedVideoDismissed;
        mirova.Initialized += OnMirovaInitialized;
    }

    protected override void OnDisabled()
    {
        var mirova = Networks.Mirova;
        mirova.InterstitialClosed -= OnMirovaInterstitialClosed;
        mirova.InterstitialLoadFailed -= OnMirovaInterstitialLoadFailed;
        mirova.RewardedVideoCompleted -= OnMirovaRewardedVideoCompleted;
        mirova.RewardedVideoDismissed -= OnMirovaRewardedVideoDismissed;
        mirova.Initialized -= OnMirovaInitialized;
    }

    protected override void OnFirstFrame()
    {
        if (Instance != this) return;
        var settings = Settings;
        tessanConfig = settings.market switch
        {
            AdsMarket.AppStore => settings.appStoreConfig,
            AdsMarket.Amazon => settings.amazonConfig,
            _ => settings.googlePlayConfig,
        };
        var options = new TessanAppOptions { orientation = AdOrientation.Landscape };
        options.rewardedZones.Add(tessanConfig.zoneV4VC);
        SubscribeTessan(true);
        Networks.Tessan.Configure(tessanConfig.appId, options, new[] { tessanConfig.zone, tessanConfig.zoneV4VC });
        var orvel = Networks.Orvel;
        if (!settings.useCurrentOrvelProject && !orvel.IsInitialized) orvel.Initialize(settings.orvelAdsProjectId, settings.orvelAdsTestMode);
    }

    protected override void OnDestroyed()
    {
        SubscribeTessan(false);
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        if (adsTimerReady) return;
        adsTimer -= Engine.Time.Delta;
        if (adsTimer < 0f) adsTimerReady = true;
    }

    /// <summary>Shows an interstitial of one network, or of the rotation; true when one is shown.</summary>
    public bool ShowAd(AdsType ad, bool ignoreAdsTimer)
    {
        var result = false;
        if (!adsTimerReady && !ignoreAdsTimer)
        {
            LogError(ad, Format("Time to show ad is {0}", adsTimer), false);
        }
        else if (ad == AdsType.USE_ORDER)
        {
            result = ShowOrderedAds(ignoreAdsTimer);
        }
        else if (ShowInterstitial(ad))
        {
            LogSuccess(ad);
            if (!ignoreAdsTimer) ResetAdsTimer();
            result = true;
        }
        else
        {
            LogError(ad, "Video not available", false);
        }
        if (TessanAd == null && tessanConfig != null) Networks.Tessan.RequestAd(tessanConfig.zone);
        return result;
    }

    /// <summary>
    /// An interstitial by the rotation: the current entry's network, then its fallbacks, each obeying the
    /// interval. A shown one restarts the interval and advances the rotation twice.
    /// </summary>
    public bool ShowOrderedAds(bool ignoreAdsTimer)
    {
        var order = FallbackOrder(CurrentAdType);
        var shown = order == null;
        if (order != null)
        {
            foreach (var network in order)
            {
                if (!ShowAd(network, false)) continue;
                shown = true;
                break;
            }
        }
        if (!shown) return false;
        if (!ignoreAdsTimer) ResetAdsTimer();
        return true;
    }

    public void ResetAdsTimer()
    {
        NextAdType();
        adsTimerReady = false;
        adsTimer = Settings.delayBetweenAds;
    }

    public void NextAdType() => currentAdTypeIndex = (currentAdTypeIndex + 1) % Settings.AdsShowOrder.Count;

    /// <summary>Opens the developer's page of the configured store; nothing for another store or an empty link.</summary>
    public void ShowMoreGames()
    {
        var settings = Settings;
        var link = settings.market switch
        {
            AdsMarket.GooglePlay => settings.pubLinkGP,
            AdsMarket.Amazon => settings.pubLinkAmazon,
            AdsMarket.AppStore => settings.pubLinkAppStore,
            _ => "",
        };
        if (!string.IsNullOrEmpty(link)) PlatformServices.Device.OpenUrl(link);
    }

    /// <summary>
    /// The test form: makes the interval ready, then shows directly without rotation or logging: 0 the
    /// engine ads default placement, 1 the cached zone interstitial, 2 an interstitial of the third
    /// network, 3 the engine ads rewarded placement, 4 the cached zone rewarded ad, 5 a rewarded video of
    /// the third network; other codes do nothing.
    /// </summary>
    public void ShowAd(int code)
    {
        adsTimerReady = true;
        adsTimer = 0f;
        var networks = Networks;
        switch (code)
        {
            case 0: networks.Orvel.Show(); break;
            case 1: if (TessanAd != null) networks.Tessan.Show(TessanAd); break;
            case 2: if (networks.Mirova.HasInterstitial(MirovaAdNetwork.DefaultLocation)) networks.Mirova.ShowInterstitial(MirovaAdNetwork.DefaultLocation); break;
            case 3: networks.Orvel.Show(Settings.OrvelAdsZone, new OrvelShowOptions { onResult = HandleShowResult }); break;
            case 4: if (TessanRewardAd != null) networks.Tessan.Show(TessanRewardAd); break;
            case 5: if (networks.Mirova.HasRewardedVideo(MirovaAdNetwork.DefaultLocation)) networks.Mirova.ShowRewardedVideo(MirovaAdNetwork.DefaultLocation); break;
        }
    }

    /// <summary>Forgets the manager and the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        rewardWatched.Clear();
        rewardWatchFail.Clear();
    }

    // A network counts as showing only when it had an ad ready and put it on screen.
    private bool ShowInterstitial(AdsType ad)
    {
        var networks = Networks;
        switch (ad)
        {
            case AdsType.OrvelAds:
                if (!Settings.IsMarketUsingOrvelAds || !networks.Orvel.IsReady()) return false;
                networks.Orvel.Show();
                return true;
            case AdsType.Tessan:
                return TessanAd is { CanShow: true } && networks.Tessan.Show(TessanAd);
            case AdsType.Mirova:
                if (!networks.Mirova.HasInterstitial(MirovaAdNetwork.DefaultLocation)) return false;
                networks.Mirova.ShowInterstitial(MirovaAdNetwork.DefaultLocation);
                return true;
            default:
                return false;
        }
    }

    private static AdsType[]? FallbackOrder(AdsType first) => first switch
    {
        AdsType.OrvelAds => OrvelFirst,
        AdsType.Tessan => TessanFirst,
        AdsType.Mirova => MirovaFirst,
        _ => null,
    };

    private static void Raise(HubHandlers<Action> handlers)
    {
        var current = handlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error("An ad listener failed: {0}", e); }
        }
    }

    private static string Format(string format, object arg) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg);

    private static void LogError(AdsType location, string reason, bool rewarded)
    {
        if (Settings.loggingEnabled) Log.Error("Cannot show ad {0}. Reason: {1} {2}", location, reason, rewarded ? "(rewarded)" : "(default)");
    }

    private static void LogSuccess(AdsType location)
    {
        if (Settings.loggingEnabled) Log.Info("Showing ad {0} {1}", location, "(default)");
    }

    private static void LogLine(string format, params object?[] args)
    {
        if (Settings.loggingEnabled) Log.Info(format, args);
    }
}
