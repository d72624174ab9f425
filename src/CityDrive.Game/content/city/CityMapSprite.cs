using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.city;

/// <summary>
/// The city map picture as an interface sprite, painted from the picture's pixels once per process
/// and city (the PNG in the data folder is for people; nothing here reads it back).
/// </summary>
public static class CityMapSprite
{
    private static readonly Dictionary<int, UiSprite> made = new();

    public static UiSprite For(CityPlan plan)
    {
        if (made.TryGetValue(plan.Seed, out var sprite)) return sprite;
        var rgb = CityMapPicture.Render(plan);
        var size = CityMapPicture.Size;
        var texture = new ImageTexture(size, size, "City map " + plan.Seed) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        var pixels = texture.Pixels;
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            pixels[j] = rgb[i];
            pixels[j + 1] = rgb[i + 1];
            pixels[j + 2] = rgb[i + 2];
            pixels[j + 3] = 255;
        }
        texture.Apply();
        sprite = new UiSprite(texture, "City map " + plan.Seed);
        made[plan.Seed] = sprite;
        return sprite;
    }
}
