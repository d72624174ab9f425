using CityDrive.Game.foundation;
using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

public partial class RaceUI
{
    /// <summary>A time as minutes and seconds in one text and milliseconds in another.</summary>
    public sealed class MillisText
    {
        public const string NoTime = "-:-";
        public const string NoMillis = ".-";

        private const double HalfTenthMillisecond = 0.00005;

        // The lap timer ticks ten times a second: the thousand millisecond texts are made once each,
        // and the minutes-and-seconds text, looked up only when a digit changes, is the shared clock's.
        private static readonly string?[] millisTexts = new string?[1000];

        public UiText? text;
        public UiText? millis;

        [NotCloned] private int shownMinutes = int.MinValue, shownSeconds = int.MinValue, shownMillis = int.MinValue;

        public void SetTime(float time)
        {
            if (!(time >= 0f))
            {
                // A negative time (no best lap yet) and a broken one alike show dashes.
                Write(-1, -1, -1);
                return;
            }
            // A clock summed from tenths lands just under its digit (23.4 is 23.39999): a twentieth of a
            // millisecond more shows the time meant, and no truncated digit moves for anything larger.
            var t = (double)time + HalfTenthMillisecond;
            var whole = Math.Truncate(t);
            var minutes = (int)Math.Min(int.MaxValue, Math.Truncate(t / 60d));
            var seconds = (int)(whole % 60d);
            var ms = Math.Clamp((int)((t - whole) * 1000d), 0, 999);
            Write(minutes, seconds, ms);
        }

        public void SetColor(Color color)
        {
            if (text != null) text.Color = color;
            if (millis != null) millis.Color = color;
        }

        private void Write(int minutes, int seconds, int ms)
        {
            if (text != null && (minutes != shownMinutes || seconds != shownSeconds || text.Text.Length == 0))
                text.Text = minutes < 0 ? NoTime : ClockTexts.MinutesSeconds(minutes, seconds);
            if (millis != null && (ms != shownMillis || millis.Text.Length == 0))
                millis.Text = ms < 0 ? NoMillis : millisTexts[ms] ??= string.Format(CultureInfo.InvariantCulture, ".{0:000}", ms);
            shownMinutes = minutes;
            shownSeconds = seconds;
            shownMillis = ms;
        }
    }
}
