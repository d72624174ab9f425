/*
 * Tells CarEnterThumb.OnInteract which way to go: ENTER passes true to ChangePlayerInCarState,
 * EXIT false.
 */
namespace CityDrive.Game.vehicle;

public partial class CarEnterThumb
{
    public enum Type
    {
        ENTER = 0,
        EXIT = 1,
    }
}
