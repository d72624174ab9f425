namespace CityDrive.Game.missions;

public abstract partial class TimedMission
{
    /// <summary>Hears the clock start, refresh or stop.</summary>
    public delegate void TimedMissionDelegate(bool isTimerActive);
}
