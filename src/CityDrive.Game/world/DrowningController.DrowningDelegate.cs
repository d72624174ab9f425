/*
 * Hands listeners the drowning state with its controller, so DrowningUI can tell areas apart.
 */
namespace CityDrive.Game.world;

public partial class DrowningController
{
    public delegate void DrowningDelegate(bool isDrowning, DrowningController controller);
}
