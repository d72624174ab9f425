namespace CityDrive.Game.services;

public partial class AdsShower
{
    /// <summary>When a scene's shower shows interstitials by itself.</summary>
    public enum AdShowType
    {
        PERIODICALLY = 0,
        AT_START = 1,
        MANUALLY = 2,
    }
}
