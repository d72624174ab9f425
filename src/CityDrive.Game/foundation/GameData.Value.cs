namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>One stored value and its key, as a record of the save document.</summary>
    public class Value<T>
    {
        public string? key;
        public T value;

        public Value(string? key, T value)
        {
            this.key = key;
            this.value = value;
        }
    }
}
