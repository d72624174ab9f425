/*
 * Lists the answers for GetLanguageOfString, which returns UNDEFINED for any text.
 */
namespace CityDrive.Game.services;

public static partial class AnalyticsUtility
{
    public enum Language
    {
        RUS = 0,
        ENG = 1,
        ARABIC = 2,
        MIX = 3,
        UNDEFINED = 4,
    }
}
