using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>The interstitial and rewarded video network's client component; the network starts when it wakes.</summary>
public sealed class MirovaAdClient : Behaviour
{
    protected override void OnWake() => PlatformServices.Ads.Mirova.Start();
}
