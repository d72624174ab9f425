using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Platform.Core;

/// <summary>
/// Parks routines until what they wait for has happened, and runs delayed calls by method name and
/// delayed destroys. Frame waits resume after the per-frame steps, fixed waits in the next fixed step,
/// end-of-frame waits after drawing. Every wait ends on a later frame than the one it began in.
/// </summary>
internal sealed class Scheduler
{
    /// <summary>
    /// Each type's methods called later by name, as delegates made once a type and method that take the
    /// behaviour to call: every prop of a city calling the same method later shares one.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> MethodCache = new();
    private static readonly MethodInfo OpenCallMaker = typeof(Scheduler).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private List<Routine> frameWaiting = new();
    private List<Routine> frameRunning = new();
    private List<Routine> fixedWaiting = new();
    private List<Routine> fixedRunning = new();
    private List<Routine> endWaiting = new();
    private List<Routine> endRunning = new();
    /// <summary>
    /// Delayed calls ready before any is asked for: a city keeps dozens waiting at once (crashed props
    /// coming back, pedestrians getting up), and each new high would otherwise make one mid-drive.
    /// </summary>
    internal const int ReadyCalls = 128;

    private readonly List<DelayedCall> calls = new(ReadyCalls);
    // Calls that ran or were cancelled, for the next ones: delayed calls come and go all the time.
    private readonly Stack<DelayedCall> spareCalls = new(ReadyCalls);
    private readonly List<DelayedDestroy> destroys = new();
    private readonly EngineTime time;

    internal Scheduler(EngineTime time)
    {
        this.time = time;
        for (var i = 0; i < ReadyCalls; i++) spareCalls.Push(new DelayedCall());
    }

    internal int ParkedCount => frameWaiting.Count + fixedWaiting.Count + endWaiting.Count;

    internal int ScheduledCallCount => calls.Count;

    // ---- routines ---------------------------------------------------------------------------

    internal void Park(Routine r, object? yielded)
    {
        r.WaitFrame = time.FrameCount;
        r.WaitFixed = time.FixedStepCount;
        r.Condition = null;
        r.Awaited = null;
        var list = frameWaiting;
        switch (yielded)
        {
            case null:
                r.WaitKind = RoutineWait.NextFrame;
                break;
            case Wait w when w == Wait.FixedStep:
                r.WaitKind = RoutineWait.FixedStep;
                list = fixedWaiting;
                break;
            case Wait w when w == Wait.EndOfFrame:
                r.WaitKind = RoutineWait.EndOfFrame;
                list = endWaiting;
                break;
            case Wait:
                r.WaitKind = RoutineWait.NextFrame;
                break;
            case WaitSeconds s:
                r.WaitKind = RoutineWait.ScaledSeconds;
                r.Deadline = time.TimePrecise + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.WaitKind = RoutineWait.RealSeconds;
                r.Deadline = time.UptimePrecise + s.Seconds;
                break;
            case WaitFor u:
                r.WaitKind = RoutineWait.Condition;
                r.Condition = u.Condition;
                r.ResumeWhenTrue = true;
                break;
            case WaitAsLongAs u:
                r.WaitKind = RoutineWait.Condition;
                r.Condition = u.Condition;
                r.ResumeWhenTrue = false;
                break;
            case Routine other:
                r.WaitKind = RoutineWait.OtherRoutine;
                r.Awaited = other;
                break;
            default:
                Log.Warning("Routine of {0} yielded {1}; waiting one frame", r.Host, yielded);
                r.WaitKind = RoutineWait.NextFrame;
                break;
        }
        list.Add(r);
    }

    /// <summary>Phase 2, after the components' fixed steps.</summary>
    internal void ResumeFixed()
    {
        (fixedRunning, fixedWaiting) = (fixedWaiting, fixedRunning);
        for (var i = 0; i < fixedRunning.Count; i++)
        {
            var r = fixedRunning[i];
            if (!r.IsRunning) continue;
            if (r.WaitFixed < time.FixedStepCount) StepMetered(r);
            else fixedWaiting.Add(r);
        }
        fixedRunning.Clear();
    }

    /// <summary>Phase 5: routines waiting for a frame, seconds, a condition or another routine.</summary>
    internal void ResumeFrame()
    {
        (frameRunning, frameWaiting) = (frameWaiting, frameRunning);
        var frame = time.FrameCount;
        for (var i = 0; i < frameRunning.Count; i++)
        {
            var r = frameRunning[i];
            if (!r.IsRunning) continue;
            if (r.WaitFrame < frame && Ready(r)) StepMetered(r);
            else frameWaiting.Add(r);
        }
        frameRunning.Clear();
    }

    /// <summary>Phase 11, after drawing.</summary>
    internal void ResumeEndOfFrame()
    {
        (endRunning, endWaiting) = (endWaiting, endRunning);
        for (var i = 0; i < endRunning.Count; i++)
        {
            var r = endRunning[i];
            if (r.IsRunning) r.Step();
        }
        endRunning.Clear();
    }

