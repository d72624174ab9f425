namespace CityDrive.Game.foundation.LocalizationWizard;

/// <summary>The static text lookup every message, title and name goes through.</summary>
public static class TextLocalization
{
    /// <summary>The text of <paramref name="id"/> in the player's language, or the id itself.</summary>
    public static string Localize(string id) => id ?? "";
}
