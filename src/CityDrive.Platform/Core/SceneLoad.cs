namespace CityDrive.Platform.Core;

/// <summary>An asynchronous scene load in progress: its progress rises monotonically to 1 when done.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene, SceneLoadMode mode, IEnumerator<float> builder)
    {
        Scene = scene;
        Mode = mode;
        Builder = builder;
    }

    public Scene Scene { get; }

    public SceneLoadMode Mode { get; internal set; }

    /// <summary>0..1; stays below 1 until the scene was activated.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Whether the scene's objects are all made (it may still wait for its activation).</summary>
    public bool IsBuilt => BuildFinished;

    /// <summary>
    /// Raised once, when the scene is built and about to become active: the scenes a single load
    /// replaces are still there, so what lives in them can hear that the load is over.
    /// </summary>
    public event Action<SceneLoad>? Activating;

    /// <summary>Raised once, in the frame the scene became active.</summary>
    public event Action<SceneLoad>? Completed;

    internal IEnumerator<float> Builder { get; }

    internal bool BuildFinished { get; set; }

    /// <summary>Built ahead: not activated until a load of its index takes it.</summary>
    internal bool Held { get; set; }

    internal void RaiseActivating() => Activating?.Invoke(this);

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
