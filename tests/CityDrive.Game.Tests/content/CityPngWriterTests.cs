/*
 * Checks that the city's picture writer gives one and the same PNG whether it writes to a path or
 * to a stream, and that the PNG decodes to the pixels put in. The path overload's file is compared
 * byte for byte with what the stream overload sends through a write-only wrapper. The file is then
 * walked chunk by chunk and its image data inflated, so the two overloads cannot pass by agreeing
 * on wrong output.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

/// <summary>The map picture's PNG: compressed straight into its file, the same bytes as gathered in memory.</summary>
public sealed class CityPngWriterTests
{
    [Fact]
    public void A_picture_streamed_into_its_file_is_the_png_gathered_in_memory_and_reads_back_its_rows()
    {
        const int width = 37, height = 23;
        var rgb = new byte[width * height * 3];
        // The pattern repeats only every 251 bytes while a row is 111 bytes long, so a pixel and
        // the one below it differ by 24 modulo 251, and a shifted, swapped or repeated row shows
        // up.
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7 % 251);
        using var folder = new TempFolder("citydrive-png-");
        var path = folder.File("maps/picture.png");

        CityPngWriter.Write(path, width, height, rgb);
        using var gathered = new MemoryStream();
        // OneWay throws on seeking, Length and Position, so this call passes only if the writer
        // never goes back to fill in a chunk's length.
        CityPngWriter.Write(new OneWay(gathered), width, height, rgb);

        var file = File.ReadAllBytes(path);
        Assert.Equal(gathered.ToArray(), file);
        Assert.False(File.Exists(path + ".tmp"));
        // Chunk by chunk, each length where the next begins, and the image data inflating to the rows.
        var at = 8;
        var names = new List<string>();
        byte[] data = [];
        while (at < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var name = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            names.Add(name);
            if (name == "IDAT") data = file.AsSpan(at + 8, length).ToArray();
            // Twelve is the 4-byte length, 4-byte name and 4-byte checksum round the data: the
            // 13-byte IHDR takes the position from 8 to 33.
            at += 12 + length;
        }
        Assert.Equal(file.Length, at);
        Assert.Equal(["IHDR", "IDAT", "IEND"], names);
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var rows = inflated.ToArray();
        Assert.Equal(height * (1 + width * 3), rows.Length);
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 means unfiltered, which is why the bytes
            // after it can be compared directly with the source pixels.
            Assert.Equal(0, rows[y * (1 + width * 3)]);
            Assert.Equal(rgb.AsSpan(y * width * 3, width * 3).ToArray(), rows.AsSpan(y * (1 + width * 3) + 1, width * 3).ToArray());
        }
    }

    // A stream written in one pass only, as a pipe or a socket is.
    private sealed class OneWay(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
