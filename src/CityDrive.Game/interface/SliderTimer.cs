using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// A count-up over <see cref="seconds"/> scaled seconds shown on a slider (full to empty with
/// <see cref="inverse"/>) and as "mm:ss" (time left with <see cref="inverseTimer"/>); raises
/// <see cref="onFinished"/> and stops when the time has run out.
/// </summary>
public class SliderTimer : Behaviour
{
    public float seconds = 10f;
    public bool inverse;
    public bool inverseTimer;
    public UiText? timerText;
    public SceneEvent onFinished = new();
    public UiSlider? slider;
    public float timer;

    [NotCloned] private int shownMinutes = -1;
    [NotCloned] private int shownSeconds = -1;

    protected override void OnEnabled()
    {
        slider = ActiveChildren.First<UiSlider>(SceneObject);
        timer = 0f;
    }

    public void StartTimer(float duration)
    {
        seconds = duration;
        SceneObject.SetLive(true);
    }

    public void StartTimer() => StartTimer(seconds);

    public void StopTimer()
    {
        timer = 0f;
        SceneObject.SetLive(false);
    }

    protected override void OnFrame()
    {
        timer += Engine.Time.Delta;
        var progress = seconds > 0f ? timer / seconds : 1f;
        if (slider != null) slider.Value = inverse ? 1f - progress : progress;
        var shown = inverseTimer ? seconds - timer : timer;
        var minutes = MathUtil.TruncateToInt(shown / 60f);
        var wholeSeconds = MathUtil.TruncateToInt(shown % 60f);
        if (timerText != null && (minutes != shownMinutes || wholeSeconds != shownSeconds))
        {
            shownMinutes = minutes;
            shownSeconds = wholeSeconds;
            timerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, wholeSeconds);
        }
        if (timer > seconds)
        {
            onFinished.Invoke();
            StopTimer();
        }
    }
}
