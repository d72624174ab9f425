namespace CityDrive.Game.missions;

public abstract partial class TimedMission
{
    /// <summary>Which way the clock runs.</summary>
    public enum TimerType
    {
        UP = 0,
        DOWN = 1,
    }
}
