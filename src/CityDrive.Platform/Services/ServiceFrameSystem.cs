using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// Where the service stand-ins meet the frame: answers posted by a service run on the main thread at the
/// input poll of a later frame than the one they were posted in, and the ad placard's clock advances by
/// the real time since the previous frame. It joins the current loop on first use and again after the
/// engine was reset; answers posted for an earlier loop are dropped with it.
/// </summary>
internal sealed class ServiceFrameSystem : IFrameSystem
{
    private readonly object gate = new();
    private readonly List<(int Frame, Action Action)> posted = new();
    private readonly List<Action> due = new();
    private GameLoop? loop;
    private double lastRealTime;

    /// <summary>The placard ticked each frame (the facade sets it).</summary>
    internal AdPlacardHost? Placard { get; set; }

    /// <summary>Runs <paramref name="action"/> on the main thread during a later frame; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            JoinCurrentLoop();
            posted.Add((Engine.Time.FrameCount, action));
        }
    }

    /// <summary>Makes sure the current loop runs this system (the placard needs ticks without any answer pending).</summary>
    public void Attach()
    {
        lock (gate) JoinCurrentLoop();
    }

    public void Run()
    {
        var frame = Engine.Time.FrameCount;
        lock (gate)
        {
            for (var i = 0; i < posted.Count; i++)
            {
                if (posted[i].Frame >= frame) continue;
                due.Add(posted[i].Action);
                posted.RemoveAt(i--);
            }
        }
        for (var i = 0; i < due.Count; i++)
        {
            try { due[i](); }
            catch (Exception e) { Log.Error("A service answer failed: {0}", e); }
        }
        due.Clear();

        var now = Engine.Time.UptimePrecise;
        var elapsed = Math.Max(0, now - lastRealTime);
        lastRealTime = now;
        Placard?.Tick(elapsed);
    }

    /// <summary>Leaves the loop it joined (the facade's reset).</summary>
    public void Detach()
    {
        lock (gate)
        {
            loop?.RemoveSystem(FramePhase.InputPoll, this);
            loop = null;
            posted.Clear();
        }
    }

    private void JoinCurrentLoop()
    {
        var current = Engine.Loop;
        if (ReferenceEquals(loop, current)) return;
        loop?.RemoveSystem(FramePhase.InputPoll, this);
        posted.Clear();
        loop = current;
        lastRealTime = Engine.Time.UptimePrecise;
        current.AddSystem(FramePhase.InputPoll, this);
    }
}
