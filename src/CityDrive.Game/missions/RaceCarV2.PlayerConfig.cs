/*
 * Groups a driver's network view, nickname and social id; the view may be null.
 */
using CityDrive.Platform.Network;

namespace CityDrive.Game.missions;

public partial class RaceCarV2
{
    /// <summary>Who drives a race car.</summary>
    public sealed class PlayerConfig
    {
        public NetworkView? networkView;
        public string nickname = "";
        public string socialId = "";
    }
}
