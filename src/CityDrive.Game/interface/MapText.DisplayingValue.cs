/*
 * Names the map value that MapText writes into its text.
 */
namespace CityDrive.Game.@interface;

public partial class MapText
{
    public enum DisplayingValue
    {
        ZOOM = 0,
    }
}
