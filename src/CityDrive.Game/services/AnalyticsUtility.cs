namespace CityDrive.Game.services;

/// <summary>Text helpers for analytics; the language guess was never settled and answers undefined.</summary>
public static partial class AnalyticsUtility
{
    public static Language GetLanguageOfString(string? text) => Language.UNDEFINED;
}
