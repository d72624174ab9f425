/*
 * Decides which of the controller's two water flags a volume sets.
 */
namespace CityDrive.Game.world;

public partial class DrowningTrigger
{
    public enum Type
    {
        UnderWater = 0,
        Surface = 1,
    }
}
