/*
 * Chooses whether the minimap moves its arrow or its picture.
 */
namespace CityDrive.Game.@interface;

public partial class MinimapController
{
    public enum MapType
    {
        STATIC_MAP = 0,
        DYNAMIC_MAP = 1,
    }
}
