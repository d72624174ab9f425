using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>Bindable ad requests of one type, for trying the ad layer from a scene.</summary>
public class AdsTester : Behaviour
{
    public AdsType type = AdsType.USE_ORDER;

    public void ShowAds() => AdsShower.ShowAd(type, true);

    public void ShowAdsReward() => AdsShower.ShowRewardedAd(type, null, null);
}
