using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>A scene-bound event carrying a language: data listeners set in the scene and run-time listeners.</summary>
public sealed class SystemLanguageOrvelEvent : IRemapOnClone
{
    private readonly SceneEvent<SystemLanguage> inner;

    public SystemLanguageOrvelEvent()
        : this(new SceneEvent<SystemLanguage>())
    {
    }

    private SystemLanguageOrvelEvent(SceneEvent<SystemLanguage> inner) => this.inner = inner;

    public int ListenerCount => inner.ListenerCount;

    public int TargetCount => inner.TargetCount;

    public SystemLanguageOrvelEvent AddTarget(Component target, string method)
    {
        inner.AddTarget(target, method);
        return this;
    }

    public void AddListener(Action<SystemLanguage> listener) => inner.AddListener(listener);

    public void RemoveListener(Action<SystemLanguage> listener) => inner.RemoveListener(listener);

    public void RemoveAllListeners() => inner.RemoveAllListeners();

    public void Invoke(SystemLanguage language) => inner.Invoke(language);

    public object CloneRemapped(CloneMap map) => new SystemLanguageOrvelEvent((SceneEvent<SystemLanguage>)inner.CloneRemapped(map));
}
