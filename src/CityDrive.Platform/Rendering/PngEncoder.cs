/*
 * Builds a complete PNG in memory: the signature, then the IHDR, IDAT and IEND chunks in that
 * order. Encode compresses the rows into a second buffer first, because a chunk's length is
 * written ahead of its body. Chunk frames each body with its length, type and checksum, which Crc
 * computes from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CityDrive.Platform.Rendering;

/// <summary>Writes 8-bit RGBA pixels as a PNG file: one zlib stream, no row filters.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG of <paramref name="rgba"/>; rows run from the bottom up when <paramref name="bottomUp"/>, else from the top.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp)
    {
        // A longer buffer is accepted; bytes past the last pixel are ignored.
        if (width < 1 || height < 1 || rgba.Length < width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not hold {width}x{height} RGBA pixels", nameof(rgba));
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filters
        header[12] = 0;  // not interlaced
        Chunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last bytes, so this block must end before packed is
        // read; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            Span<byte> none = stackalloc byte[1];
            for (var row = 0; row < height; row++)
            {
                // PNG stores the top row first: with height 3 and bottomUp, row 0 reads source row
                // 2.
                var source = bottomUp ? height - 1 - row : row;
                // Each row must start with its filter type, here 0 for none.
                z.Write(none);
                z.Write(rgba.Slice(source * stride, stride));
            }
        }
        // GetBuffer returns the whole backing array, so it is cut to the length written.
        Chunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(body);
        // The checksum covers type and body but not the length; the running value passes through
        // both calls and is inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, head[4..]), body) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        output.Write(sum);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
