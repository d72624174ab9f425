using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The engine's own ads service (network "OrvelAds"), as a local stand-in: initialised by the project
/// or explicitly with a project id, ready per placement, showing the default placement as an
/// interstitial and a named placement as a rewarded video whose result reaches the show's callback.
/// </summary>
public sealed class OrvelAdsService
{
    public const string NetworkName = "OrvelAds";

    /// <summary>The placement shown when none is named: a skippable interstitial.</summary>
    public const string DefaultPlacement = "video";

    private readonly AdPlacardHost placard;

    internal OrvelAdsService(AdPlacardHost placard) => this.placard = placard;

    /// <summary>Test seam: whether the project set the service up (then no explicit initialisation is needed).</summary>
    public bool ProjectConfigured { get; set; } = true;

    public bool IsInitialized => ProjectConfigured || ExplicitlyInitialized;

    public bool ExplicitlyInitialized { get; private set; }

    public bool TestMode { get; private set; }

    public AdNetworkSeam Seam { get; } = new();

    public void Initialize(string projectId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(projectId))
        {
            Log.Warning("The ads service cannot start without a project id");
            return;
        }
        ExplicitlyInitialized = true;
        TestMode = testMode;
    }

    /// <summary>Ready for the default placement.</summary>
    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placement) =>
        IsInitialized && Seam.Fills && !placard.IsShowing && !string.IsNullOrEmpty(placement);

    /// <summary>Shows the default placement; nothing when it is not ready.</summary>
    public void Show() => Show(DefaultPlacement, null);

    /// <summary>Shows a placement; when it cannot, its callback hears <see cref="OrvelShowResult.Failed"/> at once.</summary>
    public void Show(string placement, OrvelShowOptions? options)
    {
        var callback = options?.onResult;
        if (!IsReady(placement))
        {
            callback?.Invoke(OrvelShowResult.Failed);
            return;
        }
        var kind = placement == DefaultPlacement ? AdKind.Interstitial : AdKind.Rewarded;
        var shown = placard.Open(NetworkName, kind, Seam.Outcome, outcome => callback?.Invoke(ToResult(outcome)));
        if (shown == null)
        {
            callback?.Invoke(OrvelShowResult.Failed);
            return;
        }
        Seam.ShowCount++;
        if (kind == AdKind.Rewarded) Seam.RewardedShowCount++;
    }

    private static OrvelShowResult ToResult(AdOutcome outcome) => outcome switch
    {
        AdOutcome.Finished => OrvelShowResult.Finished,
        AdOutcome.Skipped or AdOutcome.Closed => OrvelShowResult.Skipped,
        _ => OrvelShowResult.Failed,
    };
}
