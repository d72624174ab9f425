using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

public partial class TrafficCarV2
{
    /// <summary>The car's four wheels (each with a <see cref="TrafficCarWheel"/>) and its centre of mass.</summary>
    [Serializable]
    public sealed class CarConfig
    {
        public Transform? wheelFL;
        public Transform? wheelFR;
        public Transform? wheelRL;
        public Transform? wheelRR;
        public Transform? COM;
    }
}
