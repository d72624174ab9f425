/*
 * Converts between WAV bytes and interleaved samples with static methods that share no state.
 * Reading walks the chunk list, takes the layout from the format chunk and returns at the first
 * data chunk, so anything after that is ignored. Bad input is reported through the return value
 * and a reason. Writing emits a fixed 44-byte header and then the samples, each converted to 16
 * bits, in buffered pieces.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityDrive.Platform.Audio;

/// <summary>The one sound file format: RIFF WAV with 16-bit PCM samples, mono or stereo.</summary>
public static class WavFile
{
    /// <summary>Reads the 16-bit samples of a WAV file as they are; false and the reason when it is not a 16-bit PCM WAV.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out int channels, out int sampleRate, out short[] samples, out string? error)
    {
        // A failure after the format chunk was read leaves its channel count and rate in the out
        // values, so they mean something only when the result is true.
        channels = 0;
        sampleRate = 0;
        samples = Array.Empty<short>();
        // The length test comes first because the slices after it would throw on shorter input.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }
        var haveFormat = false;
        var bits = 0;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            var available = bytes.Length - body;
            // The size is compared unsigned before the cast, so a huge value cannot turn negative.
            // A chunk claiming 1000 bytes with 600 left is read as 600, which lets a cut-off file
            // still load.
            var length = size > (uint)available ? available : (int)size;
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16)
                {
                    error = "the format chunk is too short";
                    return false;
                }
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                // Capping before the cast keeps large rates positive, so only a rate of 0 fails
                // the check in the data branch.
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // 0xFFFE (extensible) may still carry plain PCM; its sub-format is not checked further.
                if (format != 1 && format != 0xFFFE)
                {
                    error = "only PCM samples are supported, not format " + format;
                    return false;
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "the data chunk comes before the format chunk";
                    return false;
                }
                if (bits != 16)
                {
                    error = "only 16-bit samples are supported, not " + bits;
                    return false;
                }
                if (channels is not (1 or 2))
                {
                    error = "only mono and stereo are supported, not " + channels + " channels";
                    return false;
                }
                if (sampleRate <= 0)
                {
                    error = "the sample rate is not positive";
                    return false;
                }
                // Only whole frames count: 10 bytes of stereo give 2 frames, or 4 samples, and the
                // last 2 bytes are dropped. An empty data chunk succeeds with no samples.
                var frames = length / (2 * channels);
                samples = new short[frames * channels];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2 * i, 2));
                error = null;
                return true;
            }
            // Chunks are padded to an even size.
            offset = body + length + (length & 1);
            // A chunk cut short has used up the input, so no other can follow.
            if (size > (uint)available) break;
        }
        error = haveFormat ? "there is no data chunk" : "there is no format chunk";
        return false;
    }

    /// <summary>Writes interleaved float samples as a 16-bit PCM WAV; values beyond −1..1 are clamped.</summary>
    public static void Write(Stream stream, int channels, int sampleRate, ReadOnlySpan<float> samples)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        var dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        Encoding.ASCII.GetBytes("RIFF", header);
        // The RIFF size leaves out its own 8 bytes of the 44-byte header: one stereo frame has 4
        // data bytes and gives 40. Knowing the sizes up front means the stream need not seek.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ", header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        Encoding.ASCII.GetBytes("data", header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        // The length is even and each sample takes 2 bytes, so the fill count lands exactly on the
        // end, after 2048 samples.
        Span<byte> chunk = stackalloc byte[4096];
        var used = 0;
        foreach (var s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(chunk[used..], ToPcm16(s));
            used += 2;
            if (used == chunk.Length)
            {
                stream.Write(chunk);
                used = 0;
            }
        }
        // Writes the remainder: 3000 samples make one full piece of 4096 bytes and 1904 here.
        if (used > 0) stream.Write(chunk[..used]);
    }

    /// <summary>A float sample as a 16-bit value: −1 is −32767 and 1 is 32767 (values beyond are clamped).</summary>
    public static short ToPcm16(float sample)
    {
        // NaN fails both comparisons below, so it is turned into silence before them.
        if (float.IsNaN(sample)) return 0;
        if (sample <= -1f) return -32767;
        if (sample >= 1f) return 32767;
        // Halves round to even: 0.5 scales to 16383.5 and becomes 16384.
        return (short)MathF.Round(sample * 32767f);
    }
}
