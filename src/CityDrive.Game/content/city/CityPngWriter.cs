using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace CityDrive.Game.content.city;

/// <summary>Writes 8-bit RGB pictures as PNG files: one IDAT of zlib data, no filtering.</summary>
public static class CityPngWriter
{
    private static readonly uint[] CrcTable = MakeTable();

    /// <summary>Writes <paramref name="rgb"/> (3 bytes per pixel, rows from the top) to <paramref name="path"/>, atomically.</summary>
    public static void Write(string path, int width, int height, byte[] rgb)
    {
        CheckSize(width, height, rgb);
        Write(path, width, height, (row, y) => rgb.AsSpan(y * row.Length, row.Length).CopyTo(row));
    }

    /// <summary>
    /// Writes the picture whose rows (3 bytes per pixel, from the top) <paramref name="rows"/> fills in
    /// turn, given each row's buffer and number, to <paramref name="path"/>, atomically: a picture kept in
    /// another form is never laid out whole as RGB.
    /// </summary>
    public static void Write(string path, int width, int height, SpanAction<byte, int> rows)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        {
            Write(file, width, height, rows);
        }
        File.Move(temp, path, true);
    }

    public static void Write(Stream output, int width, int height, byte[] rgb)
    {
        CheckSize(width, height, rgb);
        Write(output, width, height, (row, y) => rgb.AsSpan(y * row.Length, row.Length).CopyTo(row));
    }

    private static void CheckSize(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("The picture has the wrong size", nameof(rgb));
    }

    private static void Write(Stream output, int width, int height, SpanAction<byte, int> rows)
    {
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(output, "IHDR", header);
        if (output.CanSeek) StreamedData(output, width, height, rows);
        else
        {
            using var raw = new MemoryStream();
            Compress(raw, width, height, rows);
            // The compressed stream's own buffer, not a copy of it.
            Chunk(output, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        Chunk(output, "IEND", []);
    }

    // The picture's one IDAT compressed straight into a file that can seek: its length is written once known.
    private static void StreamedData(Stream output, int width, int height, SpanAction<byte, int> rows)
    {
        var lengthAt = output.Position;
        Span<byte> four = stackalloc byte[4];
        output.Write(four);
        ReadOnlySpan<byte> name = "IDAT"u8;
        output.Write(name);
        var data = new CityPngData(output, Crc(0xFFFFFFFFu, name));
        Compress(data, width, height, rows);
        var end = output.Position;
        output.Position = lengthAt;
        BinaryPrimitives.WriteInt32BigEndian(four, checked((int)data.Length));
        output.Write(four);
        output.Position = end;
        BinaryPrimitives.WriteUInt32BigEndian(four, data.Crc ^ 0xFFFFFFFFu);
        output.Write(four);
    }

    private static void Compress(Stream into, int width, int height, SpanAction<byte, int> rows)
    {
        using var z = new ZLibStream(into, CompressionLevel.Fastest, leaveOpen: true);
        var row = new byte[width * 3];
        for (var y = 0; y < height; y++)
        {
            z.WriteByte(0);
            rows(row, y);
            z.Write(row);
        }
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        ReadOnlySpan<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(name);
        output.Write(data);
        var crc = Crc(0xFFFFFFFFu, name);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
