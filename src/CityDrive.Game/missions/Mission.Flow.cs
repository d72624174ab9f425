using CityDrive.Game.foundation;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>The mission is played in a room of the multiplayer service.</summary>
    public bool isOnlineMission;

    /// <summary>Whether the pause menu may offer restarting the mission.</summary>
    public bool restartAvailable;

    /// <summary>Whether the pause menu may offer leaving the mission.</summary>
    public bool missionExitAvailable;

    /// <summary>Starts the mission: the hub hears that it started.</summary>
    public virtual void StartMission() => GlobalEvents.OnMissionStart(this);

    /// <summary>Ends the mission with <paramref name="result"/>: the hub hears it, then the game saves.</summary>
    public virtual void FinishMission(MissionResult result)
    {
        GlobalEvents.OnMissionEnd(this, result);
        GameSaveManager.Save(false);
    }

    /// <summary>Stops the mission's routines, marks it as last finished long ago and resets it, so that it is available at once.</summary>
    public virtual void ForceReset()
    {
    }

    /// <summary>Re-evaluates the mission as when it becomes visible: available ones reset, others count down to their unlock.</summary>
    public virtual void ShowMission()
    {
    }
}
