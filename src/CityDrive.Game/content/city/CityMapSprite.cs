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
        var size = CityMapPicture.Size;
        var texture = new ImageTexture(size, size, "City map " + plan.Seed) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        // Straight into the texture's pixels: a whole picture as RGB first was 3 MB let go in the load.
        CityMapPicture.Paint(plan, texture.Pixels, 4);
        texture.Apply();
        sprite = new UiSprite(texture, "City map " + plan.Seed);
        made[plan.Seed] = sprite;
        return sprite;
    }
}
