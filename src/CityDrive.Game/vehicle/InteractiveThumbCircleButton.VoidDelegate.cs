/*
 * Gives the circle's click event its signature: handlers get no arguments and return nothing.
 */
namespace CityDrive.Game.vehicle;

public partial class InteractiveThumbCircleButton
{
    public delegate void VoidDelegate();
}
