namespace CityDrive.Platform.Audio;

/// <summary>
/// 16-bit samples kept packed without loss, in blocks of <see cref="BlockFrames"/> frames that unpack on
/// their own: each channel of a block predicts every sample from the ones before it (the best of four
/// fixed predictors; the right channel as its difference from the left when that is smaller) and keeps
/// only the prediction errors, Rice-coded. A song so takes about half its room and is unpacked a block at
/// a time as it plays, never whole.
/// </summary>
public sealed class PackedPcm
{
    public const int BlockFrames = 4096;

    // Quotients this large are written as the error itself instead: a burst never costs thousands of bits.
    private const int EscapeOnes = 31;
    private const int EscapeBits = 24;
    private const int SideFlag = 0x80;

    private readonly byte[] bytes;
    private readonly int[] offsets;
    private readonly short[] firstFrame;

    private PackedPcm(int channels, int frameCount, byte[] bytes, int[] offsets, short[] firstFrame)
    {
        Channels = channels;
        FrameCount = frameCount;
        this.bytes = bytes;
        this.offsets = offsets;
        this.firstFrame = firstFrame;
    }

    /// <summary>Fills <paramref name="into"/> with the interleaved samples of the frames from <paramref name="firstFrame"/> on.</summary>
    public delegate void SampleSource(int firstFrame, Span<short> into);

    public int Channels { get; }

    public int FrameCount { get; }

    public int BlockCount => offsets.Length - 1;

    /// <summary>The room the packed samples take.</summary>
    public long PackedBytes => bytes.Length + offsets.Length * (long)sizeof(int) + firstFrame.Length * (long)sizeof(short);

    /// <summary>Sample <paramref name="channel"/> of the first frame (a loop's seam reads it without unpacking the first block).</summary>
    public short FirstSample(int channel) => firstFrame.Length == 0 ? (short)0 : firstFrame[channel];

    /// <summary>The frames block <paramref name="block"/> holds (the last one may hold fewer).</summary>
    public int FramesIn(int block) => Math.Min(BlockFrames, FrameCount - block * BlockFrames);

    /// <summary>Packs interleaved 16-bit samples (a trailing partial frame is dropped).</summary>
    public static PackedPcm Pack(ReadOnlySpan<short> interleaved, int channels)
    {
        var frames = interleaved.Length / Math.Max(1, channels);
        var whole = interleaved[..(frames * channels)].ToArray();
        return Pack(channels, frames, (first, into) => whole.AsSpan(first * channels, into.Length).CopyTo(into));
    }

    /// <summary>Packs <paramref name="frameCount"/> frames that <paramref name="source"/> gives a block at a time.</summary>
    public static PackedPcm Pack(int channels, int frameCount, SampleSource source) => Pack(channels, frameCount, source, []);

