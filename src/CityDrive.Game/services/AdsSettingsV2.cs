using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// The configuration of the ad layer and of every outbound store link: the rotation of the three
/// networks, the store of the build with its links and zone ids, the engine ads project, the interval
/// between interstitials and the logging switch. Loaded by name on first use (see the loading part).
/// </summary>
public partial class AdsSettingsV2
{
    public const string RESOURCE_NAME = "AdsSettings";
    public const string DEFAULT_ORVEL_ZONE = "rewardedVideo";

    public List<AdsType> AdsShowOrder = DefaultShowOrder();
    public AdsMarket market = AdsMarket.GooglePlay;
    public string pubLinkGP = "";
    public string pubLinkAmazon = "";
    public string pubLinkAppStore = "";
    public string appLinkGP = "";
    public string appLinkAmazon = "";
    public string appLinkAppStore = "";
    public TessanConfig googlePlayConfig = new();
    public TessanConfig amazonConfig = new();
    public TessanConfig appStoreConfig = new();
    public bool useCurrentOrvelProject = true;
    public string orvelAdsProjectId = "";
    public bool orvelAdsTestMode;
    public string orvelAdsZone = DEFAULT_ORVEL_ZONE;
    public float delayBetweenAds;
    public bool loggingEnabled;

    /// <summary>This game's store page for <see cref="market"/>; empty for another value.</summary>
    public string AppMarketURL => market switch
    {
        AdsMarket.GooglePlay => appLinkGP,
        AdsMarket.AppStore => appLinkAppStore,
        AdsMarket.Amazon => appLinkAmazon,
        _ => "",
    };

    /// <summary>The developer's page for <see cref="market"/>; empty for another value.</summary>
    public string DeveloperURL => market switch
    {
        AdsMarket.GooglePlay => pubLinkGP,
        AdsMarket.AppStore => pubLinkAppStore,
        AdsMarket.Amazon => pubLinkAmazon,
        _ => "",
    };

    /// <summary>The engine ads service's rewarded placement: fixed while the project's own set-up is used.</summary>
    public string OrvelAdsZone => useCurrentOrvelProject ? DEFAULT_ORVEL_ZONE : orvelAdsZone;

    /// <summary>Whether the store of this build serves the engine ads service (not on Amazon).</summary>
    public bool IsMarketUsingOrvelAds => market is AdsMarket.GooglePlay or AdsMarket.AppStore;

    internal static List<AdsType> DefaultShowOrder() => new() { AdsType.OrvelAds, AdsType.Tessan, AdsType.Mirova };
}
