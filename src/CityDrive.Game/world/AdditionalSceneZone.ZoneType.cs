/*
 * Chooses whether an AdditionalSceneZone loads or unloads its scene on entry.
 */
namespace CityDrive.Game.world;

public partial class AdditionalSceneZone
{
    public enum ZoneType
    {
        LOAD = 0,
        UNLOAD = 1,
    }
}
