using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>
/// The base of the localized components: each shows the value of its <see cref="ID"/> from a manager
/// (set in the scene, else the first compatible one found) when enabled and on every language update
/// while enabled.
/// </summary>
public abstract class ILocalizableEntity : Behaviour
{
    public const string NotAssignedError = "LocalizableEntity - {0} : LocalizationManager is not assigned!";
    public const string NotAvailableError = "LocalizableEntity - {0} : LocalizationManager is not assigned or not available.";

    public ILocalizationManager? manager;
    public string ID = string.Empty;

    [NotCloned] private ILocalizationManager? subscribedTo;
    [NotCloned] private Action<UserLanguage>? languageUpdated;

    /// <summary>Takes the first compatible manager of the loaded scenes when none is set; whether one is set now.</summary>
    public bool FindCompatibleManager()
    {
        if (manager != null && !manager.IsDestroyed) return true;
        manager = null;
        var managers = SceneObject.FindAll<ILocalizationManager>();
        foreach (var candidate in managers)
        {
            if (!IsManagerCompatible(candidate)) continue;
            manager = candidate;
            return true;
        }
        return false;
    }

    public void Apply() => Apply(ID);

    public virtual bool IsManagerCompatible(ILocalizationManager candidate) => true;

    public abstract void Apply(string id);

    protected override void OnEnabled()
    {
        if (FindCompatibleManager() && manager != null)
        {
            if (manager.IsAvailable()) Apply(ID);
            languageUpdated ??= OnLanguageUpdated;
            manager.onLanguageUpdated.AddListener(languageUpdated);
            subscribedTo = manager;
        }
        else
        {
            Log.Error(NotAssignedError, Name);
        }
    }

    protected override void OnDisabled()
    {
        if (subscribedTo != null && languageUpdated != null) subscribedTo.onLanguageUpdated.RemoveListener(languageUpdated);
        subscribedTo = null;
    }

    private void OnLanguageUpdated(UserLanguage language) => Apply(ID);
}
