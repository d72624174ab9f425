namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>The record an array is wrapped in when stored, so that its text reads <c>{"array":[...]}</c>.</summary>
    public class SerializableArray<T>
    {
        public T[] array;

        public SerializableArray()
        {
            array = [];
        }

        public SerializableArray(T[]? array)
        {
            this.array = array ?? [];
        }
    }
}
