namespace CityDrive.Platform.Services;

/// <summary>The screens of the games services that can be open over the game.</summary>
public enum GamesScreen
{
    None,
    Achievements,
    Leaderboards,
}
