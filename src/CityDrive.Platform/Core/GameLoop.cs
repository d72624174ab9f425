namespace CityDrive.Platform.Core;

/// <summary>
/// The one main loop: <see cref="RunFrame"/> runs a whole frame in a fixed order. The desktop backend
/// steps it once per displayed frame; tests and benchmarks step it with a fixed clock.
/// </summary>
public sealed class GameLoop
{
    private readonly EngineTime time;
    private readonly Scheduler scheduler;
    private readonly SceneSystem scenes;
    private readonly StepList[] steps = new StepList[StepInfo.ListCount];
    private List<Behaviour> firstFramePending = new();
    private List<Behaviour> firstFrameRunning = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<IFrameSystem>[] systems;
    private bool? lastFocus;
    private bool? lastPause;

    internal GameLoop(EngineTime time, Scheduler scheduler, SceneSystem scenes)
    {
        this.time = time;
        this.scheduler = scheduler;
        this.scenes = scenes;
        for (var i = 0; i < steps.Length; i++) steps[i] = new StepList(i);
        systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < systems.Length; i++) systems[i] = new List<IFrameSystem>();
    }

    /// <summary>Whether a frame is being run (false between frames).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Number of behaviours registered for a step (benchmarks and tests read it).</summary>
    public int RegisteredCount(BehaviourStep step) => steps[(int)step].Count;

    public void AddSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        InFrame = true;
        time.BeginFrame(realDeltaSeconds);

        RunSystems(FramePhase.InputPoll);
        RunSystems(FramePhase.InterfaceEvents);

        while (time.TryBeginFixedStep())
        {
            steps[(int)BehaviourStep.FixedStep].Run(BehaviourStep.FixedStep);
            scheduler.ResumeFixed();
            RunSystems(FramePhase.Physics);
            time.EndFixedStep();
        }
        RunSystems(FramePhase.AfterFixedSteps);

        RunFirstFrames();
        steps[(int)BehaviourStep.Frame].Run(BehaviourStep.Frame);
        scheduler.ResumeFrame();
        scheduler.RunDelayedCalls();
        scheduler.RunDelayedDestroys();
        scenes.StepAsyncLoads();
        RunSystems(FramePhase.Animation);
        steps[(int)BehaviourStep.LateStep].Run(BehaviourStep.LateStep);
        RunSystems(FramePhase.NetworkTick);
        RunSystems(FramePhase.NetworkFlush);
        steps[(int)BehaviourStep.InterfaceStep].Run(BehaviourStep.InterfaceStep);
        RunSystems(FramePhase.Culling);
        RunSystems(FramePhase.Draw);
        scheduler.ResumeEndOfFrame();
        FinishDestroys();
        RunSystems(FramePhase.AudioMix);
        InFrame = false;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void RunFrames(int frames, double deltaSeconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++) RunFrame(deltaSeconds);
    }

    /// <summary>
    /// The window gained or lost focus. The first report only sets the initial state; later changes
    /// reach every enabled behaviour that listens.
    /// </summary>
    public void ReportFocus(bool focused)
    {
        var previous = lastFocus;
        lastFocus = focused;
        if (previous == null || previous == focused) return;
        steps[(int)BehaviourStep.AppFocus].RunPause(focused, focus: true);
    }

    /// <summary>The application was paused (minimised) or resumed (restored).</summary>
    public void ReportPause(bool paused)
    {
        if (lastPause == paused || (lastPause == null && !paused))
        {
            lastPause = paused;
            return;
        }
        lastPause = paused;
        steps[(int)BehaviourStep.AppPause].RunPause(paused, focus: false);
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Behaviour b)
    {
        if (!b.FirstFrameDone)
        {
            if (!b.FirstFramePending)
            {
                b.FirstFramePending = true;
                firstFramePending.Add(b);
            }
            return;
        }
        AddToSteps(b);
    }

    internal void Unregister(Behaviour b)
    {
        for (var i = 0; i < steps.Length; i++) steps[i].Remove(b);
    }

    private void AddToSteps(Behaviour b)
    {
        var info = b.Overrides;
        for (var i = 0; i < steps.Length; i++)
            if (info.Steps[i]) steps[i].Add(b);
    }

    private void FirstFrame(Behaviour b)
    {
        if (b.Overrides.FirstFrame) b.InvokeFirstFrame();
        if (b.Active && !b.IsDestroyed) AddToSteps(b);
    }

    private void RunFirstFrames()
    {
        // Components enabled by another's first-frame step get theirs in the same phase.
        while (firstFramePending.Count > 0)
        {
            (firstFrameRunning, firstFramePending) = (firstFramePending, firstFrameRunning);
            for (var i = 0; i < firstFrameRunning.Count; i++)
            {
                var b = firstFrameRunning[i];
                b.FirstFramePending = false;
                if (!b.Active || b.IsDestroyed || b.FirstFrameDone) continue;
                b.FirstFrameDone = true;
                if (FrameCostMeter.Enabled)
                {
                    // Charged with its joining the steps: a kind of object first stepping grows their lists.
                    var t = FrameCostMeter.StartTicks(out var bytes);
                    FirstFrame(b);
                    FrameCostMeter.Charge("FirstFrame", b.GetType(), t, bytes);
                }
                else FirstFrame(b);
            }
            firstFrameRunning.Clear();
        }
        // A load makes all its components before their first frame (a city's 23,000); the frames after it
        // start a few: the room of the load is let go rather than kept through the game.
        if (firstFrameRunning.Capacity > FirstFrameRoomKept) firstFrameRunning.Capacity = FirstFrameRoomKept;
        if (firstFramePending.Capacity > FirstFrameRoomKept) firstFramePending.Capacity = FirstFrameRoomKept;
    }

    private const int FirstFrameRoomKept = 1024;

    // ---- destroying ---------------------------------------------------------------------------

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    private void FinishDestroys()
    {
        // Destroy steps may destroy more; keep going until nothing is left.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o:
                    o.FinishDestroy();
                    break;
                case Component c:
                    Lifecycle.FinishDestroy(c);
                    if (c.HasOwner) c.SceneObject.RemoveComponentRaw(c);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                if (FrameCostMeter.Enabled)
                {
                    var t = FrameCostMeter.StartTicks(out var bytes);
                    list[i].Run();
                    FrameCostMeter.Charge("system", list[i].GetType(), t, bytes);
                }
                else list[i].Run();
            }
            catch (Exception e)
            {
                Log.Error("{0} system {1} failed: {2}", phase, list[i].GetType().Name, e);
            }
        }
    }
}
