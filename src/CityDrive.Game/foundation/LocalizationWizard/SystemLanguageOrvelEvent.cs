using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>A scene-bound event carrying a language: data listeners set in the scene and run-time listeners.</summary>
public sealed class SystemLanguageOrvelEvent : IRemapOnClone
{
    private readonly SceneEvent<UserLanguage> inner;

    public SystemLanguageOrvelEvent()
        : this(new SceneEvent<UserLanguage>())
    {
    }

    private SystemLanguageOrvelEvent(SceneEvent<UserLanguage> inner) => this.inner = inner;

    public int ListenerCount => inner.ListenerCount;

    public int TargetCount => inner.TargetCount;

    public SystemLanguageOrvelEvent AddTarget(Component target, string method)
    {
        inner.AddTarget(target, method);
        return this;
    }

    public void AddListener(Action<UserLanguage> listener) => inner.Subscribe(listener);

    public void RemoveListener(Action<UserLanguage> listener) => inner.Unsubscribe(listener);

    public void RemoveAllListeners() => inner.UnsubscribeAll();

    public void Invoke(UserLanguage language) => inner.Invoke(language);

    public object CloneRemapped(CloneMap map) => new SystemLanguageOrvelEvent((SceneEvent<UserLanguage>)inner.CloneRemapped(map));
}
