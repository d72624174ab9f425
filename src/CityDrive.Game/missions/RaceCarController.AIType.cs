namespace CityDrive.Game.missions;

public partial class RaceCarController
{
    /// <summary>Where the driver goes: along its race route, or after a target.</summary>
    public enum AIType
    {
        FollowWaypoints = 0,
        Chase = 1,
    }
}
