namespace CityDrive.Game.content.city;

/// <summary>The light a city scene is built in, before a day and night controller takes over.</summary>
public enum CityTimeOfDay
{
    Noon,
    Dusk,
    Night,
}
