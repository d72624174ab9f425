using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>One minute in 100-ns ticks.</summary>
    private const long TicksPerMinute = 600_000_000L;

    [NotCloned] private Routine? unlockRoutine;

    // The car whose part events this mission hears: the finish leaves that one, even when the car
    // current at the finish is another (a race copy, a car the player changed to).
    [NotCloned] private CarBehaviour? watchedCar;

    /// <summary>Ticks until the mission unlocks; 0 when it is not locked.</summary>
    public long TimeToUnlock
    {
        get
        {
            var minutes = lockResult == MissionResult.SUCCESS ? lockAfterComplete : lockAfterFailure;
            var lockTicks = (long)(minutes * (float)TicksPerMinute);
            if (lockTicks <= 0) return 0;
            var now = GameTimer.Now;
            var left = LastFinishedDate + lockTicks - now;
            if (left <= 0) return 0;
            if (left > lockTicks)
            {
                // The finish lies in the future: the clock was set back. The lock runs from now, once,
                // instead of until the clock has caught up with the stored date, maybe years away.
                LastFinishedDate = now;
                return lockTicks;
            }
            return left;
        }
    }

    /// <summary>Whether the mission may be started now.</summary>
    public bool Available => !IsCompleted || showAlways || (TimeToUnlock == 0 && !singlePassMission);

    /// <summary>Whether the chain condition is met: no previous mission, or that one is completed.</summary>
    public bool AvailableInHierarchy => previousMission == null || previousMission.IsCompleted;

    /// <summary>The stored time of the last finish in UTC ticks; 0 when none.</summary>
    public long LastFinishedDate
    {
        get => GameData.GetLong(FinishedDatePrefTag, 0);
        set => GameData.SetLong(FinishedDatePrefTag, value);
    }

    // ---- waking, enable, disable ------------------------------------------------------------

    protected override void OnWake()
    {
        missionTriggers = SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true);
        Result = IsCompleted ? MissionResult.SUCCESS : MissionResult.CANCEL;
    }

    protected override void OnEnabled() => ShowMission();

    protected override void OnDisabled() => StopAllRoutines();

    // ---- life cycle -------------------------------------------------------------------------

    /// <summary>Starts a run.</summary>
    public virtual void StartMission()
    {
        Log("Start");
        result = MissionResult.CANCEL;
        Finished = false;
        Started = true;
        // A running mission has no lock: an unlock countdown left from an earlier finish must not
        // reset this run when it runs out.
        StopRoutine(unlockRoutine);
        unlockRoutine = null;
        RefreshCurrentCar();
        if (applyDayTime) ApplyDayTime(dayTime);
        UpdateMissionObjects(false);
        ui?.UpdateMissionUI();
        OnMissionStart();
        var cityLife = CityLifeController.Instance;
        if (cityLife != null) cityLife.Enabled = cityLifeEnabled;
        Raise(onStarted, nameof(onStarted));
        GlobalEvents.OnMissionStart(this);
        if (moveMissionPlaceFirst)
        {
            if (missionPlace != null) MarkMissionPlaceTarget();
            else OnPlayeReachMissionPlace();
        }
    }

    /// <summary>Ends the run with <paramref name="result"/>; the one way a run ends.</summary>
    public virtual void FinishMission(MissionResult result)
    {
        Log("Finish " + result);
        StopAllRoutines();
        unlockRoutine = null;
        PlayFinishSound(result);
        Result = result;
        Finished = true;
        Started = false;
        ForgetCarParts();
        var cityLife = CityLifeController.Instance;
        if (cityLife != null) cityLife.Enabled = true;
        LastFinishedDate = GameTimer.Now;
        if (result == MissionResult.FAILURE)
        {
            if (rewardAnyway) OnReward();
        }
        else if (result == MissionResult.SUCCESS)
        {
            OnReward();
            if (!IsCompleted)
            {
                CompleteMission(this);
                RaiseComplete(this);
            }
        }
        if (applyDayTime) ResetDayTime(returnDayTime);
        onMissionFinish.Invoke();
        Raise(onFinished, nameof(onFinished));
        ClearTargets();
        OnMissionEnd(result);
        ui?.UpdateMissionUI();
        DisableMission();
        OnMissionStageChanged(Stage.FINISHED);
        GlobalEvents.OnMissionEnd(this, result);
        GameSaveManager.Save(true);
    }

    /// <summary>Cancels the run and starts it again a moment later.</summary>
    public virtual void RestartMission()
    {
        // Only a running run is cancelled: a restart from the finish panel must not finish, pay or
        // save a won run a second time, nor restart the lock from now.
        if (Started && !Finished) FinishMission(MissionResult.CANCEL);
        OnRestart();
        ResetMission();
        CoroutineUtility.Do(this, StartAfterRestart, RESTART_DELAY);
    }

    // The delayed half of a restart: a locked mission stays locked, a run begun meanwhile is kept.
    private void StartAfterRestart()
    {
        if (Started || !Available) return;
        StartMission();
    }

    /// <summary>Back to ready.</summary>
    public virtual void ResetMission()
    {
        Log("Reset");
        result = MissionResult.CANCEL;
        Finished = false;
        Started = false;
        UpdateMissionObjects(false);
        OnMissionReset();
        RefreshMissionMarkers();
    }

    /// <summary>Stops the mission's routines, marks it as last finished long ago and resets it, so that it is available at once.</summary>
    public virtual void ForceReset()
    {
        StopAllRoutines();
        unlockRoutine = null;
        LastFinishedDate = 1;
        ResetMission();
    }

    /// <summary>Locks the mission until its unlock countdown runs out.</summary>
    public virtual void DisableMission()
    {
        Log("Disable");
        Finished = true;
        Started = false;
        UpdateMissionObjects(false);
        DoubleReward = !IsCompleted && doubleRewardAtFirstComplete;
        OnMissionDisable();
        if (showAlways)
        {
            ResetMission();
        }
        else if (SceneObject.IsLive)
        {
            unlockRoutine = StartRoutine(UnlockCountdown(TimeToUnlock / 10_000_000f));
        }
        RefreshMissionMarkers();
    }

    /// <summary>Hides the mission while another one runs.</summary>
    public virtual void HideMission()
    {
        Log("Hide");
        UpdateMissionObjects(true);
        OnMissionDisable();
        RefreshMissionMarkers();
    }

    /// <summary>Re-evaluates the mission as when it becomes visible: available ones reset, others count down to their unlock.</summary>
    public virtual void ShowMission()
    {
        Log("Show");
        StopAllRoutines();
        unlockRoutine = null;
        DoubleReward = !IsCompleted && doubleRewardAtFirstComplete;
        if (Available) ResetMission();
        else DisableMission();
    }

    private IEnumerator UnlockCountdown(float delay)
    {
        var timer = delay;
        var step = new WaitSeconds(TIMER_UPDATE_TIME);
        // Even a lock of 0 takes one step, so a finish is never undone in the same frame.
        while (timer >= 0f)
        {
            yield return step;
            timer -= TIMER_UPDATE_TIME;
            if (ui != null && ui.AttachedMission == this) ui.OnUpdateLockTimer(timer);
        }
        unlockRoutine = null;
        var manager = MissionManager.Instance;
        if (manager == null || manager.ActiveMission == null) ResetMission();
        if (ui != null)
        {
            ui.enterTimerUI?.SetVisible(false);
            ui.enterUI?.SetVisible(true);
        }
    }

    /// <summary>Starts the 3-2-1 countdown.</summary>
    public void StartCountDown() => StartRoutine(CountDown());

    private IEnumerator CountDown()
    {
        OnStartCountDown();
        var step = new WaitSeconds(COUNTDOWN_UPDATE_TIME);
        for (var n = 3; n > 0; n--)
        {
            OnUpdateCountDown(n);
            yield return step;
        }
        OnUpdateCountDown(0);
        OnCountDownFinished();
    }

    // ---- owned objects, zones and markers -----------------------------------------------------

    /// <summary>Shows or hides the owned objects and zones by the mission's state.</summary>
    public void UpdateMissionObjects(bool hideAll)
    {
        for (var i = 0; i < missionObjects.Count; i++)
            if (missionObjects[i] is { IsDestroyed: false } mo) ManageMissionObject(mo, hideAll);
        for (var i = 0; i < missionTriggers.Length; i++)
            if (missionTriggers[i] is { IsDestroyed: false } trigger) ManageMissionTrigger(trigger, hideAll);
    }

    /// <summary>Refreshes the mission's markers on the maps; the search reuses one list (a refresh within a refresh takes its own).</summary>
    public void RefreshMissionMarkers()
    {
        var markers = markerScratch ?? new List<MissionMapProjectable>();
        markerScratch = null;
        try
        {
            SceneObject.GetAllBelow(markers, includeInactive: true);
            for (var i = 0; i < markers.Count; i++) markers[i].Refresh();
        }
        finally
        {
            markers.Clear();
            markerScratch = markers;
        }
    }

    /// <summary>Takes the current car's trunk and watches its parts.</summary>
    public void RefreshCurrentCar()
    {
        var car = gameController?.CurrentCar;
        if (car == null || car.gameObject.IsDestroyed) return;
        // A car a mission owns (a race copy, a pursuer, an opponent) is never the run's own car:
        // taking it would make it the next run's car while the player's real one stays hidden.
        if (car.gameObject.GetAbove<Mission>() != null) return;
        var controllerObject = car.controller != null ? car.controller.SceneObject : car.gameObject;
        CarTrunk = controllerObject.GetBelow<TrunkController>();
        ForgetCarParts();
        watchedCar = car.behaviour;
        if (watchedCar != null) watchedCar.onCarPartStateChanged += OnPlayerCarPartStateChanged;
    }

    // Leaves the part events of the watched car and of the car current now (the finish's step).
    private void ForgetCarParts()
    {
        if (watchedCar != null) watchedCar.onCarPartStateChanged -= OnPlayerCarPartStateChanged;
        watchedCar = null;
        var current = gameController?.CurrentCar?.behaviour;
        if (current != null) current.onCarPartStateChanged -= OnPlayerCarPartStateChanged;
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
        var handlers = onMissionStageChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Stage, Mission>)d)(stage, this); }
            catch (Exception e) { ReportHandler(nameof(onMissionStageChanged), e); }
        }
    }

    /// <summary>A zone of this mission reports the player entering or leaving it.</summary>
    public virtual void OnPlayerInMissionTrigger(MissionTrigger trigger, bool inTrigger)
    {
        if (ui == null || trigger == null) return;
        if (trigger.type == MissionTrigger.Type.START)
        {
            ui.AttachMission(inTrigger ? this : null);
            ui.enterDialog?.SetVisible(inTrigger);
            if (!inTrigger) return;
            var available = Available;
            ui.enterUI?.SetVisible(available);
            ui.enterTimerUI?.SetVisible(!available);
            ui.enterDoubleRewardUI?.SetVisible(DoubleReward);
        }
        else
        {
            ui.exitDialog?.SetVisible(inTrigger);
        }
    }

    protected virtual void ManageMissionObject(MissionObject mo, bool hideAll)
    {
        var live = mo.type == MissionObject.MissionObjectType.ENABLE_OWNED
            ? !hideAll && Started && !Finished
            : !hideAll && !Started;
        mo.SceneObject.SetLive(live);
    }

    protected virtual void ManageMissionTrigger(MissionTrigger trigger, bool hideAll)
    {
        trigger.Refresh();
        bool live;
        if (trigger.type == MissionTrigger.Type.FINISH)
            live = !hideAll && Started && !Finished;
        else if (hideAll || !AvailableInHierarchy || Started)
            live = false;
        else
            live = Available || (!singlePassMission && showStartTriggers);
        trigger.SceneObject.SetLive(live);
    }

    protected virtual void ApplyDayTime(DayTime time)
    {
        var environment = EnvironmentController.Instance;
        if (environment == null) return;
        if (environment.sun != null) originSunRotation = environment.sun.Transform.Rotation;
        switch (time)
        {
            case DayTime.NIGHT: environment.SunAngle = -90f; break;
            case DayTime.MORNING: environment.SunAngle = 170f; break;
            case DayTime.DAY: environment.SunAngle = 90f; break;
            case DayTime.EVENING: environment.SunAngle = 6f; break;
        }
        environment.RefreshEnvironment(true);
        // The sun stands still for the run.
        environment.Enabled = false;
    }

    protected virtual void ResetDayTime(bool returnTime)
    {
        var environment = EnvironmentController.Instance;
        if (environment == null) return;
        if (returnTime && environment.sun != null) environment.sun.Transform.Rotation = originSunRotation;
        environment.Enabled = true;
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

    protected virtual void OnReward() => PlayerMoney.AddMoney(DoubleReward ? GetFinalReward() * 2 : GetFinalReward());

    protected virtual void OnUpdateCountDown(int time)
    {
    }

    protected virtual void OnCountDownFinished() => OnMissionStageChanged(Stage.PLAYING);

    protected virtual void OnStartCountDown() => OnMissionStageChanged(Stage.COUNTDOWN);

    // ---- helpers ------------------------------------------------------------------------------

    private static void PlayFinishSound(MissionResult result)
    {
        var config = GlobalAudioSystemConfig.Instance;
        if (config == null) return;
        if (result == MissionResult.FAILURE) GlobalAudioSystem.PlayGuiSound(config.missionFailClip, 1f);
        else if (result == MissionResult.SUCCESS) GlobalAudioSystem.PlayGuiSound(config.missionCompleteClip, 1f);
    }

    // A failing handler is logged and the others still run, as the hub does.
    private void Raise(Action<Mission>? handlers, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Mission>)d)(this); }
            catch (Exception e) { ReportHandler(name, e); }
        }
    }

    private static void ReportHandler(string eventName, Exception e) =>
        CityDrive.Platform.Core.Log.Error("A handler of {0} failed: {1}", eventName, e);
}
