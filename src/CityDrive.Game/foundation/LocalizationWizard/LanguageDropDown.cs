/*
 * Fills the drop-down on the same object from the configured languages on each enable, selects the
 * user's language and only then subscribes. Entries follow the order of LanguageStates, so a
 * chosen index leads straight to its language; setting that stores it and announces the change to
 * the enabled managers.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace LocalizationWizard;

/// <summary>The language chooser: one entry per configured language, in order; choosing one makes it the user's language.</summary>
public sealed class LanguageDropDown : Behaviour
{
    public UiDropDown? dropdown;

    [NotCloned] private Action<int>? changed;

    /// <summary>Makes the language of entry <paramref name="index"/> the user's; other indexes are ignored.</summary>
    public void OnValueChanged(int index)
    {
        var settings = LocalizationSettings.GetSettings();
        if (settings == null || index < 0 || index >= settings.LanguageStates.Count) return;
        LocalizationSettings.UserLanguage = settings.LanguageStates[index].language;
    }

    protected override void OnEnabled()
    {
        dropdown = Get<UiDropDown>();
        if (dropdown == null) return;
        var settings = LocalizationSettings.GetSettings();
        var states = settings?.LanguageStates;
        if (states != null)
        {
            foreach (var state in states) dropdown.Options.Add(new DropDownOption(state.name, state.icon));
        }
        var user = LocalizationSettings.UserLanguage;
        var index = states == null ? -1 : states.FindIndex(s => s.language == user);
        // When neither the user's language nor the default is configured, index stays -1 and
        // Math.Max below turns it into 0, the first entry.
        if (index < 0 && settings != null) index = states!.FindIndex(s => s.language == settings.defaultLanguage);
        dropdown.SetValueQuietly(Math.Max(0, index));
        dropdown.RefreshCaption();
        // Made once and kept, so OnDisabled unsubscribes the same delegate.
        changed ??= OnValueChanged;
        dropdown.onValueChanged.Subscribe(changed);
    }

    protected override void OnDisabled()
    {
        if (dropdown == null) return;
        // OnEnabled appends the languages each time, so leftover entries would appear twice.
        dropdown.ClearChoices();
        if (changed != null) dropdown.onValueChanged.Unsubscribe(changed);
    }
}