    /// <summary>
    /// Packs <paramref name="frameCount"/> frames that <paramref name="source"/> gives a block at a time,
    /// writing into <paramref name="work"/> until the packed bytes are copied out at their exact size (a
    /// new array takes over when it is too small). With room the size of the samples' bytes, the packed
    /// bytes are the only new array the size of the sound.
    /// </summary>
    public static PackedPcm Pack(int channels, int frameCount, SampleSource source, Span<byte> work)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Samples are mono or stereo");
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        ArgumentNullException.ThrowIfNull(source);
        var blocks = (frameCount + BlockFrames - 1) / BlockFrames;
        var offsets = new int[blocks + 1];
        var writer = work.Length >= 64 ? new BitWriter(work) : new BitWriter(new byte[Math.Max(64, frameCount * channels)]);
        var samples = new short[BlockFrames * channels];
        var plane = new int[BlockFrames];
        var side = new int[BlockFrames];
        var first = new short[frameCount > 0 ? channels : 0];
        for (var b = 0; b < blocks; b++)
        {
            offsets[b] = writer.Length;
            var n = Math.Min(BlockFrames, frameCount - b * BlockFrames);
            var block = samples.AsSpan(0, n * channels);
            source(b * BlockFrames, block);
            if (b == 0) block[..channels].CopyTo(first);
            for (var i = 0; i < n; i++) plane[i] = block[i * channels];
            WriteChannel(ref writer, plane.AsSpan(0, n), Choose(plane.AsSpan(0, n)), 0);
            if (channels == 2)
            {
                for (var i = 0; i < n; i++)
                {
                    side[i] = block[2 * i + 1] - plane[i];
                    plane[i] = block[2 * i + 1];
                }
                var asSide = Choose(side.AsSpan(0, n));
                var asRight = Choose(plane.AsSpan(0, n));
                if (asSide.Cost < asRight.Cost) WriteChannel(ref writer, side.AsSpan(0, n), asSide, SideFlag);
                else WriteChannel(ref writer, plane.AsSpan(0, n), asRight, 0);
            }
            writer.Align();
        }
        offsets[blocks] = writer.Length;
        return new PackedPcm(channels, frameCount, writer.ToArray(), offsets, first);
    }

    /// <summary>Unpacks block <paramref name="block"/> into <paramref name="into"/>, interleaved (room for <see cref="FramesIn"/> frames).</summary>
    public void Unpack(int block, Span<short> into)
    {
        if ((uint)block >= (uint)BlockCount) throw new ArgumentOutOfRangeException(nameof(block), block, "No such block");
        var n = FramesIn(block);
        if (into.Length < n * Channels) throw new ArgumentException($"Room for {n} frames is needed", nameof(into));
        var reader = new BitReader(bytes, offsets[block]);
        for (var c = 0; c < Channels; c++)
        {
            var header = (int)reader.Read(8);
            var order = header & 3;
            var k = (header >> 2) & 31;
            var asSide = (header & SideFlag) != 0;
            int x1 = 0, x2 = 0, x3 = 0;
            for (var i = 0; i < n; i++)
            {
                int x;
                if (i < order)
                {
                    x = asSide ? (int)reader.Read(17) - 65536 : (short)reader.Read(16);
                }
                else
                {
                    var q = 0;
                    while (q < EscapeOnes && reader.Read(1) == 1) q++;
                    var u = q == EscapeOnes ? reader.Read(EscapeBits) : ((uint)q << k) | reader.Read(k);
                    var error = (int)(u >> 1) ^ -(int)(u & 1);
                    x = Predict(order, x1, x2, x3) + error;
                }
                x3 = x2;
                x2 = x1;
                x1 = x;
                into[i * Channels + c] = (short)(asSide ? into[i * Channels] + x : x);
            }
        }
    }

    /// <summary>All the samples, unpacked into a new array (for checks and tools, not for playback).</summary>
    public short[] UnpackAll()
    {
        var all = new short[FrameCount * Channels];
        for (var b = 0; b < BlockCount; b++) Unpack(b, all.AsSpan(b * BlockFrames * Channels));
        return all;
    }

    private static int Predict(int order, int x1, int x2, int x3) => order switch
    {
        0 => 0,
        1 => x1,
        2 => 2 * x1 - x2,
        _ => 3 * x1 - 3 * x2 + x3,
    };

    // The error of sample i against the prediction from the ones before it.
    private static int Error(ReadOnlySpan<int> x, int i, int order) =>
        x[i] - (order == 0 ? 0 : Predict(order, x[i - 1], order > 1 ? x[i - 2] : 0, order > 2 ? x[i - 3] : 0));

    private static void WriteChannel(ref BitWriter w, ReadOnlySpan<int> x, (int Order, int K, long Cost) choice, int flag)
    {
        var (order, k, _) = choice;
        w.Write((uint)(flag | (k << 2) | order), 8);
        var rawBits = flag == SideFlag ? 17 : 16;
        for (var i = 0; i < x.Length; i++)
        {
            if (i < order)
            {
                w.Write((uint)(flag == SideFlag ? x[i] + 65536 : (ushort)x[i]), rawBits);
                continue;
            }
            var u = ZigZag(Error(x, i, order));
            var q = u >> k;
            if (q >= EscapeOnes)
            {
                w.Write((1u << EscapeOnes) - 1, EscapeOnes);
                w.Write(u, EscapeBits);
            }
            else
            {
                // q ones, a zero, then the k low bits.
                w.Write(((1u << (int)q) - 1) << 1, (int)q + 1);
                w.Write(u & ((1u << k) - 1), k);
            }
        }
    }

    // The predictor and Rice parameter that write the channel in the fewest bits, and that count.
    private static (int Order, int K, long Cost) Choose(ReadOnlySpan<int> x)
    {
        var best = (Order: 0, K: 0, Cost: long.MaxValue);
        for (var order = 0; order <= 3 && order <= x.Length; order++)
        {
            long sum = 0;
            for (var i = order; i < x.Length; i++) sum += ZigZag(Error(x, i, order));
            var count = x.Length - order;
            var guess = count == 0 || sum < count ? 0 : (int)Math.Log2(sum / (double)count);
            for (var k = Math.Max(0, guess - 1); k <= Math.Min(20, guess + 1); k++)
            {
                var cost = order * 17L + Bits(x, order, k);
                if (cost < best.Cost) best = (order, k, cost);
            }
        }
        return best;
    }

    private static long Bits(ReadOnlySpan<int> x, int order, int k)
    {
        long bits = 0;
        for (var i = order; i < x.Length; i++)
        {
            var q = ZigZag(Error(x, i, order)) >> k;
            bits += q >= EscapeOnes ? EscapeOnes + EscapeBits : q + 1 + k;
        }
        return bits;
    }

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private ref struct BitWriter
    {
        private Span<byte> buffer;
        private ulong pending;
        private int pendingBits;

        public BitWriter(Span<byte> room) => buffer = room;

        public int Length { get; private set; }

        public void Write(uint value, int count)
        {
            if (count == 0) return;
            pending = (pending << count) | (value & (count == 32 ? uint.MaxValue : (1u << count) - 1));
            pendingBits += count;
            while (pendingBits >= 8)
            {
                pendingBits -= 8;
                Put((byte)(pending >> pendingBits));
            }
        }

        public void Align()
        {
            if (pendingBits > 0) Write(0, 8 - pendingBits);
        }

        public readonly byte[] ToArray() => buffer[..Length].ToArray();

        private void Put(byte b)
        {
            if (Length == buffer.Length)
            {
                var grown = new byte[buffer.Length * 2];
                buffer.CopyTo(grown);
                buffer = grown;
            }
            buffer[Length++] = b;
        }
    }

    private ref struct BitReader
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int at;
        private ulong pending;
        private int pendingBits;

        public BitReader(ReadOnlySpan<byte> bytes, int at)
        {
            this.bytes = bytes;
            this.at = at;
        }

        public uint Read(int count)
        {
            if (count == 0) return 0;
            while (pendingBits < count)
            {
                pending = (pending << 8) | (at < bytes.Length ? bytes[at] : 0u);
                at++;
                pendingBits += 8;
            }
            pendingBits -= count;
            return (uint)(pending >> pendingBits) & (count == 32 ? uint.MaxValue : (1u << count) - 1);
        }
    }
}
