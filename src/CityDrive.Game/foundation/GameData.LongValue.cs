namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>A record of the 64-bit map.</summary>
    public class LongValue : Value<long>
    {
        public LongValue(string? key, long value)
            : base(key, value)
        {
        }
    }
}
