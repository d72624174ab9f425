/*
 * Adds up scaled frame time from zero on each enable and writes it in the interface step, touching
 * the text only when the displayed numbers change.
 */
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>The scaled time since it was enabled: whole seconds up to a minute, then "m:ss".</summary>
public class TimerText : Behaviour
{
    public UiText? text;
    public float timer;

    /// <summary>
    /// No elapsed time gives -1 seconds, so the first interface step always writes the text.
    /// </summary>
    [NotCloned] private int shownMinutes = -1;
    [NotCloned] private int shownSeconds = -1;

    protected override void OnWake() => text = Get<UiText>();

    protected override void OnEnabled() => timer = 0f;

    protected override void OnFrame() => timer += Engine.Time.Delta;

    protected override void OnInterfaceStep()
    {
        if (text == null) return;
        int minutes, wholeSeconds;
        // Exactly 60 still shows as "60"; 75.4 gives minutes 1 and seconds 15. Minutes of -1 mark
        // the seconds-only form, which keeps 0 seconds distinct from a minute count.
        if (timer <= 60f)
        {
            minutes = -1;
            wholeSeconds = MathUtil.TruncateToInt(timer);
        }
        else
        {
            minutes = MathUtil.TruncateToInt(timer / 60f);
            wholeSeconds = MathUtil.TruncateToInt(timer % 60f);
        }
        if (minutes == shownMinutes && wholeSeconds == shownSeconds) return;
        shownMinutes = minutes;
        shownSeconds = wholeSeconds;
        text.Text = minutes < 0
            ? wholeSeconds.ToString(CultureInfo.InvariantCulture)
            : ClockTexts.MinutesSeconds(minutes, wholeSeconds);
    }
}
