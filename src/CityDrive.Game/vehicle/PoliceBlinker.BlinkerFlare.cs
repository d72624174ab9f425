using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

public partial class PoliceBlinker
{
    /// <summary>One group of the bar's flares: red and blue take turns, one period each.</summary>
    [Serializable]
    public sealed class BlinkerFlare
    {
        public const int BLUE = 0;
        public const int RED = 1;

        public LensFlare[] red = [];

        public LensFlare[] blue = [];

        /// <summary>Seconds each colour shows.</summary>
        public float period = 2f;

        public float timer;

        public int stage;
    }
}
