namespace CityDrive.Game.missions;

public abstract partial class BaseRaceV2
{
    /// <summary>Which catalogue cars may be opponents.</summary>
    public enum AIType
    {
        ALL = 0,
        USER_CAR_ONLY = 1,
        SPECIFIC = 2,
    }
}
