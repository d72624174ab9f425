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

    protected override void OnMissionStart()
    {
    }

    protected override void OnMissionEnd(MissionResult result)
    {
    }

    protected virtual void OnTimerUpdate(float time)
    {
    }

    public virtual void StartMissionTimer()
    {
        IsTimerActive = true;
        onTimerActiveStateChanged?.Invoke(true);
    }

    public virtual void StopMissionTimer()
    {
    }

    public virtual void RefreshMissionTimer()
    {
    }

    protected virtual void OnTimerEnd() => FinishMission(resultAtTimerEnd);
}
