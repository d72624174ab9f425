namespace CityDrive.Platform.Services;

/// <summary>One achievement or leaderboard of the games' configuration: its id and the text id of its title.</summary>
public sealed class GamesServicesEntry
{
    public string id = "";
    public string title = "";
}
