/*
 * Joins a range compressor to the bit stream: a write sends the compressor's code in its fixed
 * width, and a read takes that many bits and decodes them. Neither range nor width goes into the
 * stream, so both ends need compressors of equal settings, used in the same order.
 */
using CityDrive.Game.online.codec.BitPacking;

namespace CityDrive.Game.online.codec.Compression;

/// <summary>Compressed values through a packer: each takes its compressor's fixed number of bits.</summary>
public static class CompressorExtensions
{
    public static void WriteInt(this BitPacker bitPacker, int value, CompressorInt compressor)
    {
        // For a range of -10 to 10 the span 20 takes 5 bits, and 3 goes out as code 13.
        bitPacker.Write(compressor.GetRequiredBits(), compressor.Compress(value));
        bitPacker.IncreaseOriginalSize(4);
    }

    public static int ReadInt(this BitPacker bitPacker, CompressorInt compressor)
        => compressor.Decompress(bitPacker.Read(compressor.GetRequiredBits()));

    public static int PeekInt(this BitPacker bitPacker, CompressorInt compressor)
        => compressor.Decompress(bitPacker.Peek(compressor.GetRequiredBits()));

    public static void WriteFloat(this BitPacker bitPacker, float value, CompressorFloat compressor)
    {
        // With range 0 to 10 and precision 0.25 a code takes 6 bits; 3.3 becomes code 13 and reads
        // back as 3.25.
        bitPacker.Write(compressor.GetRequiredBits(), compressor.Compress(value));
        bitPacker.IncreaseOriginalSize(4);
    }

    public static float ReadFloat(this BitPacker bitPacker, CompressorFloat compressor)
        => compressor.Decompress(bitPacker.Read(compressor.GetRequiredBits()));

    public static float PeekFloat(this BitPacker bitPacker, CompressorFloat compressor)
        => compressor.Decompress(bitPacker.Peek(compressor.GetRequiredBits()));
}
