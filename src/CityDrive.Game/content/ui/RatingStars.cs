/*
 * Draws a five-pointed star into a square texture on the first read of Star and hands out the
 * cached sprite from then on. Make works out ten corners, tests sample points against them with
 * Contains and stores the covered share of each pixel as its alpha. Registration under StarPath
 * happens only within that first read.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>The rating dialog's five-pointed star, white and smooth-edged, made once and registered as "ui/star".</summary>
public static class RatingStars
{
    public const string StarPath = "ui/star";

    private const int Size = 96;
    private const int Samples = 4;

    private static UiSprite? star;

    public static UiSprite Star => star ??= Make();

    private static UiSprite Make()
    {
        var texture = new ImageTexture(Size, Size, StarPath) { Wrap = TextureWrap.Clamp };
        Span<Vector2> points = stackalloc Vector2[10];
        // The centre lies 2.88 pixels below the middle because the star reaches 46.08 up but only
        // about 37.3 down.
        var centre = new Vector2(Size * 0.5f, Size * 0.53f);
        var outer = Size * 0.48f;
        var inner = outer * 0.45f;
        for (var i = 0; i < 10; i++)
        {
            // Point 0 straight up (row 0 is the top), then round, outer and inner in turn.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var inside = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (Contains(points, new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) inside++;
            // With 8 of the 16 samples inside, alpha is 0.5.
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, inside / (float)(Samples * Samples)));
        }
        texture.Apply();
        var sprite = new UiSprite(texture, StarPath);
        ContentRegistry.Register(StarPath, sprite);
        ContentRegistry.Register(StarPath + "#texture", texture);
        return sprite;
    }

    private static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Each edge crossed to the right of p flips the answer. The first test also rules out
            // level edges, so the divisor is never zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
