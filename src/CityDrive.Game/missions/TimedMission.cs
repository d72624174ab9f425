using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// A mission with a clock: down from <see cref="missionTime"/> or up to it, shown on the display at
/// every tick and ending the run with <see cref="resultAtTimerEnd"/> when the time is over.
/// </summary>
public abstract partial class TimedMission : Mission
{
    /// <summary>Seconds between two ticks after waking.</summary>
    public new const float TIMER_UPDATE_TIME = 0.5f;

    public TimerType timerType = TimerType.DOWN;

    /// <summary>Seconds: a down clock's start, an up clock's end, the display's maximum.</summary>
    public float missionTime = 300f;

    public bool timerAtStart = true;
    public MissionResult resultAtTimerEnd = MissionResult.FAILURE;

    public bool IsTimerActive { get; set; }

    public event TimedMissionDelegate? onTimerActiveStateChanged;

    /// <summary>Seconds between two ticks: 0.5 after waking; the races and the pursuit tick faster.</summary>
    public float TimerUpdateTime { get; set; }

    /// <summary>The clock's value in seconds.</summary>
    public float MissionTimer { get; set; }

    /// <summary>The running tick routine, if any.</summary>
    [NotCloned] protected Routine? timerRoutine;

    // The remembered routine's state: a refresh starts it again from where it stood.
    [NotCloned] private TimerTicks? timerTicks;

    protected override void OnWake()
    {
        base.OnWake();
        TimerUpdateTime = TIMER_UPDATE_TIME;
        // The shared table and this clock's texts are made with the scene: made when the first run's
        // clock starts, they cost that frame some 60 kB.
        ClockTexts.Prepare(missionTime);
    }

    protected override void OnMissionStart()
    {
        if (timerAtStart) StartMissionTimer();
    }

    protected override void OnMissionEnd(MissionResult result) => StopMissionTimer();

    /// <summary>One tick of the clock: the display shows the value against the mission time.</summary>
    protected virtual void OnTimerUpdate(float time) => ui?.OnUpdateTimer(time, missionTime);

    protected override void OnFrame()
    {
        if (!Started || !IsTimerActive) return;
        var step = Engine.Time.Delta;
        MissionTimer += timerType == TimerType.DOWN ? -step : step;
    }

    public virtual void StartMissionTimer()
    {
        Log("Start mission timer");
        // Switched on and announced before the first tick, which comes at once: a time already over
        // there switches the clock off again (and ends the run) instead of being overwritten as running.
        IsTimerActive = true;
        RaiseTimerActive(true);
        // Its texts made now rather than one each second of the run.
        ClockTexts.Prepare(missionTime);
        // A clock already running keeps its routine: the new one ticks beside it until the finish.
        timerTicks = new TimerTicks(this, missionTime);
        timerRoutine = StartRoutine(timerTicks);
    }

    public virtual void StopMissionTimer()
    {
        Log("Stop mission timer");
        if (timerRoutine != null)
        {
            StopRoutine(timerRoutine);
            timerRoutine = null;
            timerTicks = null;
        }
        IsTimerActive = false;
        RaiseTimerActive(false);
    }

    public virtual void RefreshMissionTimer()
    {
        Log("Refresh mission timer");
        var wasActive = IsTimerActive;
        IsTimerActive = true;
        RaiseTimerActive(true);
        if (timerRoutine != null && timerTicks != null)
        {
            if (wasActive) StopRoutine(timerRoutine);
            timerRoutine = StartRoutine(timerTicks);
        }
    }

    protected virtual void OnTimerEnd()
    {
        Log("Mission timer finished");
        // The time may run out after the run ended some other way (a finish zone, a cancel): that run
        // has its result already.
        if (Started && !Finished) FinishMission(resultAtTimerEnd);
    }

    // Called by the tick routine: the time is over.
    private void ExpireTimer()
    {
        IsTimerActive = false;
        OnTimerEnd();
    }

    private void RaiseTimerActive(bool active)
    {
        var handlers = onTimerActiveStateChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((TimedMissionDelegate)d)(active); }
            catch (Exception e) { CityDrive.Platform.Core.Log.Error("A handler of {0} failed: {1}", nameof(onTimerActiveStateChanged), e); }
        }
    }
}
