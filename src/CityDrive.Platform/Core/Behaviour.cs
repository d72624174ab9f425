using System.Collections;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Core;

/// <summary>
/// A scripted component. The engine calls its steps, each only where a derived class overrides it:
/// wake, enable, first frame, fixed step, per frame, late step, interface step, disable, destroy,
/// application pause and focus; and the physics callbacks (collision and trigger enter, stay, exit).
/// </summary>
/// <remarks>
/// <para>Wake runs once, when the object first becomes active in the hierarchy (even if the component is
/// disabled); enable follows at once when the component is enabled. The first-frame step runs once,
/// when enabled, just before the component's first per-frame step; a component activated in the
/// per-frame, late or interface phase gets it at the start of the next frame's per-frame phase. Fixed,
/// per-frame, late and interface steps begin after the first-frame step.</para>
/// <para>Routines hosted here stop when the object is deactivated or destroyed, or on a stop; disabling
/// only the component leaves them running. Delayed calls by method name survive deactivation and stop
/// when cancelled or when the component is destroyed.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Woken;
    internal bool Active; // the enable step ran and no disable step since
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    // Most behaviours of a city (its renderers, colliders, lights) override no step or callback and
    // host no routine: what a behaviour's type overrides, where it stands in the step lists and its
    // routines are kept in a record made with a behaviour whose type overrides any, or when one first
    // starts a routine.
    private StepMembership? membership;

    internal List<Routine>? Routines => membership?.Routines;

    /// <summary>Where it stands in the list of repeating step <paramref name="kind"/> (−1: not in it).</summary>
    internal int StepSlot(int kind) => membership?.Slots[kind] ?? -1;

    internal void SetStepSlot(int kind, int slot)
    {
        if (slot < 0 && membership == null) return;
        // Only a type that steps joins a list, and such a behaviour has its record from the start.
        (membership ??= new StepMembership(StepInfo.For(GetType()))).Slots[kind] = slot;
    }

    /// <summary>
    /// The steps and callbacks the type overrides, looked up as the component is made: the first of a
    /// kind to step or be hit (a crash's effect taking its first frame) would otherwise read them off
    /// the type by reflection in the middle of a drive.
    /// </summary>
    internal StepInfo.Overrides Overrides => membership?.Overrides ?? StepInfo.None;

    protected Behaviour()
    {
        // One that steps has its record from the start: a pool's copy switched on mid-drive makes nothing.
        var overrides = StepInfo.For(GetType());
        if (overrides.Any) membership = new StepMembership(overrides);
    }

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !HasOwner) return;
            if (value)
            {
                if (SceneObject.IsLive && Woken) Lifecycle.Enable(this);
            }
            else
            {
                Lifecycle.Disable(this);
            }
        }
    }

    internal override void DestroyBegun()
    {
        if (Woken) OnDestroying();
    }

    /// <summary>Enabled, on an object active in the hierarchy, and its enable step has run.</summary>
    public bool IsRunning => Active && !IsDestroyed;

    protected virtual void OnWake() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateStep() { }
    protected virtual void OnInterfaceStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// The moment the object is marked for destruction, before its children are: a child moved out
    /// from under it now is spared (a pooled part goes back to its pool). The disable and destroy steps
    /// still come at the end of the frame.
    /// </summary>
    protected virtual void OnDestroying() { }
    protected virtual void OnAppPaused(bool paused) { }
    protected virtual void OnAppFocused(bool focused) { }

    // Physics callbacks, delivered after each fixed step to the behaviours on the collider's object and
    // on its body's object while that object is active (a disabled behaviour still hears them). The
    // collision passed in is reused afterwards: copy what must outlive the call.
    protected virtual void OnCollisionEntered(Collision collision) { }
    protected virtual void OnCollisionStayed(Collision collision) { }
    protected virtual void OnCollisionExited(Collision collision) { }
    protected virtual void OnTriggerEntered(Collider other) { }
    protected virtual void OnTriggerStayed(Collider other) { }
    protected virtual void OnTriggerExited(Collider other) { }

    /// <summary>Which physics callbacks this component's type overrides.</summary>
    internal PhysicsCallbacks PhysicsCallbacks => Overrides.Physics;

    /// <summary>Whether this component's type overrides <paramref name="step"/>.</summary>
    public bool HasStep(BehaviourStep step) => Overrides.Steps[(int)step];

    /// <summary>
    /// Calls one repeating step directly, outside the loop (the paused-interface drive replays steps
    /// this way). Does nothing for a destroyed component or a step the type does not override.
    /// </summary>
    public void RunStep(BehaviourStep step)
    {
        if (IsDestroyed || !HasStep(step)) return;
        Invoke(step);
    }

    // ---- routines ---------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine hosted by this component; it runs inside this call up to its first wait. A start
    /// on a component whose object is inactive in the hierarchy is refused: nothing runs and a warning
    /// is logged; the returned routine reads as finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || !HasOwner || !SceneObject.IsLive)
        {
            Log.Warning("Routine not started on {0}: its object is inactive", this);
            r.MarkFinished();
            return r;
        }
        ((membership ??= new StepMembership(StepInfo.None)).Routines ??= new List<Routine>()).Add(r);
        r.Step();
        return r;
    }

    /// <summary>Stops one routine of this component; the rest of it never runs.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Host != this) return;
        routine.Stop();
    }

    /// <summary>Stops every routine this component hosts.</summary>
    public void StopAllRoutines()
    {
        var routines = Routines;
        if (routines == null) return;
        for (var i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => Routines?.Remove(r);

    // ---- delayed calls by name ----------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="method"/> of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void CallLater(string method, float delay) => Engine.Scheduler.ScheduleCall(this, method, delay, -1f);

    /// <summary>Looks up <paramref name="method"/> for later calls now (at load), not at its first call mid-drive.</summary>
    protected void PrepareCall(string method) => Scheduler.PrepareCall(GetType(), method);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> scaled seconds, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string method, float delay, float interval) =>
        Engine.Scheduler.ScheduleCall(this, method, delay, MathF.Max(interval, 0f));

    /// <summary>Cancels every scheduled call of <paramref name="method"/> on this component.</summary>
    public void CancelCall(string method) => Engine.Scheduler.CancelCalls(this, method);

    /// <summary>Cancels every scheduled call on this component.</summary>
    public void CancelCalls() => Engine.Scheduler.CancelCalls(this, null);

    public bool IsCallScheduled(string method) => Engine.Scheduler.IsScheduled(this, method);

    public bool IsCallScheduled() => Engine.Scheduler.IsScheduled(this, null);

    // ---- dispatch ---------------------------------------------------------------------------

    internal void Invoke(BehaviourStep step)
    {
        try
        {
            switch (step)
            {
                case BehaviourStep.FixedStep: OnFixedStep(); break;
                case BehaviourStep.Frame: OnFrame(); break;
                case BehaviourStep.LateStep: OnLateStep(); break;
                case BehaviourStep.InterfaceStep: OnInterfaceStep(); break;
            }
        }
        catch (Exception e)
        {
            Report(e, step.ToString());
        }
    }

    internal void InvokeAppPause(bool paused)
    {
        try { OnAppPaused(paused); }
        catch (Exception e) { Report(e, "pause"); }
    }

    internal void InvokeAppFocus(bool focused)
    {
        try { OnAppFocused(focused); }
        catch (Exception e) { Report(e, "focus"); }
    }

    internal void InvokeCollision(PhysicsCallbacks kind, Collision collision)
    {
        try
        {
            switch (kind)
            {
                case PhysicsCallbacks.CollisionEntered: OnCollisionEntered(collision); break;
                case PhysicsCallbacks.CollisionStayed: OnCollisionStayed(collision); break;
                case PhysicsCallbacks.CollisionExited: OnCollisionExited(collision); break;
            }
        }
        catch (Exception e)
        {
            Report(e, kind.ToString());
        }
    }

    internal void InvokeTrigger(PhysicsCallbacks kind, Collider other)
    {
        try
        {
            switch (kind)
            {
                case PhysicsCallbacks.TriggerEntered: OnTriggerEntered(other); break;
                case PhysicsCallbacks.TriggerStayed: OnTriggerStayed(other); break;
                case PhysicsCallbacks.TriggerExited: OnTriggerExited(other); break;
            }
        }
        catch (Exception e)
        {
            Report(e, kind.ToString());
        }
    }

    /// <summary>Told as <see cref="IsRunning"/> turns on or off, before any step of the component's own runs.</summary>
    internal virtual void RunningChanged()
    {
    }

    internal void InvokeWake()
    {
        try { OnWake(); }
        catch (Exception e) { Report(e, "wake"); }
    }

    internal void InvokeEnabled()
    {
        try { OnEnabled(); }
        catch (Exception e) { Report(e, "enable"); }
    }

    internal void InvokeFirstFrame()
    {
        try { OnFirstFrame(); }
        catch (Exception e) { Report(e, "first frame"); }
    }

    internal void InvokeDisabled()
    {
        try { OnDisabled(); }
        catch (Exception e) { Report(e, "disable"); }
    }

    internal void InvokeDestroyed()
    {
        try { OnDestroyed(); }
        catch (Exception e) { Report(e, "destroy"); }
    }

    // A failing component must not stop the frame: log it with its place and go on.
    private void Report(Exception e, string step) => Log.Error("{0} failed in its {1} step: {2}", this, step, e);
}
