using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>A localized component for values of one kind, from managers of type <typeparamref name="M"/>.</summary>
public abstract class LocalizableEntity<T, M> : ILocalizableEntity where M : LocalizationManager<T>
{
    public override bool IsManagerCompatible(ILocalizationManager candidate) => candidate is M;

    /// <summary>The manager's value for the id when it is compatible and has a file; otherwise none.</summary>
    public T? GetItem(string id) => manager is M typed && typed.IsAvailable() ? typed.GetValue(id) : default;

    public override void Apply(string id)
    {
        if (FindCompatibleManager() && manager != null && manager.IsAvailable()) ApplyValue(GetItem(id));
        else Log.Error(NotAvailableError, Name);
    }

    /// <summary>Shows the value (none when the entry or a fitting manager is missing).</summary>
    public abstract void ApplyValue(T? value);
}
