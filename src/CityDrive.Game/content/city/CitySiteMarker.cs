using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>Marks a site's object with its id from the site table and its kind; the world object of that kind is built on it.</summary>
public sealed class CitySiteMarker : Component
{
    public string id = "";
    public string kind = "";
}
