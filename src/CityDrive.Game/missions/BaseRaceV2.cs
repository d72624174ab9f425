namespace CityDrive.Game.missions;

/// <summary>The base of every race.</summary>
public abstract class BaseRaceV2 : Mission
{
    /// <summary>Leaves the race: the opponents go and the player is back in the own car.</summary>
    public virtual void ExitRace()
    {
    }
}
