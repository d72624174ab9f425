using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The achievements and leaderboards the games services know for this game, read from the
/// configuration asset "GamesServices"; the screens list them.
/// </summary>
public sealed class GamesServicesCatalog
{
    public const string RESOURCE_NAME = "GamesServices";

    public List<GamesServicesEntry> achievements = new();
    public List<GamesServicesEntry> leaderboards = new();

    /// <summary>The asset, or an empty catalogue (with one error) when it cannot be read.</summary>
    public static GamesServicesCatalog Load()
    {
        var catalog = Assets.Load<GamesServicesCatalog>(RESOURCE_NAME);
        if (catalog != null) return catalog;
        Log.Error("The games services configuration \"{0}\" is missing or unreadable; no achievements or leaderboards are listed", RESOURCE_NAME);
        return new GamesServicesCatalog();
    }
}
