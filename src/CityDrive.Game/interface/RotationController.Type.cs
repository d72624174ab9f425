/*
 * Picks the axis the needle sweeps; values besides X and Y act as Z.
 */
namespace CityDrive.Game.@interface;

public partial class RotationController
{
    public enum Type
    {
        X = 0,
        Y = 1,
        Z = 2,
    }
}
