/*
 * Selects whether OnFrame reads and advances ScrollY or ScrollX.
 */
namespace CityDrive.Game.@interface;

public partial class AutoScrollRect
{
    public enum ScrollMode
    {
        VERTICAL = 0,
        HORIZONTAL = 1,
    }
}
