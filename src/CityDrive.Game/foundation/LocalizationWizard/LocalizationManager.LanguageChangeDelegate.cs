/*
 * Gives the signature for onLanguageChanged handlers, which receive the language just set.
 */
using CityDrive.Platform.Core;

namespace LocalizationWizard;

public static partial class LocalizationManager
{
    public delegate void LanguageChangeDelegate(UserLanguage newLanguage);
}
