using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace LocalizationWizard;

public sealed partial class LocalizationSettings
{
    /// <summary>One configured language: its display name, the language and its picture.</summary>
    [Serializable]
    public sealed class LanguageState
    {
        public string name = string.Empty;
        public UserLanguage language = UserLanguage.English;
        public UiSprite? icon;
    }
}
