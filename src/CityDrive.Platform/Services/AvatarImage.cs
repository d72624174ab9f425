namespace CityDrive.Platform.Services;

/// <summary>A square picture in 8-bit RGBA, rows from the top.</summary>
public sealed class AvatarImage
{
    public AvatarImage(int size, byte[] pixels)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        if (pixels.Length != size * size * 4) throw new ArgumentException("the pixels do not fill the square", nameof(pixels));
        Width = size;
        Height = size;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>
    /// A symmetrical 5×5 pattern in one colour on a light ground, drawn from the user id, so that each
    /// profile keeps its own face on every run.
    /// </summary>
    public static AvatarImage Generate(string id, int size = 64)
    {
        var hash = 2166136261u;
        foreach (var c in id)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        var hue = hash % 360 / 360f;
        var (r, g, b) = FromHue(hue);
        var pixels = new byte[size * size * 4];
        var cell = size / 6f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = (int)((x - cell / 2) / cell);
                var cy = (int)((y - cell / 2) / cell);
                var inside = x >= cell / 2 && y >= cell / 2 && cx < 5 && cy < 5;
                var column = cx < 3 ? cx : 4 - cx; // mirrored left to right
                var on = inside && ((hash >> (column * 5 + cy)) & 1) == 1;
                var i = (y * size + x) * 4;
                pixels[i] = on ? r : (byte)240;
                pixels[i + 1] = on ? g : (byte)240;
                pixels[i + 2] = on ? b : (byte)240;
                pixels[i + 3] = 255;
            }
        }
        return new AvatarImage(size, pixels);
    }

    private static (byte, byte, byte) FromHue(float hue)
    {
        // A saturated, mid-bright colour: value 0.75, saturation 0.65.
        var h = hue * 6f;
        var sector = (int)h % 6;
        var f = h - MathF.Floor(h);
        const float v = 0.75f, s = 0.65f;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (rf, gf, bf) = sector switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return ((byte)(rf * 255), (byte)(gf * 255), (byte)(bf * 255));
    }
}
