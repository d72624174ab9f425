using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Colours its text by a gradient that runs towards 1 while its toggle is on and towards 0 while off.</summary>
public class ToggleText : Behaviour
{
    public float fadeSpeed = 10f;
    public ColorGradient gradient = new();
    public UiToggle? toggle;
    public UiText? text;
    public float dot;

    protected override void OnWake()
    {
        toggle = GetAbove<UiToggle>();
        text = Get<UiText>();
    }

    protected override void OnFrame()
    {
        if (toggle == null || text == null) return;
        dot = MathUtil.Saturate(dot + Engine.Time.Delta * fadeSpeed * (toggle.IsOn ? 1f : -1f));
        text.Color = gradient.Evaluate(dot);
    }
}
