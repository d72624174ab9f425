namespace CityDrive.Game.missions;

public partial class TaxiMission
{
    /// <summary>Why a taxi run failed.</summary>
    public enum FailureReason
    {
        TIME_OVER = 0,
        CLIENT_DEAD = 1,
    }
}
