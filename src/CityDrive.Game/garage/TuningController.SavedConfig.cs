namespace CityDrive.Game.garage;

public partial class TuningController
{
    /// <summary>One element of a car's stored unlocked-options list: a category and its unlocked indices.</summary>
    [Serializable]
    public class SavedConfig
    {
        public string? category;
        public List<int>? parts;
    }
}
