/*
 * Opens the configured store links through the platform device and passes ad codes to the ad
 * manager.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>Bindable store links and the ad manager's direct test shows.</summary>
public class AdsV2Helper : Behaviour
{
    public void OpenMarketPage() => Open(AdsSettingsV2.Instance.AppMarketURL);

    public void OpenDeveloperPage() => Open(AdsSettingsV2.Instance.DeveloperURL);

    /// <summary>
    /// Without a manager nothing happens; unlike AdsShower, this creates none.
    /// </summary>
    public void ShowAds(int code) => AdsManagerV2.Instance?.ShowAd(code);

    private static void Open(string link)
    {
        if (!string.IsNullOrEmpty(link)) PlatformServices.Device.OpenUrl(link);
    }
}
