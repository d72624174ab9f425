using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;

namespace LocalizationWizard;

/// <summary>
/// The languages asset "Settings": the languages offered, in display order, and the default one. The
/// user's language lives in the preferences under "application_current_language" as the language's
/// name, written on first use.
/// </summary>
public sealed partial class LocalizationSettings
{
    public const string FILE_NAME = "Settings";
    public const string SETTINGS_PATH = "Assets/LocalizationWizard/Resources/Settings.asset";

    /// <summary>The loaded asset, kept for the process.</summary>
    public static LocalizationSettings? settings;

    public UserLanguage defaultLanguage = UserLanguage.English;
    public List<LanguageState> LanguageStates = new();

    /// <summary>The asset, loaded on first use; none when it is missing.</summary>
    public static LocalizationSettings? GetSettings()
    {
        if (settings != null) return settings;
        settings = ScriptableObjectUtil.Get<LocalizationSettings>(FILE_NAME);
        if (settings != null)
        {
            settings.LanguageStates ??= new List<LanguageState>();
            settings.LanguageStates.RemoveAll(static s => s == null);
        }
        return settings;
    }

    /// <summary>The configured languages, in display order.</summary>
    public List<UserLanguage> Languages
    {
        get
        {
            var list = new List<UserLanguage>(LanguageStates.Count);
            foreach (var state in LanguageStates) list.Add(state.language);
            return list;
        }
    }

    /// <summary>Each configured language's icon (the first entry of a language wins).</summary>
    public Dictionary<UserLanguage, UiSprite?> Icons
    {
        get
        {
            var icons = new Dictionary<UserLanguage, UiSprite?>();
            foreach (var state in LanguageStates) icons.TryAdd(state.language, state.icon);
            return icons;
        }
    }

    /// <summary>
    /// The user's language: the stored one (a stored text that is not exactly a language's name counts as
    /// none), else the system language when it is configured, else the default language (English
    /// without the asset); the last two are stored. Setting it stores it and announces the change.
    /// </summary>
    public static UserLanguage UserLanguage
    {
        get
        {
            var prefs = Preferences.Current;
            if (prefs.HasKey(LocalizationWizardUtil.LANGUAGE_PREF_TAG)
                && EnumText.TryParse<UserLanguage>(prefs.GetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, string.Empty), out var stored))
            {
                return stored;
            }
            var asset = GetSettings();
            var system = AppInfo.UserLanguage;
            var chosen = asset != null && asset.IsConfigured(system) ? system : asset?.defaultLanguage ?? UserLanguage.English;
            prefs.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, chosen.ToString());
            return chosen;
        }
        set
        {
            Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, value.ToString());
            LocalizationManager.OnLanguageChanged(value);
        }
    }

    /// <summary>Whether <paramref name="language"/> is one of the configured languages.</summary>
    public bool IsConfigured(UserLanguage language)
    {
        foreach (var state in LanguageStates)
            if (state.language == language) return true;
        return false;
    }

    /// <summary>Forgets the loaded asset (tests).</summary>
    internal static void ResetForTests() => settings = null;
}
