namespace CityDrive.Platform.Core;

/// <summary>
/// A scene-bound event without argument: data listeners (a target component and a method name, set by
/// content builders) and run-time delegate listeners. A raise calls the data listeners, then the
/// delegates, those present when the raise began. Cloning copies the data listeners with remapped
/// targets and drops the delegates.
/// </summary>
public sealed class SceneEvent : IRemapOnClone
{
    // Most events have no data listener or one (a signal's lamp on each of its lights' events): a list
    // of its own for each weighed more than the event.
    private OneOrList<SceneEventListener> targets;
    private Action[] listeners = Array.Empty<Action>();

    public int TargetCount => targets.Count;

    public int ListenerCount => listeners.Length;

    /// <summary>Binds a parameterless method of <paramref name="target"/>.</summary>
    public SceneEvent AddTarget(Component target, string method)
    {
        targets.Add(new SceneEventListener(target, method, passEventArgument: false));
        return this;
    }

    /// <summary>Binds a one-argument method of <paramref name="target"/> called with a constant.</summary>
    public SceneEvent AddTarget(Component target, string method, object? constant)
    {
        targets.Add(new SceneEventListener(target, method, constant));
        return this;
    }

    public void Subscribe(Action listener) => listeners = SceneEventListeners.Add(listeners, listener);

    public void Unsubscribe(Action listener) => listeners = SceneEventListeners.Remove(listeners, listener);

    public void UnsubscribeAll() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        for (var i = 0; i < targets.Count; i++) targets[i].Invoke(null);
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error("Scene event listener failed: {0}", e); }
        }
    }

    public object CloneRemapped(CloneMap map)
    {
        var copy = new SceneEvent();
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            copy.targets.Add(t.WithTarget(map.Remap(t.Target)!));
        }
        return copy;
    }
}
