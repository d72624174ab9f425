namespace CityDrive.Game.world;

public partial class WorldPickupItemCounter
{
    /// <summary>Extra money paid when exactly <see cref="count"/> members have been collected.</summary>
    public sealed class Reward
    {
        public int count;
        public int reward;
    }
}
