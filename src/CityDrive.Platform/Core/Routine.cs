using System.Collections;

namespace CityDrive.Platform.Core;

/// <summary>
/// A running routine: a stack of enumerators hosted by a behaviour, advanced by the scheduler when
/// what it waits for has happened. A nested enumerator runs at once; when it ends without waiting the
/// outer one goes on in the same step.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> stack = new(2);

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        stack.Add(body);
    }

    internal Behaviour Host { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoutineWait WaitKind;
    internal long WaitFrame;
    internal long WaitFixed;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal bool ResumeWhenTrue;
    internal Routine? Awaited;
    internal bool Queued;

    internal void MarkFinished() => IsRunning = false;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
    }

    /// <summary>Advances to the next wait (or the end) and tells the scheduler what it waits for.</summary>
    internal void Step()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Routine of {0} failed: {1}", Host, e);
                Finish();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Add(nested);
                continue;
            }
            if (yielded is Routine other && !other.IsRunning) continue;
            Engine.Scheduler.Park(this, yielded);
            return;
        }
        if (IsRunning) Finish();
    }

    private void Finish()
    {
        IsRunning = false;
        stack.Clear();
        Host.ForgetRoutine(this);
    }
}
