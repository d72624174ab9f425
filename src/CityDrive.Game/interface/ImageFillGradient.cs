using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Colours its image by a gradient at the image's fill amount (the base of the fuel gauge's colouring).</summary>
public class ImageFillGradient : Behaviour
{
    public ColorGradient gradient = new();
    public UiImage? image;

    protected override void OnWake() => image = Get<UiImage>();

    protected override void OnInterfaceStep()
    {
        if (image == null) return;
        image.Color = gradient.Evaluate(image.FillFraction);
    }
}
