/*
 * Tells how a run ended; leaving or losing the connection gives CANCEL, not FAILURE.
 */
namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>How a mission ended.</summary>
    public enum MissionResult
    {
        SUCCESS = 0,
        FAILURE = 1,
        CANCEL = 2,
    }
}
