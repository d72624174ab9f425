namespace CityDrive.Game.services;

public sealed partial class GameLinksConfig
{
    /// <summary>One other game: its icon's registry path and its page.</summary>
    public sealed class Entry
    {
        public string icon = "";
        public string url = "";
    }
}
