namespace CityDrive.Game.vehicle;

/// <summary>How a car or a tuning option is unlocked. The numbers are kept by the assets: never renumber.</summary>
public enum LockType
{
    NONE = 0,
    MONEY = 1,
    AD = 3,
    MISSION = 4,
    SOCIAL = 5,
}
