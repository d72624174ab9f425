namespace CityDrive.Game.services;

/// <summary>The store a build is made for; it selects the store links and the zone ids.</summary>
public enum AdsMarket
{
    GooglePlay = 0,
    Amazon = 1,
    AppStore = 2,
}
