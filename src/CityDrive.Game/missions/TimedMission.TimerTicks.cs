using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

public abstract partial class TimedMission
{
    /// <summary>
    /// The clock's tick routine with its state in fields: it sets the start value once, then at each
    /// tick shows the value or, once the limit is passed, ends the clock. Started again after a stop,
    /// it goes on with the next tick instead of setting the start value again.
    /// </summary>
    private sealed class TimerTicks(TimedMission mission, float time) : IEnumerator
    {
        private readonly WaitSeconds wait = new(0f);
        private bool begun;
        private bool ended;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            if (ended) return false;
            var down = mission.timerType == TimerType.DOWN;
            if (!begun)
            {
                begun = true;
                mission.MissionTimer = down ? time : 0f;
            }
            var value = mission.MissionTimer;
            var over = down ? value < 0f : value >= mission.missionTime;
            if (over)
            {
                ended = true;
                mission.ExpireTimer();
                return false;
            }
            mission.OnTimerUpdate(value);
            wait.Seconds = mission.TimerUpdateTime;
            Current = wait;
            return true;
        }

        public void Reset() => throw new NotSupportedException("The clock goes on from its current step.");
    }
}
