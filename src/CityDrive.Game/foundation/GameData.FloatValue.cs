namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>A record of the 32-bit float map.</summary>
    public class FloatValue : Value<float>
    {
        public FloatValue(string? key, float value)
            : base(key, value)
        {
        }
    }
}
