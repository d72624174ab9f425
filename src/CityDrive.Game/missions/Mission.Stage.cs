namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Where a run stands; the display follows it.</summary>
    public enum Stage
    {
        DISABLED = 0,
        STARTED = 1,
        CONNECTED = 2,
        COUNTDOWN = 3,
        PLAYING = 4,
        FINISHED = 5,
    }
}
