/*
 * Decodes a PNG screenshot into one array of RGBA bytes, rows from the top down without padding,
 * which tests then sample. Read walks the file's chunks, gathers the compressed data, inflates it
 * and passes it to Unfilter, which undoes the row filters and widens RGB to RGBA. The constructor
 * is private, so an image comes only from Read, and its pixels do not change afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CityDrive.Smoke;

/// <summary>
/// Just enough of a PNG reader to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // In a picture 1280 wide, pixel (3, 2) starts at (2 * 1280 + 3) * 4 = 10252. Keep x below
        // Width: a larger one lands in a later row instead of failing.
        var i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        // Alpha is left out of the packed key, so pixels that differ only in alpha count as one
        // colour.
        for (var i = 0; i < rgba.Length; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>The average colour of a rectangle.</summary>
    public (double R, double G, double B) Average(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        // The right and bottom bounds are exclusive: (0, 0, 4, 4) covers 16 pixels. An empty
        // rectangle leaves n at 0 and gives NaN.
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var p = Pixel(x, y);
            r += p.R;
            g += p.G;
            b += p.B;
            n++;
        }
        return (r / n, g / n, b / n);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var depth = body[8];
                    // Colour types 2 (RGB) and 6 (RGBA) are read; others become 0 channels, which
                    // the next check rejects.
                    channels = body[9] switch { 2 => 3, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || body[12] != 0)
                        throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {body[9]}, interlace {body[12]}");
                    break;
                case "IDAT":
                    // One compressed stream may be split across several IDAT chunks, so the bodies
                    // are joined before inflating.
                    idat.Write(body);
                    break;
            }
            // A break inside the switch would leave only the switch, so the end of the loop is
            // tested here.
            if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields, four bytes each. A 13-byte IHDR
            // at 8 puts the next chunk at 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // A filter byte precedes each row: 1280 x 720 in RGB needs (3840 + 1) * 720 = 2765520
        // bytes.
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("truncated PNG data");
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above-left come from bytes already restored, not from raw, so
                // the order of rows and columns matters. Neighbours outside the picture count as
                // 0.
                int a = x >= channels ? pixels[row + x - channels] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[row - stride + x - channels] : 0;
                var value = raw[src + x];
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                pixels[row + x] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + a),
                    2 => (byte)(value + b),
                    3 => (byte)(value + (a + b) / 2),
                    4 => (byte)(value + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
            }
        }
        if (channels == 4) return pixels;
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
