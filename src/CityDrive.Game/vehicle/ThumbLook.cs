using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>The looks the thumb styles share: a sprite and colour on an element's image, an alpha over its template's.</summary>
public static class ThumbLook
{
    /// <summary>Gives <paramref name="image"/> the sprite (and the colour when <paramref name="useColor"/>); returns the template's alpha.</summary>
    public static float Apply(UiImage image, UiSprite? sprite, bool useColor, Color color)
    {
        image.Sprite = sprite;
        var origin = image.Color.a;
        if (useColor) image.Color = color.WithAlpha(origin);
        return origin;
    }

    /// <summary>The image keeps its colour and gets alpha <paramref name="origin"/> × <paramref name="alpha"/>.</summary>
    public static void Fade(UiGraphic? graphic, float origin, float alpha)
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.Color = graphic.Color.WithAlpha(origin * alpha);
    }
}
