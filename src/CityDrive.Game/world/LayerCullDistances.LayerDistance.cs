namespace CityDrive.Game.world;

public partial class LayerCullDistances
{
    public sealed class LayerDistance
    {
        public string name = "name";
        public int mask;

        /// <summary>Metres, before the quality level's detail scale.</summary>
        public int distance = 500;
    }
}
