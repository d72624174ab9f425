namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>A record of the signed 32-bit map.</summary>
    public class IntValue : Value<int>
    {
        public IntValue(string? key, int value)
            : base(key, value)
        {
        }
    }
}
