using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>The text of an id in the user's language, for code: messages, popup titles, mission names.</summary>
public static class TextLocalization
{
    /// <summary>The text manager in use, found in the loaded scenes and kept until its object goes.</summary>
    public static TextLocalizationManager? manager;

    /// <summary>
    /// The localized text of <paramref name="id"/>, or the id itself when there is no text manager, no
    /// file or no entry. Texts are not cached: after a language change the next call gives the new text.
    /// </summary>
    public static string Localize(string id)
    {
        if (id == null) return string.Empty;
        if (manager == null || manager.IsDestroyed) manager = SceneObject.FindFirst<TextLocalizationManager>();
        if (manager == null) return id;
        return manager.GetValue(id) ?? id;
    }
}
