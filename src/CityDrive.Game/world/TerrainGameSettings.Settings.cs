/*
 * One quality level's ground detail values; the owning component picks an entry by list position.
 */
namespace CityDrive.Game.world;

public partial class TerrainGameSettings
{
    public sealed class Settings
    {
        public int pixelError = 1;
        public float treeDistance = 2000f;
        public float basemapDistance = 2000f;
        public float detailDistance = 250f;
        public float detailDensity = 1f;
    }
}
