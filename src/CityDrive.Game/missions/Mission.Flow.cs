using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Ticks until the mission unlocks; 0 when it is not locked.</summary>
    public long TimeToUnlock => 0;

    /// <summary>Whether the mission may be started now.</summary>
    public bool Available => true;

    /// <summary>Whether the chain condition is met: no previous mission, or that one is completed.</summary>
    public bool AvailableInHierarchy => previousMission == null || previousMission.IsCompleted;

    /// <summary>The stored time of the last finish in UTC ticks; 0 when none.</summary>
    public long LastFinishedDate
    {
        get => GameData.GetLong(FinishedDatePrefTag, 0);
        set => GameData.SetLong(FinishedDatePrefTag, value);
    }

    /// <summary>Starts a run.</summary>
    public virtual void StartMission()
    {
        onStarted?.Invoke(this);
        GlobalEvents.OnMissionStart(this);
    }

    /// <summary>Ends the run with <paramref name="result"/>; the one way a run ends.</summary>
    public virtual void FinishMission(MissionResult result)
    {
        onFinished?.Invoke(this);
        GlobalEvents.OnMissionEnd(this, result);
        GameSaveManager.Save(false);
    }

    /// <summary>Cancels the run and starts it again a moment later.</summary>
    public virtual void RestartMission()
    {
    }

    /// <summary>Back to ready.</summary>
    public virtual void ResetMission()
    {
    }

    /// <summary>Stops the mission's routines, marks it as last finished long ago and resets it, so that it is available at once.</summary>
    public virtual void ForceReset()
    {
    }

    /// <summary>Locks the mission until its unlock countdown runs out.</summary>
    public virtual void DisableMission()
    {
    }

    /// <summary>Hides the mission while another one runs.</summary>
    public virtual void HideMission()
    {
    }

    /// <summary>Re-evaluates the mission as when it becomes visible: available ones reset, others count down to their unlock.</summary>
    public virtual void ShowMission()
    {
    }

    /// <summary>Starts the 3-2-1 countdown.</summary>
    public void StartCountDown()
    {
    }

    /// <summary>Shows or hides the owned objects and zones by the mission's state.</summary>
    public void UpdateMissionObjects(bool hideAll)
    {
    }

    public void RefreshMissionMarkers()
    {
    }

    /// <summary>Takes the current car's trunk and watches its parts.</summary>
    public void RefreshCurrentCar()
    {
    }

    public void AttachObject(MissionObject mo)
    {
        if (!missionObjects.Contains(mo)) missionObjects.Add(mo);
    }

    public void DetachObject(MissionObject mo) => missionObjects.Remove(mo);

    public new void Log(string msg)
    {
        if (logs) CityDrive.Platform.Core.Log.Info("Mission [{0}] : {1}", SceneObject.Name, msg);
    }

    protected virtual void OnRestart()
    {
    }

    /// <summary>Called for every part of the run's car when it opens or closes.</summary>
    protected virtual void OnPlayerCarPartStateChanged(CarPart part, bool isOpened)
    {
    }

    protected virtual void OnMissionStageChanged(Stage stage)
    {
        CurrentStage = stage;
        onMissionStageChanged?.Invoke(stage, this);
    }

    /// <summary>A zone of this mission reports the player entering or leaving it.</summary>
    public virtual void OnPlayerInMissionTrigger(MissionTrigger trigger, bool inTrigger)
    {
    }

    protected virtual void ApplyDayTime(DayTime time)
    {
    }

    protected virtual void ResetDayTime(bool returnTime)
    {
    }

    protected virtual void InitializeNetworkPlayer()
    {
    }

    protected virtual void ManageMissionObject(MissionObject mo, bool hideAll)
    {
    }

    protected virtual void ManageMissionTrigger(MissionTrigger trigger, bool hideAll)
    {
    }

    protected abstract void OnMissionStart();
    protected abstract void OnMissionEnd(MissionResult result);
    protected abstract void OnMissionReset();
    protected abstract void OnMissionDisable();

    /// <summary>The announced reward before doubling.</summary>
    public abstract int GetReward();

    /// <summary>The reward this run earned before doubling.</summary>
    public abstract int GetFinalReward();

    public abstract void SetReward(int reward);

    protected virtual void OnPlayeReachMissionPlace()
    {
    }

    protected virtual void OnReward()
    {
    }

    protected virtual void OnUpdateCountDown(int time)
    {
    }

    protected virtual void OnCountDownFinished() => OnMissionStageChanged(Stage.PLAYING);

    protected virtual void OnStartCountDown() => OnMissionStageChanged(Stage.COUNTDOWN);
}
