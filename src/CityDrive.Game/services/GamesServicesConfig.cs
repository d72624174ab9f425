using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// The games-services ids the game uses, by role, from the configuration asset "GamesServices" (the same
/// asset lists every achievement and leaderboard for the screens). The ids are this game's own.
/// </summary>
public sealed class GamesServicesConfig
{
    public const string RESOURCE_NAME = "GamesServices";

    private static GamesServicesConfig? instance;

    public string gasStationAchievement = "";
    public string taxiAchievement = "";
    public string scene3Achievement = "";
    public string scene4Achievement = "";
    public string sirenAchievement = "";
    public string citizenLeaderboard = "";
    public string maxSpeedLeaderboard = "";
    public string distanceLeaderboard = "";

    /// <summary>The asset; a missing or unreadable one logs one error and leaves every id empty.</summary>
    public static GamesServicesConfig Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = Assets.Load<GamesServicesConfig>(RESOURCE_NAME);
            if (instance == null)
            {
                Log.Error("The games services configuration \"{0}\" is missing or unreadable; achievements and leaderboards have no ids", RESOURCE_NAME);
                instance = new GamesServicesConfig();
            }
            return instance;
        }
    }

    /// <summary>Reads the asset again at next use (tests).</summary>
    internal static void ResetForTests() => instance = null;
}
