using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// The configuration asset "GameLinks": the support address the rating dialog writes to and the other
/// games the main menu lists (icons by their content registry paths). Empty unless a build configures
/// them: without an address the mail choice opens nothing, without links the list shows nothing.
/// </summary>
public sealed partial class GameLinksConfig
{
    public const string FILE_NAME = "GameLinks";

    public string supportEmail = "";

    public List<Entry> moreGames = new();

    /// <summary>The asset; a missing or unreadable one is empty, with an error logged.</summary>
    public static GameLinksConfig Load()
    {
        var asset = Assets.Load<GameLinksConfig>(FILE_NAME);
        if (asset == null)
        {
            Log.Error("The links configuration {0} is missing or unreadable: no links", FILE_NAME);
            return new GameLinksConfig();
        }
        asset.supportEmail ??= "";
        asset.moreGames ??= new List<Entry>();
        asset.moreGames.RemoveAll(e => e == null || string.IsNullOrWhiteSpace(e.url));
        return asset;
    }

    /// <summary>The list's links, icons looked up in the content registry (a missing icon shows none).</summary>
    public MoreGamesScrollRect.GameLink[] GameLinks()
    {
        var links = new MoreGamesScrollRect.GameLink[moreGames.Count];
        for (var i = 0; i < links.Length; i++)
        {
            var entry = moreGames[i];
            links[i] = new MoreGamesScrollRect.GameLink
            {
                icon = string.IsNullOrEmpty(entry.icon) ? null : ContentRegistry.Get<CityDrive.Platform.UI.UiSprite>(entry.icon),
                url = entry.url.Trim(),
            };
        }
        return links;
    }
}
