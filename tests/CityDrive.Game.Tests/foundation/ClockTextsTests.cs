/*
 * Checks that ClockTexts.MinutesSeconds pads seconds to two digits but not minutes, and puts a
 * minus sign before the padding, as in "0:-03".
 */
using CityDrive.Game.foundation;

namespace CityDrive.Game.Tests.foundation;

public class ClockTextsTests
{
    [Theory]
    [InlineData(0, 0, "0:00")]
    [InlineData(1, 5, "1:05")]
    [InlineData(59, 59, "59:59")]
    [InlineData(99, 59, "99:59")]
    [InlineData(100, 0, "100:00")]
    [InlineData(-1, 30, "-1:30")]
    [InlineData(0, -3, "0:-03")]
    public void A_clock_text_reads_as_the_format_would_and_is_made_once(int minutes, int seconds, string expected)
    {
        var first = ClockTexts.MinutesSeconds(minutes, seconds);
        Assert.Equal(expected, first);
        Assert.Equal(expected, ClockTexts.MinutesSeconds(minutes, seconds));
        // Sharing one string instance is required for 0 to 99 minutes with 0 to 59 seconds;
        // outside that, equal text is enough.
        if (minutes is >= 0 and < 100 && seconds is >= 0 and < 60) Assert.Same(first, ClockTexts.MinutesSeconds(minutes, seconds));
    }
}
