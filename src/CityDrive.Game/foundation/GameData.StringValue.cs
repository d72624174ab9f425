namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>A record of the text map.</summary>
    public class StringValue : Value<string?>
    {
        public StringValue(string? key, string? value)
            : base(key, value)
        {
        }
    }
}
