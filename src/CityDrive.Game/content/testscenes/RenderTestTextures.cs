/*
 * Paints small test pictures pixel by pixel. Each public method hands Noise a name, a size, a seed
 * and a function returning one pixel's colour; Noise runs that function over the grid and returns
 * the finished texture. Every call builds a new texture, with its own random source started from a
 * fixed seed.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>The render test scene's pictures, painted in code: asphalt grain, paving slabs, grass, plaster and water ripples.</summary>
public static class RenderTestTextures
{
    public static ImageTexture Asphalt() => Noise("Asphalt", 128, 7, (rng, x, y) =>
    {
        var grain = 0.82f + rng.Value * 0.3f;
        // A few lighter stones in the grain.
        if (rng.Value > 0.985f) grain += 0.35f;
        return Grey(grain);
    });

    public static ImageTexture Paving() => Noise("Paving", 128, 11, (rng, x, y) =>
    {
        // A joint is the first two pixels of each 32-pixel cell. Slabs alternate by 0.04: at (40,
        // 5) the cell sum 1 + 0 is odd, so that slab is lighter.
        var joint = x % 32 < 2 || y % 32 < 2;
        var slab = 0.9f + rng.Value * 0.12f + (((x / 32) + (y / 32)) % 2) * 0.04f;
        return Grey(joint ? 0.62f : slab);
    });

    public static ImageTexture Grass() => Noise("Grass", 128, 5, (rng, x, y) =>
    {
        var v = 0.78f + rng.Value * 0.35f;
        var patch = 0.92f + 0.08f * MathF.Sin(x * 0.11f) * MathF.Cos(y * 0.07f);
        return new Color(v * patch * 0.95f, v * patch, v * patch * 0.85f);
    });

    public static ImageTexture Plaster() => Noise("Plaster", 64, 3, (rng, x, y) =>
    {
        var v = 0.9f + rng.Value * 0.12f;
        // A floor line every sixteen rows.
        if (y % 32 == 0) v *= 0.82f;
        return Grey(v);
    });

    public static ImageTexture Ripples() => Noise("Ripples", 128, 13, (rng, x, y) =>
    {
        // The inner sine bends the wave sideways; a and b each stay within 0 to 1.
        var a = MathF.Sin(x * 0.19f + MathF.Sin(y * 0.11f) * 2f) * 0.5f + 0.5f;
        var b = MathF.Sin(y * 0.23f + MathF.Sin(x * 0.07f) * 3f) * 0.5f + 0.5f;
        var v = 0.75f + 0.35f * a * b + rng.Value * 0.05f;
        return new Color(v, v, v, 1f);
    });

    private static Color Grey(float v) => new(v, v, v);

    private static ImageTexture Noise(string name, int size, int seed, Func<RandomSource, int, int, Color> paint)
    {
        var texture = new ImageTexture(size, size, name);
        var rng = new RandomSource(seed);
        // One rng serves all pixels, so visiting order and the draws per pixel shape the grain.
        // Row y = 0 of paint lands in texture row size - 1.
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            texture.SetPixel(x, size - 1 - y, paint(rng, x, y));
        texture.Apply();
        return texture;
    }
}