    private static void StepMetered(Routine r)
    {
        if (!FrameCostMeter.Enabled)
        {
            r.Step();
            return;
        }
        var t = FrameCostMeter.StartTicks(out var bytes);
        r.Step();
        FrameCostMeter.Charge("routine", r.Host.GetType(), t, bytes);
    }

    private bool Ready(Routine r)
    {
        switch (r.WaitKind)
        {
            case RoutineWait.ScaledSeconds:
                return time.TimePrecise >= r.Deadline;
            case RoutineWait.RealSeconds:
                return time.UptimePrecise >= r.Deadline;
            case RoutineWait.Condition:
                try
                {
                    return r.Condition!() == r.ResumeWhenTrue;
                }
                catch (Exception e)
                {
                    Log.Error("Routine condition of {0} failed: {1}", r.Host, e);
                    r.Stop();
                    return false;
                }
            case RoutineWait.OtherRoutine:
                return r.Awaited == null || !r.Awaited.IsRunning;
            default:
                return true;
        }
    }

    // ---- delayed calls by name ----------------------------------------------------------------

    internal void ScheduleCall(Behaviour host, string method, float delay, float interval)
    {
        var action = Call(host.GetType(), method);
        if (action == null)
        {
            Log.Warning("{0} has no parameterless method {1} to call later", host, method);
            return;
        }
        if (host.IsDestroyed) return;
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        call.Host = host;
        call.Method = method;
        call.Action = action;
        call.Due = time.TimePrecise + MathF.Max(delay, 0f);
        call.Interval = interval;
        call.Frame = time.FrameCount;
        call.Cancelled = false;
        calls.Add(call);
    }

    /// <summary>
    /// Finds <paramref name="method"/> of <paramref name="type"/> now, so that its first delayed call
    /// (a prop's first crash mid-drive) makes no garbage looking it up.
    /// </summary>
    internal static void PrepareCall(Type type, string method) => Call(type, method);

    private static Action<Behaviour>? Call(Type type, string method) =>
        MethodCache.GetOrAdd((type, method), static key => MakeCall(key.Item1, key.Item2));

    private static Action<Behaviour>? MakeCall(Type type, string name)
    {
        var info = FindMethod(type, name);
        return info == null ? null : (Action<Behaviour>)OpenCallMaker.MakeGenericMethod(info.DeclaringType!).Invoke(null, [info])!;
    }

    /// <summary>The method called on whichever behaviour of its type is given (no host bound in).</summary>
    private static Action<Behaviour> OpenCall<T>(MethodInfo info) where T : Behaviour
    {
        var call = info.CreateDelegate<Action<T>>();
        return host => call((T)host);
    }

    private void Retire(DelayedCall c)
    {
        c.Host = null!;
        c.Action = null!;
        spareCalls.Push(c);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    internal void CancelCalls(Behaviour host, string? method)
    {
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (c.Host == host && (method == null || c.Method == method))
            {
                c.Cancelled = true;
                calls.RemoveAt(i);
                Retire(c);
            }
        }
    }

    internal bool IsScheduled(Behaviour host, string? method)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Host == host && (method == null || c.Method == method)) return true;
        }
        return false;
    }

    /// <summary>Phase 5, after the routines.</summary>
    internal void RunDelayedCalls()
    {
        var now = time.TimePrecise;
        var frame = time.FrameCount;
        var n = calls.Count;
        for (var i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Frame >= frame || now < c.Due) continue;
            if (c.Interval < 0f)
            {
                c.Cancelled = true;
            }
            else
            {
                // A zero interval repeats once per frame rather than spinning.
                c.Due = c.Interval > 0f ? c.Due + c.Interval : now;
                c.Frame = frame;
            }
            // The call may be cancelled and reused for another while it runs.
            var host = c.Host;
            var method = c.Method;
            try
            {
                if (FrameCostMeter.Enabled)
                {
                    var t = FrameCostMeter.StartTicks(out var bytes);
                    c.Action(host);
                    FrameCostMeter.Charge("call", host.GetType(), t, bytes);
                }
                else c.Action(host);
            }
            catch (Exception e)
            {
                Log.Error("Delayed call {0} of {1} failed: {2}", method, host, e);
            }
        }
        var write = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled) Retire(c);
            else calls[write++] = c;
        }
        calls.RemoveRange(write, calls.Count - write);
    }

    // ---- delayed destroys -------------------------------------------------------------------

    internal void DestroyLater(object target, float delay) =>
        destroys.Add(new DelayedDestroy(target, time.TimePrecise + delay));

    internal void RunDelayedDestroys()
    {
        if (destroys.Count == 0) return;
        var now = time.TimePrecise;
        for (var i = destroys.Count - 1; i >= 0; i--)
        {
            var d = destroys[i];
            if (now < d.Due) continue;
            destroys.RemoveAt(i);
            switch (d.Target)
            {
                case SceneObject o: o.Destroy(); break;
                case Component c: c.Destroy(); break;
            }
        }
    }

    private sealed class DelayedCall
    {
        public Behaviour Host = null!;
        public string Method = "";
        public Action<Behaviour> Action = null!;
        public double Due;
        public float Interval;
        public int Frame;
        public bool Cancelled;
    }

    private readonly record struct DelayedDestroy(object Target, double Due);
}
