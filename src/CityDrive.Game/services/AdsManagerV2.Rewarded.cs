using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

public partial class AdsManagerV2
{
    // The request whose video is on screen: paid once by a completion of the network that showed it,
    // failed once when that video ends any other way (the caller offers something else then). Never a
    // list: a stale report finds nothing to pay or to fail.
    [NotCloned] private RewardedRequest? pendingReward;

    // The request being started, attached to whichever network puts its video on screen.
    [NotCloned] private RewardedRequest? startingReward;

    /// <summary>The request whose video is on screen, or none.</summary>
    public RewardedRequest? PendingReward => pendingReward;

    /// <summary>Shows a rewarded video of one network, or of the rotation; true when one started.</summary>
    public bool ShowRewardedVideo(AdsType ad)
    {
        var networks = Networks;
        var settings = Settings;
        var result = false;
        switch (ad)
        {
            case AdsType.OrvelAds:
                var placement = settings.OrvelAdsZone;
                if (settings.IsMarketUsingOrvelAds && networks.Orvel.IsReady(placement))
                {
                    StartVideo(AdsType.OrvelAds);
                    networks.Orvel.Show(placement, new OrvelShowOptions { onResult = HandleShowResult });
                    LogSuccess(ad);
                    result = true;
                }
                else
                {
                    LogError(ad, "Video not available", true);
                }
                break;
            case AdsType.Tessan:
                if (TessanRewardAd is { CanShow: true } && networks.Tessan.Show(TessanRewardAd))
                {
                    StartVideo(AdsType.Tessan);
                    LogSuccess(ad);
                    ResetAdsTimer();
                    result = true;
                }
                else
                {
                    LogError(ad, "Video not available", false);
                }
                break;
            case AdsType.Mirova:
                if (networks.Mirova.HasRewardedVideo(MirovaAdNetwork.DefaultLocation))
                {
                    StartVideo(AdsType.Mirova);
                    networks.Mirova.ShowRewardedVideo(MirovaAdNetwork.DefaultLocation);
                    LogSuccess(ad);
                    result = true;
                }
                else
                {
                    LogError(ad, "Video not available", true);
                }
                break;
            case AdsType.USE_ORDER:
                result = ShowOrderedRewardAds();
                break;
        }
        if (!networks.Mirova.HasRewardedVideo(MirovaAdNetwork.DefaultLocation)) networks.Mirova.CacheRewardedVideo(MirovaAdNetwork.DefaultLocation);
        if (TessanRewardAd == null && tessanConfig != null) networks.Tessan.RequestAd(tessanConfig.zoneV4VC);
        return result;
    }

    /// <summary>A rewarded video by the rotation, with the same fallback orders; one shown advances the rotation once.</summary>
    public bool ShowOrderedRewardAds()
    {
        var order = FallbackOrder(CurrentAdType);
        if (order == null)
        {
            NextAdType();
            return true;
        }
        foreach (var network in order)
        {
            if (!ShowRewardedVideo(network)) continue;
            NextAdType();
            return true;
        }
        return false;
    }

    /// <summary>A rewarded video that runs <paramref name="success"/> once when it is watched to the end.</summary>
    public bool ShowRewardedVideoWithCallback(AdsType ad, Action? success) => ShowRequest(ad, new RewardedRequest(success, null));

    /// <summary>
    /// As <see cref="ShowRewardedVideoWithCallback"/>; <paramref name="fail"/> runs once, at once when no network
    /// could start a video, or when the video ends without a reward (skipped, closed, failed, timed out).
    /// </summary>
    public bool ShowRewardedVideoWithCallbacks(AdsType ad, Action? success, Action? fail) => ShowRequest(ad, new RewardedRequest(success, fail));

    /// <summary>Pays the pending request, whichever network reported the reward.</summary>
    public void RewardUser()
    {
        var request = pendingReward;
        pendingReward = null;
        if (request == null)
        {
            Log.Warning("A rewarded video was reported watched, but no request waits for it; nothing is paid");
            return;
        }
        Raise(rewardWatched);
        request.Pay();
    }

    public void OnRewardFail() => Raise(rewardWatchFail);

    /// <summary>The result of the engine ads service's rewarded placement.</summary>
    public void HandleShowResult(OrvelShowResult result)
    {
        if (result == OrvelShowResult.Finished)
        {
            RewardFrom(AdsType.OrvelAds);
            return;
        }
        OnRewardFail();
        DropVideo(AdsType.OrvelAds);
    }

    /// <summary>A reward report in the form of a video-for-reward service; no network of this game calls it.</summary>
    public void OnV4VCResult(bool success, string name, int amount)
    {
        if (success) RewardUser();
        else OnRewardFail();
    }

    private bool ShowRequest(AdsType ad, RewardedRequest request)
    {
        startingReward = request;
        bool shown;
        try
        {
            shown = ShowRewardedVideo(ad);
        }
        finally
        {
            startingReward = null;
        }
        if (!shown)
        {
            if (ReferenceEquals(pendingReward, request)) pendingReward = null;
            request.Fail();
        }
        return shown;
    }

    // A video on screen belongs to the request that asked for it, or to none.
    private void StartVideo(AdsType network)
    {
        pendingReward = startingReward;
        startingReward = null;
        if (pendingReward != null) pendingReward.Network = network;
    }

    private void RewardFrom(AdsType network)
    {
        if (pendingReward == null || pendingReward.Network != network)
        {
            Log.Warning("A reward reported by {0} matches no waiting request; nothing is paid", network);
            return;
        }
        RewardUser();
    }

    private void DropVideo(AdsType network)
    {
        if (pendingReward == null || pendingReward.Network != network) return;
        var request = pendingReward;
        pendingReward = null;
        LogLine("The rewarded video of {0} ended without a reward", network);
        request.Fail();
    }
}
