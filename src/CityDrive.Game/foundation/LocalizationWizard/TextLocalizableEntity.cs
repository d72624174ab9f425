using CityDrive.Platform.UI;

namespace LocalizationWizard;

/// <summary>Shows the localized text of its id on the text element of the same object (empty when there is no entry).</summary>
public sealed class TextLocalizableEntity : LocalizableEntity<string, TextLocalizationManager>
{
    public override void ApplyValue(string? value)
    {
        var text = Get<UiText>();
        if (text != null) text.Text = value ?? string.Empty;
    }
}
