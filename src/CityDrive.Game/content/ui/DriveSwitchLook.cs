using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Lights a driving switch while it is on, however it got there (a tap, a key, or the display setting
/// it from the car): its lit layer fades in, and for an indicator blinks as the lamps do.
/// </summary>
public sealed class DriveSwitchLook : Behaviour
{
    public UiToggle? toggle;
    public UiGroup? lit;

    /// <summary>Blink while on, this many times a second (0: steady).</summary>
    public float blinkRate;

    public float fadeSpeed = 12f;

    [NotCloned] private float shown = -1f;

    protected override void OnInterfaceStep()
    {
        if (toggle == null || lit == null) return;
        var target = toggle.IsOn ? 1f : 0f;
        if (target > 0f && blinkRate > 0f)
            target = (Engine.Time.UnscaledTime * blinkRate) % 1f < 0.55f ? 1f : 0.25f;
        if (shown == target) return;
        shown = shown < 0f ? target : MathUtil.StepToward(shown, target, Engine.Time.UnscaledDelta * fadeSpeed);
        lit.Alpha = shown;
    }
}
