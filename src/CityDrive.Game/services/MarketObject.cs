using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>Hides its object when the build's store is not among <see cref="availableMarkets"/>; it never shows it again.</summary>
public class MarketObject : Behaviour
{
    public List<AdsMarket> availableMarkets = new();

    protected override void OnEnabled()
    {
        if (!availableMarkets.Contains(AdsSettingsV2.Instance.market)) SceneObject.SetLive(false);
    }
}
