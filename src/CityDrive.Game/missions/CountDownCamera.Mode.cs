/*
 * Selects the path Film moves the camera along.
 */
namespace CityDrive.Game.missions;

public partial class CountDownCamera
{
    public enum Mode
    {
        /// <summary>
        /// Orbits the target; the others slide straight.
        /// </summary>
        ROTATE = 0,
        TOP = 1,
        RIGHT = 2,
        LEFT = 3,
        BACK = 4,
        FORWARD = 5,
    }
}
