namespace CityDrive.Platform.Core;

/// <summary>
/// The engine's clocks. The frame delta is capped at <see cref="MaxDelta"/> (scaled and unscaled); the
/// fixed accumulator gains the scaled delta, so no fixed step runs at time scale 0; each fixed step
/// advances fixed time by <see cref="FixedDelta"/> and, inside it, <see cref="Delta"/> and
/// <see cref="Time"/> read the fixed values. The first frame's steps see frame count 1.
/// </summary>
public sealed class EngineTime
{
    private float scale = 1f;
    private double time;
    private double unscaledTime;
    private double fixedTime;
    private double realTime;
    private double sceneLoadTime;
    private float frameDelta;
    private float fixedDelta = 0.02f;
    private float drivenDelta = -1f; // at or above 0 while a fixed step is driven outside the loop

    /// <summary>The longest frame the clocks accept, in seconds.</summary>
    public const float MaxDelta = 0.1f;

    /// <summary>Scaled seconds of this frame (the fixed step's length inside a fixed step).</summary>
    public float Delta => drivenDelta >= 0f ? drivenDelta : InFixedStep ? fixedDelta : frameDelta;

    /// <summary>Real seconds of this frame, capped like the scaled delta.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since start-up (fixed time inside a fixed step).</summary>
    public float Time => (float)(InFixedStep ? fixedTime : time);

    public double TimePrecise => InFixedStep ? fixedTime : time;

    public float UnscaledTime => (float)unscaledTime;

    /// <summary>The time scale; 0 freezes scaled time and fixed steps.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>The length of one fixed step in scaled seconds.</summary>
    public float FixedDelta
    {
        get => drivenDelta >= 0f ? drivenDelta : fixedDelta;
        set => fixedDelta = value;
    }

    public float FixedTime => (float)fixedTime;

    /// <summary>Frames since start-up; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Number of fixed steps run since start-up.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public float SinceSceneLoad => (float)(time - sceneLoadTime);

    /// <summary>Real seconds since start-up, uncapped (the clock the loop is stepped with).</summary>
    public float Uptime => (float)realTime;

    public double UptimePrecise => realTime;

    /// <summary>Frames per second the desktop loop aims at; −1 lets the display decide.</summary>
    public int FrameRateCap { get; set; } = -1;

    public bool InFixedStep { get; private set; }

    internal double Accumulator { get; private set; }

    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0;
        realTime += realDelta;
        var capped = (float)Math.Min(realDelta, MaxDelta);
        UnscaledDelta = capped;
        frameDelta = capped * scale;
        time += frameDelta;
        unscaledTime += capped;
        Accumulator += frameDelta;
        FrameCount++;
    }

    /// <summary>
    /// For a fixed step that game code drives itself while the loop runs none (the paused-interface
    /// drive): until <see cref="EndDrivenStep"/>, <see cref="Delta"/> and <see cref="FixedDelta"/> read
    /// <paramref name="seconds"/> (capped like a frame).
    /// </summary>
    public void BeginDrivenStep(float seconds) =>
        drivenDelta = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxDelta) : 0f;

    public void EndDrivenStep() => drivenDelta = -1f;

    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps 0.1 s from yielding four steps through rounding.
        if (Accumulator + 1e-7 < fixedDelta || fixedDelta <= 0f) return false;
        Accumulator -= fixedDelta;
        fixedTime += fixedDelta;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void MarkSceneLoaded() => sceneLoadTime = time;
}
