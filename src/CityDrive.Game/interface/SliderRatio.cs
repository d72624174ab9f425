using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>A slider's value over its maximum, 0 where that is undefined (a maximum of 0).</summary>
internal static class SliderRatio
{
    public static float Of(UiSlider slider)
    {
        var max = slider.MaxValue;
        if (max == 0f) return 0f;
        var r = slider.Value / max;
        return float.IsFinite(r) ? r : 0f;
    }
}
