using CityDrive.Game.foundation;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>The mission is played in a room of the multiplayer service.</summary>
    public bool isOnlineMission;

    /// <summary>Starts the mission: the hub hears that it started.</summary>
    public virtual void StartMission() => GlobalEvents.OnMissionStart(this);

    /// <summary>Ends the mission with <paramref name="result"/>: the hub hears it, then the game saves.</summary>
    public virtual void FinishMission(MissionResult result)
    {
        GlobalEvents.OnMissionEnd(this, result);
        GameSaveManager.Save(false);
    }
}
