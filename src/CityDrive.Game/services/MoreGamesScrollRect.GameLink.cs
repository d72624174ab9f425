using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

public partial class MoreGamesScrollRect
{
    /// <summary>One game of the list: its icon and its page.</summary>
    public sealed class GameLink
    {
        public UiSprite? icon;
        public string url = "";
    }
}
