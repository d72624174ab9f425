using System.Collections;
using System.Runtime.CompilerServices;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Delays, repeats, real-time waits and the drive that keeps an object's interface working while the
/// game is paused. Every routine is hosted by the component passed in and stops with it.
/// </summary>
public static class CoroutineUtility
{
    /// <summary>Real seconds between two steps of the paused-interface drive (about 30 a second).</summary>
    public const float UNSCALED_INTERVAL = 0.0333333f;

    // The running drive of each object; weak, so an object that is gone takes its entry with it.
    private static readonly ConditionalWeakTable<SceneObject, Routine> drives = new();

    public delegate void VoidDelegate();

    public delegate bool BoolDelegate();

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> scaled seconds, never inside this call.</summary>
    public static Routine Do(Behaviour root, VoidDelegate? action, float delay = 0f) =>
        root.StartRoutine(DelayedAction(delay, action));

    /// <summary>
    /// Runs <paramref name="action"/> one frame from now and then every <paramref name="repeatTime"/>
    /// scaled seconds, as long as <paramref name="whileArg"/> says yes before each run.
    /// </summary>
    public static Routine DoRepeating(Behaviour root, float repeatTime, BoolDelegate? whileArg, VoidDelegate? action) =>
        root.StartRoutine(RepeatingAction(repeatTime, whileArg, action));

    /// <summary>
    /// A wait to yield from another routine: it ends once <paramref name="delay"/> real seconds have
    /// passed since its first step, at once for a delay of 0 or less.
    /// </summary>
    public static IEnumerator WaitForRealTime(float delay)
    {
        var end = Engine.Time.UptimePrecise + delay;
        while (Engine.Time.UptimePrecise < end) yield return null;
    }

    /// <summary>
    /// While the time scale is below 0.1, gives the components of <paramref name="target"/> and its
    /// active descendants their fixed step every <paramref name="updateTime"/> real seconds, in frames
    /// in which the loop ran none; ends by itself once the time scale is back. The loop keeps running
    /// per-frame, late and interface steps at any time scale, so those are left to it: replaying them
    /// would run paused interface work faster than real time. One drive serves an object: a start for
    /// an object already driven joins that drive and returns it.
    /// </summary>
    public static Routine StartUnscaledTimeUpdate(Behaviour root, SceneObject target, float updateTime = UNSCALED_INTERVAL)
    {
        if (drives.TryGetValue(target, out var running) && running.IsRunning) return running;
        var routine = root.StartRoutine(UnscaledTimeUpdate(target, updateTime));
        drives.AddOrUpdate(target, routine);
        return routine;
    }

    private static IEnumerator DelayedAction(float delay, VoidDelegate? action)
    {
        yield return new WaitSeconds(delay);
        action?.Invoke();
    }

    private static IEnumerator RepeatingAction(float repeatTime, BoolDelegate? whileArg, VoidDelegate? action)
    {
        yield return null;
        var wait = new WaitSeconds(repeatTime);
        while (whileArg != null && whileArg())
        {
            action?.Invoke();
            yield return wait;
        }
    }

    private static IEnumerator UnscaledTimeUpdate(SceneObject target, float updateTime)
    {
        var time = Engine.Time;
        var behaviours = new List<Behaviour>();
        // A real-seconds wait always ends on a later frame, so a zero interval cannot spin inside one
        // frame; one instance serves the whole drive.
        var wait = new WaitRealSeconds(updateTime);
        var lastFixedCount = time.FixedStepCount;
        var lastCall = time.UptimePrecise;

        yield return null;
        while (time.Scale < 0.1f)
        {
            var now = time.UptimePrecise;
            // The loop's own fixed steps may still run at a small time scale: step only when the loop
            // ran none since the last drive, so physics-like code never steps twice.
            var fixedDue = time.FixedStepCount == lastFixedCount;
            var sinceLastCall = (float)(now - lastCall);
            lastCall = now;

            if (fixedDue && !target.IsDestroyed)
            {
                behaviours.Clear();
                target.GetAllBelow(behaviours);
                time.BeginDrivenStep(sinceLastCall);
                try { RunAll(behaviours, BehaviourStep.FixedStep); }
                finally { time.EndDrivenStep(); }
                behaviours.Clear();
            }
            lastFixedCount = time.FixedStepCount;

            wait.Seconds = updateTime;
            yield return wait;
        }
    }

    private static void RunAll(List<Behaviour> behaviours, BehaviourStep step)
    {
        for (var i = 0; i < behaviours.Count; i++) behaviours[i].RunStep(step);
    }
}
