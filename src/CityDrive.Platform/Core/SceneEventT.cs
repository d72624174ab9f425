namespace CityDrive.Platform.Core;

/// <summary>
/// A scene-bound event carrying one argument (a bool, int, float, string, vector, collider...). Data
/// listeners either take the event's argument or a constant set in the scene.
/// </summary>
public sealed class SceneEvent<T> : IRemapOnClone
{
    // Most events have no data listener or one (a signal's lamp on each of its lights' events): a list
    // of its own for each weighed more than the event.
    private OneOrList<SceneEventListener> targets;
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int TargetCount => targets.Count;

    public int ListenerCount => listeners.Length;

    /// <summary>Binds a method of <paramref name="target"/> that takes the event's argument.</summary>
    public SceneEvent<T> AddTarget(Component target, string method)
    {
        targets.Add(new SceneEventListener(target, method, passEventArgument: true));
        return this;
    }

    /// <summary>Binds a method of <paramref name="target"/> called with a constant instead of the event's argument.</summary>
    public SceneEvent<T> AddTarget(Component target, string method, object? constant)
    {
        targets.Add(new SceneEventListener(target, method, constant));
        return this;
    }

    public void Subscribe(Action<T> listener) => listeners = SceneEventListeners.Add(listeners, listener);

    public void Unsubscribe(Action<T> listener) => listeners = SceneEventListeners.Remove(listeners, listener);

    public void UnsubscribeAll() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        for (var i = 0; i < targets.Count; i++) targets[i].Invoke<T>(argument);
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](argument); }
            catch (Exception e) { Log.Error("Scene event listener failed: {0}", e); }
        }
    }

    public object CloneRemapped(CloneMap map)
    {
        var copy = new SceneEvent<T>();
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            copy.targets.Add(t.WithTarget(map.Remap(t.Target)!));
        }
        return copy;
    }
}
