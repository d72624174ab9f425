/*
 * Moves a 0 to 1 blend towards the toggle's state in the late step and scales its own transform
 * evenly on three axes by that blend.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Grows its toggle to <see cref="selectedScale"/> while it is on and back to <see cref="defaultScale"/> while off.</summary>
public class ToggleScaler : Behaviour
{
    public float defaultScale = 1f;
    public float selectedScale = 1.1f;
    public float fadeSpeed = 1f;
    public UiToggle? toggle;
    public UiRect? rect;
    public float dot;

    protected override void OnWake()
    {
        toggle = Get<UiToggle>();
        rect = Get<UiRect>();
    }

    protected override void OnLateStep()
    {
        if (toggle == null) return;
        // At a fadeSpeed of 1 the full change takes one scaled second; halfway, the default scales
        // give 1.05. Reversing the toggle midway continues from the current blend.
        dot = MathUtil.Saturate(dot + Engine.Time.Delta * fadeSpeed * (toggle.IsOn ? 1f : -1f));
        var s = MathUtil.Lerp(defaultScale, selectedScale, dot);
        var scale = new Vector3(s, s, s);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
