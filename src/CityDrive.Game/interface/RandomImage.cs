using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Shows a random one of its sprites each time it is enabled or refreshed, never the same one twice running.</summary>
public class RandomImage : Behaviour
{
    public UiSprite[] images = Array.Empty<UiSprite>();
    public UiImage? image;
    public int currentIndex;

    protected override void OnEnabled()
    {
        image = Get<UiImage>();
        RefreshImage();
    }

    public void RefreshImage()
    {
        if (images.Length == 0) return;
        var index = 0;
        if (images.Length >= 2)
        {
            do index = RandomSource.Shared.Next(images.Length);
            while (index == currentIndex);
        }
        currentIndex = index;
        if (image != null) image.Sprite = images[index];
    }
}
