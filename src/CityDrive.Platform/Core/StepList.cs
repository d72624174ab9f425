namespace CityDrive.Platform.Core;

/// <summary>
/// The behaviours registered for one repeating step, in registration order. Removal leaves a hole
/// that is compacted after the pass, so a pass never allocates and components may enable or disable
/// each other while it runs: removed ones are skipped, added ones wait for the next pass.
/// </summary>
internal sealed class StepList
{
    private readonly int kind;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private bool running;

    internal StepList(int kind) => this.kind = kind;

    internal int Count => count - holes;

    internal void Add(Behaviour b)
    {
        if (b.StepSlot(kind) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.SetStepSlot(kind, count);
        items[count++] = b;
    }

    internal void Remove(Behaviour b)
    {
        var slot = b.StepSlot(kind);
        if (slot < 0) return;
        items[slot] = null;
        b.SetStepSlot(kind, -1);
        holes++;
    }

    internal void Run(BehaviourStep step)
    {
        running = true;
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null) continue;
            if (FrameCostMeter.Enabled)
            {
                var t = FrameCostMeter.StartTicks(out var bytes);
                b.Invoke(step);
                FrameCostMeter.Charge(StepNames[kind], b.GetType(), t, bytes);
            }
            else b.Invoke(step);
        }
        running = false;
        Compact();
    }

    private static readonly string[] StepNames = Enum.GetNames<BehaviourStep>();

    internal void RunPause(bool value, bool focus)
    {
        running = true;
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null) continue;
            if (focus) b.InvokeAppFocus(value);
            else b.InvokeAppPause(value);
        }
        running = false;
        Compact();
    }

    private void Compact()
    {
        if (holes == 0 || running) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.SetStepSlot(kind, w);
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
