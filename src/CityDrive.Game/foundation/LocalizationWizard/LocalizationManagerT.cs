namespace LocalizationWizard;

/// <summary>A manager of values of one kind: the stored text of an entry turned into a <typeparamref name="T"/> and back.</summary>
public abstract class LocalizationManager<T> : ILocalizationManager
{
    /// <summary>The manager's value for a stored text (none for no entry).</summary>
    public abstract T? ResolveRaw(string? raw);

    /// <summary>The stored text for a value.</summary>
    public abstract string WriteRaw(T? value);

    /// <summary>The value of an entry (for texts: the text, or none when there is no entry).</summary>
    public T? GetValue(string id) => ResolveRaw(GetRawValue(id));

    /// <summary>Editor use.</summary>
    public void AddValue(string id, T? item) => AddRawValue(id, WriteRaw(item));
}
