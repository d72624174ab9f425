namespace LocalizationWizard;

/// <summary>The manager of texts: an entry's value is the text itself.</summary>
public sealed class TextLocalizationManager : LocalizationManager<string>
{
    public override string? ResolveRaw(string? raw) => raw;

    public override string WriteRaw(string? value) => value ?? string.Empty;
}
