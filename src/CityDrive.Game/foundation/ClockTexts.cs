using System.Globalization;

namespace CityDrive.Game.foundation;

/// <summary>
/// Clock texts ("m:ss") made once each and then shared: timers tick every half second, and a new
/// text each time a second changes would be garbage for the whole run. The first hour is made up
/// front (a mission's clock counts through new values all the time); longer ones as they come.
/// </summary>
public static class ClockTexts
{
    private const int MadeMinutes = 60;
    private const int CachedMinutes = 100;

    private static readonly string?[] minutesSeconds = MakeFirstHour();

    /// <summary>"{minutes}:{seconds:00}", the same text for the same values.</summary>
    public static string MinutesSeconds(int minutes, int seconds)
    {
        if (minutes < 0 || minutes >= CachedMinutes || seconds < 0 || seconds >= 60) return Format(minutes, seconds);
        return minutesSeconds[minutes * 60 + seconds] ??= Format(minutes, seconds);
    }

    private static string?[] MakeFirstHour()
    {
        var texts = new string?[CachedMinutes * 60];
        for (var i = 0; i < MadeMinutes * 60; i++) texts[i] = Format(i / 60, i % 60);
        return texts;
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, seconds);
}
