/*
 * Selects whether progress is measured along waypoints or towards a chased transform.
 */
namespace CityDrive.Game.missions;

public partial class RaceCarV2
{
    public enum Type
    {
        CHASE = 0,
        WAYPOINTS = 1,
    }
}
