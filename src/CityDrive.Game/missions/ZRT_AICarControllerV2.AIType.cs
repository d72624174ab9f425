/*
 * Decides whether Navigate heads for the current waypoint or a target.
 */
namespace CityDrive.Game.missions;

public partial class ZRT_AICarControllerV2
{
    public enum AIType
    {
        FollowWaypoints = 0,
        ChasePlayer = 1,
    }
}
