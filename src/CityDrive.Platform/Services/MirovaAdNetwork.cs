using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The interstitial and rewarded video network ("Mirova"), as a local stand-in. It starts when its
/// client component wakes and reports that on a later frame; it caches one interstitial and one rewarded
/// video per location (delivered on a later frame) and caches again after each show. An interstitial
/// reports its close; a rewarded video reports its completion (watched to the end) and then its
/// dismissal, whatever the outcome. Showing an interstitial that is not cached reports a failed load.
/// </summary>
public sealed class MirovaAdNetwork
{
    public const string NetworkName = "Mirova";
    public const string DefaultLocation = "Default";

    private readonly ServiceFrameSystem frames;
    private readonly AdPlacardHost placard;
    private readonly HashSet<string> interstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> rewardedVideos = new(StringComparer.Ordinal);
    private bool starting;

    internal MirovaAdNetwork(ServiceFrameSystem frames, AdPlacardHost placard)
    {
        this.frames = frames;
        this.placard = placard;
    }

    public AdNetworkSeam Seam { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>(success) once the network has started.</summary>
    public event Action<bool>? Initialized;

    /// <summary>(location) an interstitial was closed.</summary>
    public event Action<string>? InterstitialClosed;

    /// <summary>(location) an interstitial could not be loaded or shown.</summary>
    public event Action<string>? InterstitialLoadFailed;

    /// <summary>(location, reward amount) a rewarded video was watched to the end.</summary>
    public event Action<string, int>? RewardedVideoCompleted;

    /// <summary>(location) a rewarded video left the screen, rewarded or not.</summary>
    public event Action<string>? RewardedVideoDismissed;

    /// <summary>Starts the network (its client component does it on waking).</summary>
    public void Start()
    {
        if (IsInitialized || starting) return;
        starting = true;
        frames.Post(() =>
        {
            starting = false;
            IsInitialized = true;
            Raise(() => Initialized?.Invoke(true));
        });
    }

    public void CacheInterstitial(string location) => Cache(interstitials, location, interstitial: true);

    public void CacheRewardedVideo(string location) => Cache(rewardedVideos, location, interstitial: false);

    public bool HasInterstitial(string location) => interstitials.Contains(location) && !placard.IsShowing;

    public bool HasRewardedVideo(string location) => rewardedVideos.Contains(location) && !placard.IsShowing;

    public void ShowInterstitial(string location)
    {
        if (!HasInterstitial(location) || placard.Open(NetworkName, AdKind.Interstitial, Seam.Outcome, _ => InterstitialEnded(location)) == null)
        {
            frames.Post(() => Raise(() => InterstitialLoadFailed?.Invoke(location)));
            return;
        }
        interstitials.Remove(location);
        Seam.ShowCount++;
    }

    public void ShowRewardedVideo(string location)
    {
        if (!HasRewardedVideo(location)) return;
        if (placard.Open(NetworkName, AdKind.Rewarded, Seam.Outcome, outcome => RewardedEnded(location, outcome)) == null) return;
        rewardedVideos.Remove(location);
        Seam.ShowCount++;
        Seam.RewardedShowCount++;
    }

    /// <summary>Test seam: the network reports a completion out of turn, as a late or stray report would come.</summary>
    public void ReportCompletion(string location) => Raise(() => RewardedVideoCompleted?.Invoke(location, 1));

    private void Cache(HashSet<string> cache, string location, bool interstitial)
    {
        frames.Post(() =>
        {
            if (Seam.Fills) cache.Add(location);
            else if (interstitial) Raise(() => InterstitialLoadFailed?.Invoke(location));
        });
    }

    private void InterstitialEnded(string location)
    {
        Raise(() => InterstitialClosed?.Invoke(location));
        CacheInterstitial(location);
    }

    private void RewardedEnded(string location, AdOutcome outcome)
    {
        if (outcome == AdOutcome.Finished) Raise(() => RewardedVideoCompleted?.Invoke(location, 1));
        Raise(() => RewardedVideoDismissed?.Invoke(location));
        CacheRewardedVideo(location);
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Error("A listener of the interstitial and rewarded video network failed: {0}", e);
        }
    }
}
