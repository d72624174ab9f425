/*
 * Computes the glow pixel by pixel from distance and angle to the centre, keeping colour white and
 * shape in alpha.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Desktop;

/// <summary>The soft round glow with faint rays that flares and spark billboards are drawn with.</summary>
internal static class GlowTexture
{
    public static ImageTexture Make(int size = 128)
    {
        var texture = new ImageTexture(size, size, "Glow") { Wrap = TextureWrap.Clamp };
        // With size 128 this is 63.5, so pixels 0 and 127 map to exactly -1 and 1.
        var half = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x - half) / half;
            var dy = (y - half) / half;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var angle = MathF.Atan2(dy, dx);
            var core = MathF.Exp(-r * r * 18f);
            var halo = MathF.Exp(-r * r * 3.5f) * 0.35f;
            // The absolute cosine peaks every 60 degrees, giving six rays; the 40th power narrows
            // them.
            var rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 40f) * MathF.Max(0f, 1f - r) * 0.25f;
            // The halo is still about 0.01 at r = 1; this factor forces the rim and corners to
            // zero, hiding the square's edge.
            var a = Math.Clamp(core + halo + rays, 0f, 1f) * MathF.Max(0f, 1f - r * r);
            texture.SetPixel(x, size - 1 - y, new Color(1f, 1f, 1f, a));
        }
        texture.Apply();
        return texture;
    }
}
