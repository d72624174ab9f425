using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// The scene's ad schedule, and the static entry point through which the game asks for ads: an
/// interstitial (the scene switch, the end of an online free ride) or a rewarded video that pays in its
/// success action (the refuel dialog, the workshop, the showroom).
/// </summary>
public partial class AdsShower : Behaviour
{
    public AdShowType type = AdShowType.AT_START;
    public AdsType targetAdType = AdsType.USE_ORDER;
    public float startDelay = 30f;
    public float firstShowPeriod = 30f;
    public float defaultPeriod = 60f;

    /// <summary>The enabled shower, or none.</summary>
    public static AdsShower? Instance { get; private set; }

    /// <summary>An interstitial of <paramref name="type"/>, making the ad manager when there is none; the result is dropped.</summary>
    public static void ShowAd(AdsType type, bool ignoreAdsTimer) => Manager.ShowAd(type, ignoreAdsTimer);

    /// <summary>
    /// A rewarded video: <paramref name="success"/> runs once, after the video, when it was watched to the
    /// end; <paramref name="fail"/>, when given, runs once otherwise: at once when no network could start a
    /// video, or when the video ends without a reward.
    /// </summary>
    public static void ShowRewardedAd(AdsType type, Action? success, Action? fail)
    {
        if (fail != null) Manager.ShowRewardedVideoWithCallbacks(type, success, fail);
        else Manager.ShowRewardedVideoWithCallback(type, success);
    }

    /// <summary>
    /// A rewarded video paying for <paramref name="reward"/>, bound now: whatever the caller does before
    /// the video ends, the payment goes to what it asked for.
    /// </summary>
    public static void ShowRewardedAd<T>(AdsType type, T reward, Action<T> success, Action<T>? fail)
    {
        ArgumentNullException.ThrowIfNull(success);
        ShowRewardedAd(type, () => success(reward), fail == null ? null : () => fail(reward));
    }

    /// <summary>Shows this shower's interstitial now and starts its schedule again.</summary>
    public void ShowAd()
    {
        StopAllRoutines();
        ShowSelfAd();
        StartAdRoutine();
    }

    public void ShowSelfAd() => Manager.ShowAd(targetAdType, false);

    protected override void OnEnabled()
    {
        _ = Manager;
        Instance = this;
        StartAdRoutine();
    }

    protected override void OnDisabled()
    {
        if (Instance == this) Instance = null;
        StopAllRoutines();
    }

    private static AdsManagerV2 Manager => AdsManagerV2.Instance ?? AdsManagerV2.CreateManager();

    private void StartAdRoutine()
    {
        switch (type)
        {
            case AdShowType.PERIODICALLY: StartRoutine(ShowAdPeriodically()); break;
            case AdShowType.AT_START: StartRoutine(ShowAdDelayed()); break;
        }
    }

    private IEnumerator ShowAdDelayed()
    {
        yield return new WaitSeconds(startDelay);
        ShowSelfAd();
    }

    private IEnumerator ShowAdPeriodically()
    {
        yield return new WaitSeconds(firstShowPeriod);
        var wait = new WaitSeconds(defaultPeriod);
        while (true)
        {
            ShowSelfAd();
            yield return wait;
        }
    }
}
