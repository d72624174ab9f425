namespace CityDrive.Platform.Services;

/// <summary>The options of the zone-based network's configuration.</summary>
public sealed class TessanAppOptions
{
    public AdOrientation orientation = AdOrientation.Any;

    /// <summary>The zones whose ads are rewarded videos; every other zone serves interstitials.</summary>
    public List<string> rewardedZones = new();
}
