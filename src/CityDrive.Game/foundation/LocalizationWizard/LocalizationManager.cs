using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>The language-changed announcement every enabled manager listens to.</summary>
public static partial class LocalizationManager
{
    /// <summary>Raised when the user's language was set (even to the language already in use).</summary>
    public static event LanguageChangeDelegate? onLanguageChanged;

    /// <summary>Forgets every listener: the managers of a test engine that was reset without switching them off (tests).</summary>
    internal static void ResetForTests() => onLanguageChanged = null;

    /// <summary>Raises <see cref="onLanguageChanged"/> when it has subscribers, in subscription order; a failing handler does not stop the rest.</summary>
    public static void OnLanguageChanged(UserLanguage language)
    {
        var handlers = onLanguageChanged;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((LanguageChangeDelegate)handler)(language);
            }
            catch (Exception e)
            {
                Log.Error("A language change listener failed: {0}", e);
            }
        }
    }
}
