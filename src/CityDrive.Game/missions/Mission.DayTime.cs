namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>The time of day a mission may hold while it runs.</summary>
    public enum DayTime
    {
        NIGHT = 0,
        MORNING = 1,
        DAY = 2,
        EVENING = 3,
    }
}
