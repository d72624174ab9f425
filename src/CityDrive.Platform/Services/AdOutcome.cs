namespace CityDrive.Platform.Services;

/// <summary>How a shown ad ended.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end (a rewarded video pays).</summary>
    Finished,

    /// <summary>A rewarded video closed before its end.</summary>
    Skipped,

    /// <summary>The network could not play it.</summary>
    Failed,

    /// <summary>Closed by the player without a reward (an interstitial's normal end).</summary>
    Closed,

    /// <summary>Left open until the time-out closed it; pays nothing.</summary>
    TimedOut,
}
