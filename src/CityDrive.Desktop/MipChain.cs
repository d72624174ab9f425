namespace CityDrive.Desktop;

/// <summary>
/// A picture and its halved copies down to one pixel, in one buffer as the upload takes them: each
/// pixel of a level the box average of the part of the picture it covers (taken from the picture
/// itself, so that a side of odd length weighs every pixel alike), rounded to the nearest step, and a
/// far surface shows the picture's own average colour. Made on the CPU from the one pixel buffer, the
/// buffer kept for the next picture until <see cref="Release"/>.
/// </summary>
internal sealed class MipChain
{
    private byte[] buffer = Array.Empty<byte>();

    /// <summary>The levels of the last picture built, largest first.</summary>
    public int Levels { get; private set; }

    public ReadOnlySpan<byte> Data => buffer.AsSpan(0, length);

    private int length;

    /// <summary>Builds the chain of the RGBA picture <paramref name="top"/>, <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void Build(ReadOnlySpan<byte> top, int width, int height)
    {
        var total = 0;
        var levels = 0;
        for (int w = width, h = height; ; w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        if (buffer.Length < total) buffer = new byte[total];
        top.CopyTo(buffer);
        var at = width * height * 4;
        int tw = width, th = height;
        for (var level = 1; level < levels; level++)
        {
            tw = Math.Max(tw / 2, 1);
            th = Math.Max(th / 2, 1);
            Shrink(top, width, height, buffer.AsSpan(at, tw * th * 4), tw, th);
            at += tw * th * 4;
        }
        Levels = levels;
        length = total;
    }

    private static void Shrink(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = y * sh / dh;
            var y1 = (y + 1) * sh / dh;
            for (var x = 0; x < dw; x++)
            {
                var x0 = x * sw / dw;
                var x1 = (x + 1) * sw / dw;
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var yy = y0; yy < y1; yy++)
                for (var xx = x0; xx < x1; xx++)
                {
                    var i = (yy * sw + xx) * 4;
                    r += src[i];
                    g += src[i + 1];
                    b += src[i + 2];
                    a += src[i + 3];
                    n++;
                }
                var o = (y * dw + x) * 4;
                dst[o] = (byte)((r + n / 2) / n);
                dst[o + 1] = (byte)((g + n / 2) / n);
                dst[o + 2] = (byte)((b + n / 2) / n);
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
    }

    /// <summary>Lets go of the buffer (it grows again for the next picture).</summary>
    public void Release()
    {
        buffer = Array.Empty<byte>();
        length = 0;
        Levels = 0;
    }
}
