namespace CityDrive.Game.services;

public partial class AdsSettingsV2
{
    /// <summary>The zone-based network's ids for one store.</summary>
    [Serializable]
    public sealed class TessanConfig
    {
        public string appId = "";

        /// <summary>The interstitial zone.</summary>
        public string zone = "";

        /// <summary>The rewarded-video zone.</summary>
        public string zoneV4VC = "";
    }
}
