/*
 * Declares plain public settings of the driver with their starting values.
 */
namespace CityDrive.Game.missions;

public partial class RaceCarController
{
    public int areaMask = -1;
    public int oldLayers;
    public int targetLayer;
    public int collisionLayers;
    public float slipLimit = 0.3f;
}
