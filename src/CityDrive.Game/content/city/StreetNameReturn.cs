using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>On a sign's plates: tells their lettering when the plates are hidden after a fall and shown again.</summary>
public sealed class StreetNameReturn : Behaviour
{
    public StreetNameLettering? lettering;

    protected override void OnEnabled() => lettering?.OnPlatesShown();

    protected override void OnDisabled() => lettering?.OnPlatesHidden();
}
