namespace CityDrive.Game.services;

/// <summary>An ad source: one of the three networks, or the configured rotation.</summary>
public enum AdsType
{
    /// <summary>The engine's own ads service.</summary>
    OrvelAds = 0,

    /// <summary>The zone-based video network.</summary>
    Tessan = 1,

    /// <summary>The interstitial and rewarded video network.</summary>
    Mirova = 2,

    /// <summary>The networks in the configured order.</summary>
    USE_ORDER = 3,
}
