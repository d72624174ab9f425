namespace CityDrive.Platform.Core;

/// <summary>The life-cycle transitions of components, shared by objects, the loop and cloning.</summary>
internal static class Lifecycle
{
    /// <summary>The component's object became active in the hierarchy: wake once, then enable when enabled.</summary>
    internal static void Activate(Component c)
    {
        if (c is not Behaviour b || b.IsDestroyed) return;
        if (!b.Woken)
        {
            b.Woken = true;
            b.InvokeWake();
            if (b.IsDestroyed || !b.SceneObject.IsLive) return;
        }
        if (b.Enabled) Enable(b);
    }

    /// <summary>The component's object became inactive: disable, and stop its routines.</summary>
    internal static void Deactivate(Component c)
    {
        if (c is not Behaviour b) return;
        Disable(b);
        b.StopAllRoutines();
    }

    internal static void Enable(Behaviour b)
    {
        if (b.Active || b.IsDestroyed) return;
        b.Active = true;
        Engine.Loop.Register(b);
        b.RunningChanged();
        b.InvokeEnabled();
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.Active) return;
        b.Active = false;
        Engine.Loop.Unregister(b);
        b.RunningChanged();
        b.InvokeDisabled();
    }

    /// <summary>From the destroy call on: no more steps, routines and delayed calls end.</summary>
    internal static void BeginDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.DestroyBegun();
        if (c is not Behaviour b) return;
        Engine.Loop.Unregister(b);
        if (b.Active) b.RunningChanged();
        b.StopAllRoutines();
        Engine.Scheduler.CancelCalls(b, null);
    }

    /// <summary>At the end of the frame: the disable step (if it was enabled), then the destroy step (if it woke).</summary>
    internal static void FinishDestroy(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.Active)
        {
            b.Active = false;
            b.InvokeDisabled();
        }
        if (b.Woken)
        {
            b.Woken = false;
            b.InvokeDestroyed();
        }
    }
}
