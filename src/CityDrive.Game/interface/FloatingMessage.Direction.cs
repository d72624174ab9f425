/*
 * Decides whether the message's offset raises or lowers its y.
 */
namespace CityDrive.Game.@interface;

public partial class FloatingMessage
{
    public enum Direction
    {
        UP = 0,
        DOWN = 1,
    }
}
