using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Colours its image by a gradient at the slider's value over its maximum.</summary>
public class SliderFillGradient : Behaviour
{
    public ColorGradient gradient = new();
    public UiImage? image;
    public UiSlider? slider;

    protected override void OnEnabled()
    {
        image = Get<UiImage>();
        slider = GetAbove<UiSlider>();
    }

    protected override void OnInterfaceStep()
    {
        if (slider == null || image == null) return;
        image.Color = gradient.Evaluate(SliderRatio.Of(slider));
    }
}
