using System.Globalization;

namespace CityDrive.Game.foundation;

/// <summary>
/// Clock texts ("m:ss") made once each, on first use, and then shared: timers tick every half second,
/// and a new text each time a second changes would be garbage for the whole run.
/// </summary>
public static class ClockTexts
{
    private const int CachedMinutes = 100;

    private static readonly string?[] minutesSeconds = new string?[CachedMinutes * 60];

    /// <summary>"{minutes}:{seconds:00}", the same text for the same values.</summary>
    public static string MinutesSeconds(int minutes, int seconds)
    {
        if (minutes < 0 || minutes >= CachedMinutes || seconds < 0 || seconds >= 60) return Format(minutes, seconds);
        return minutesSeconds[minutes * 60 + seconds] ??= Format(minutes, seconds);
    }

    /// <summary>
    /// Makes the texts of every whole second from 0 up to <paramref name="seconds"/> now (a clock about
    /// to run that far), so that the run's ticks only look them up.
    /// </summary>
    public static void Prepare(float seconds)
    {
        var last = Math.Min(CachedMinutes * 60 - 1, (int)MathF.Ceiling(MathF.Max(seconds, 0f)));
        for (var i = 0; i <= last; i++) minutesSeconds[i] ??= Format(i / 60, i % 60);
    }

    // Written out without boxing the two numbers.
    private static string Format(int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}");
}
