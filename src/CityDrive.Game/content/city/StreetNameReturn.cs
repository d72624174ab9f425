using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>On a sign's plates: tells their lettering when the plates are shown again after a fall.</summary>
public sealed class StreetNameReturn : Behaviour
{
    public StreetNameLettering? lettering;

    protected override void OnEnabled() => lettering?.OnPlatesShown();
}
