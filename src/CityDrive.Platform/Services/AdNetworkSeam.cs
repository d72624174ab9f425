namespace CityDrive.Platform.Services;

/// <summary>
/// What tests set on a local ad network: whether it fills requests and is ready, and how each ad it
/// shows ends (none: the player decides on the placard). It also counts the ads shown.
/// </summary>
public sealed class AdNetworkSeam
{
    /// <summary>Requests deliver and the network reports itself ready (default); false: nothing to show.</summary>
    public bool Fills { get; set; } = true;

    /// <summary>When set, every ad shown ends this way on the next frame.</summary>
    public AdOutcome? Outcome { get; set; }

    /// <summary>Ads shown so far, interstitials and rewarded videos.</summary>
    public int ShowCount { get; internal set; }

    public int RewardedShowCount { get; internal set; }
}
