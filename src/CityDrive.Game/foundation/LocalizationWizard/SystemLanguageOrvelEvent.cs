using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>
/// A scene-bound event carrying a language: data listeners set in the scene and run-time listeners.
/// The localized components add and remove themselves each time they are switched on or off, far
/// more often than the language changes, so the run-time listeners live in a <see cref="ListenerList{T}"/>:
/// listeners added or removed during a raise change only later raises.
/// </summary>
public sealed class SystemLanguageOrvelEvent : IRemapOnClone
{
    private readonly SceneEvent<UserLanguage> inner;
    private readonly ListenerList<Action<UserLanguage>> listeners = new();

    public SystemLanguageOrvelEvent()
        : this(new SceneEvent<UserLanguage>())
    {
    }

    private SystemLanguageOrvelEvent(SceneEvent<UserLanguage> inner) => this.inner = inner;

    public int ListenerCount => listeners.Count;

    public int TargetCount => inner.TargetCount;

    public SystemLanguageOrvelEvent AddTarget(Component target, string method)
    {
        inner.AddTarget(target, method);
        return this;
    }

    public void AddListener(Action<UserLanguage> listener) => listeners.Add(listener);

    /// <summary>Removes the most recent subscription of <paramref name="listener"/>; nothing when it is absent.</summary>
    public void RemoveListener(Action<UserLanguage> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>The data listeners first, then the run-time ones in the order they were added; a failing one does not stop the rest.</summary>
    public void Invoke(UserLanguage language)
    {
        inner.Invoke(language);
        if (listeners.Count == 0) return;
        var current = listeners.BeginRaise();
        try
        {
            for (var i = 0; i < current.Count; i++)
            {
                try { current[i](language); }
                catch (Exception e) { Log.Error("Scene event listener failed: {0}", e); }
            }
        }
        finally
        {
            listeners.EndRaise(current);
        }
    }

    public object CloneRemapped(CloneMap map) => new SystemLanguageOrvelEvent((SceneEvent<UserLanguage>)inner.CloneRemapped(map));
}
