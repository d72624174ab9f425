/*
 * Turns the callbacks of two ad networks into the manager's ad slots and reward outcomes. Tessan's
 * handlers keep the ad delivered for each configured zone in TessanAd or TessanRewardAd, empty
 * that slot on failure, close or expiry, and leave the slots alone while tessanConfig is null.
 * Rewarded outcomes of both networks end in RewardFrom or DropVideo, which are told the network.
 */
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

public partial class AdsManagerV2
{
    private void SubscribeTessan(bool subscribe)
    {
        // The flag lets a repeated call do nothing; a second subscription would run each handler
        // twice for one event, RewardFrom included.
        if (subscribe == tessanSubscribed) return;
        tessanSubscribed = subscribe;
        var tessan = Networks.Tessan;
        if (subscribe)
        {
            tessan.ConfigurationCompleted += OnTessanConfigured;
            tessan.AdDelivered += OnTessanAdDelivered;
            tessan.RequestFailed += OnTessanRequestFailed;
            tessan.AdClosed += OnTessanAdClosed;
            tessan.AdExpiring += OnTessanAdExpiring;
            tessan.RewardGranted += OnTessanRewardGranted;
        }
        else
        {
            tessan.ConfigurationCompleted -= OnTessanConfigured;
            tessan.AdDelivered -= OnTessanAdDelivered;
            tessan.RequestFailed -= OnTessanRequestFailed;
            tessan.AdClosed -= OnTessanAdClosed;
            tessan.AdExpiring -= OnTessanAdExpiring;
            tessan.RewardGranted -= OnTessanRewardGranted;
        }
    }

    private void OnTessanConfigured(IReadOnlyList<string> zones)
    {
        LogLine("[Tessan] Initialized {0}", zones.Count);
        if (tessanConfig == null) return;
        // The first ads are requested here, once configuration completes; the reported zones are
        // only counted for the log.
        Networks.Tessan.RequestAd(tessanConfig.zone);
        Networks.Tessan.RequestAd(tessanConfig.zoneV4VC);
    }

    private void OnTessanAdDelivered(TessanAd ad)
    {
        LogLine("[Tessan] On request {0}", ad.ZoneId);
        if (tessanConfig == null) return;
        // Two separate tests, not an else: if both settings name the same zone, one ad fills both
        // slots.
        if (ad.ZoneId == tessanConfig.zone) TessanAd = ad;
        if (ad.ZoneId == tessanConfig.zoneV4VC) TessanRewardAd = ad;
    }

    /// <summary>
    /// Empties the zone's slot without asking again, unlike close and expiry, which request a new
    /// ad through ForgetTessanAd.
    /// </summary>
    private void OnTessanRequestFailed(string zone)
    {
        LogLine("[Tessan] On request failed {0}", zone);
        if (tessanConfig == null) return;
        if (zone == tessanConfig.zone) TessanAd = null;
        if (zone == tessanConfig.zoneV4VC) TessanRewardAd = null;
    }

    private void OnTessanAdClosed(TessanAd ad)
    {
        LogLine("[Tessan] On closed {0}", ad.ZoneId);
        ForgetTessanAd(ad);
        // A rewarded ad closed before its reward came pays nothing.
        if (tessanConfig != null && ad.ZoneId == tessanConfig.zoneV4VC) DropVideo(AdsType.Tessan);
    }

    private void OnTessanAdExpiring(TessanAd ad)
    {
        LogLine("[Tessan] On expiring {0}", ad.ZoneId);
        ForgetTessanAd(ad);
    }

    private void OnTessanRewardGranted(string zone, bool success, string name, int amount)
    {
        LogLine("[Tessan] On reward granted {0} zone {1}", success, zone);
        // With no configuration no zone counts as rewarded, so a successful grant then only logs
        // the warning and requests the zone.
        var rewardedZone = tessanConfig != null && zone == tessanConfig.zoneV4VC;
        if (!success)
        {
            if (rewardedZone) DropVideo(AdsType.Tessan);
            return;
        }
        // Only the rewarded zone pays; a reward from any other zone is a stray report.
        if (rewardedZone) RewardFrom(AdsType.Tessan);
        else Platform.Core.Log.Warning("A reward reported for zone {0}, which is not the rewarded zone, pays nothing", zone);
        // Reached after a successful grant in any zone, the stray ones included; a failed grant
        // has already returned.
        Networks.Tessan.RequestAd(zone);
    }

    private void ForgetTessanAd(TessanAd ad)
    {
        if (tessanConfig == null) return;
        if (ad.ZoneId == tessanConfig.zone) TessanAd = null;
        if (ad.ZoneId == tessanConfig.zoneV4VC) TessanRewardAd = null;
        // Requested after the slots are emptied, so that an ad delivered during the call would not
        // be wiped out.
        Networks.Tessan.RequestAd(ad.ZoneId);
    }

    private void OnMirovaInitialized(bool success)
    {
        Networks.Mirova.CacheRewardedVideo(MirovaAdNetwork.DefaultLocation);
        Networks.Mirova.CacheInterstitial(MirovaAdNetwork.DefaultLocation);
    }

    /// <summary>
    /// An interstitial carries no reward, so its close ends in OnRewardFail just as a failed load
    /// does.
    /// </summary>
    private void OnMirovaInterstitialClosed(string location) => OnRewardFail();

    private void OnMirovaInterstitialLoadFailed(string location) => OnRewardFail();

    /// <summary>
    /// The reported amount is not used: RewardFrom receives only the network.
    /// </summary>
    private void OnMirovaRewardedVideoCompleted(string location, int reward) => RewardFrom(AdsType.Mirova);

    private void OnMirovaRewardedVideoDismissed(string location) => DropVideo(AdsType.Mirova);
}
