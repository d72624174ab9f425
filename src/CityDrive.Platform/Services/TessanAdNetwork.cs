using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The zone-based video network ("Tessan"), as a local stand-in. It is configured with an app id and
/// zone ids; a request for a zone delivers one ad on a later frame (or fails: an unknown or empty zone,
/// or no fill); an ad is shown once. A rewarded zone's ad reports its reward (granted only when watched
/// to the end) before it reports being closed. Events are raised on the main thread.
/// </summary>
public sealed class TessanAdNetwork
{
    public const string NetworkName = "Tessan";

    private readonly ServiceFrameSystem frames;
    private readonly AdPlacardHost placard;
    private readonly HashSet<string> zones = new(StringComparer.Ordinal);
    private readonly HashSet<string> rewardedZones = new(StringComparer.Ordinal);
    private readonly HashSet<string> requesting = new(StringComparer.Ordinal);

    internal TessanAdNetwork(ServiceFrameSystem frames, AdPlacardHost placard)
    {
        this.frames = frames;
        this.placard = placard;
    }

    public AdNetworkSeam Seam { get; } = new();

    public bool IsConfigured { get; private set; }

    public string AppId { get; private set; } = "";

    public AdOrientation Orientation { get; private set; }

    public event Action<IReadOnlyList<string>>? ConfigurationCompleted;
    public event Action<TessanAd>? AdDelivered;
    public event Action<string>? RequestFailed;
    public event Action<TessanAd>? AdClosed;
    public event Action<TessanAd>? AdExpiring;

    /// <summary>(zone id, success, reward name, amount).</summary>
    public event Action<string, bool, string, int>? RewardGranted;

    /// <summary>Sets the network up; the configuration completes on a later frame with the usable zones.</summary>
    public void Configure(string appId, TessanAppOptions options, IReadOnlyList<string> zoneIds)
    {
        AppId = appId ?? "";
        Orientation = options.orientation;
        zones.Clear();
        rewardedZones.Clear();
        foreach (var zone in zoneIds)
            if (!string.IsNullOrEmpty(zone)) zones.Add(zone);
        foreach (var zone in options.rewardedZones)
            if (zones.Contains(zone)) rewardedZones.Add(zone);
        var usable = zones.ToArray();
        frames.Post(() =>
        {
            IsConfigured = true;
            Raise(() => ConfigurationCompleted?.Invoke(usable));
        });
    }

    /// <summary>Asks for an ad of a zone; one request per zone is outstanding at a time.</summary>
    public void RequestAd(string zoneId)
    {
        zoneId ??= "";
        if (!requesting.Add(zoneId)) return;
        frames.Post(() =>
        {
            requesting.Remove(zoneId);
            if (zones.Contains(zoneId) && Seam.Fills)
            {
                var ad = new TessanAd(zoneId, rewardedZones.Contains(zoneId));
                Raise(() => AdDelivered?.Invoke(ad));
            }
            else
            {
                Raise(() => RequestFailed?.Invoke(zoneId));
            }
        });
    }

    /// <summary>Shows a delivered ad; false when it was shown before, expired, or another ad is on screen.</summary>
    public bool Show(TessanAd ad)
    {
        if (!ad.CanShow) return false;
        var kind = ad.Rewarded ? AdKind.Rewarded : AdKind.Interstitial;
        var shown = placard.Open(NetworkName, kind, Seam.Outcome, outcome => Ended(ad, outcome));
        if (shown == null) return false;
        ad.Shown = true;
        Seam.ShowCount++;
        if (ad.Rewarded) Seam.RewardedShowCount++;
        return true;
    }

    /// <summary>Test seam: the network lets a delivered ad expire.</summary>
    public void Expire(TessanAd ad)
    {
        if (ad.Expired) return;
        ad.Expired = true;
        Raise(() => AdExpiring?.Invoke(ad));
    }

    /// <summary>Test seam: the network reports a reward for a zone, as a late or stray report would come.</summary>
    public void ReportReward(string zoneId, bool success) => Raise(() => RewardGranted?.Invoke(zoneId, success, "reward", 1));

    private void Ended(TessanAd ad, AdOutcome outcome)
    {
        if (ad.Rewarded) Raise(() => RewardGranted?.Invoke(ad.ZoneId, outcome == AdOutcome.Finished, "reward", 1));
        Raise(() => AdClosed?.Invoke(ad));
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Error("A listener of the zone-based ad network failed: {0}", e);
        }
    }
}
