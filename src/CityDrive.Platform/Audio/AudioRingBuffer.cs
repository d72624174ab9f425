namespace CityDrive.Platform.Audio;

/// <summary>
/// The mixed output waiting for the sound device: interleaved stereo float frames in a fixed ring,
/// written by the main thread and read by the device's thread (one writer, one reader, no locks).
/// The writer never waits and never overwrites what the reader has not taken: frames that do not fit
/// are dropped (headless, nobody reads, and the ring simply stays full).
/// </summary>
public sealed class AudioRingBuffer
{
    public const int Channels = 2;

    private readonly float[] data;
    private readonly int mask;
    private long written; // frames, advanced by the writer only
    private long read;    // frames, advanced by the reader only

    /// <param name="capacityFrames">Rounded up to a power of two.</param>
    public AudioRingBuffer(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 2);
        var frames = 1;
        while (frames < capacityFrames) frames <<= 1;
        CapacityFrames = frames;
        mask = frames - 1;
        data = new float[frames * Channels];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written and not yet read.</summary>
    public int AvailableFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames that would fit now.</summary>
    public int FreeFrames => CapacityFrames - AvailableFrames;

    /// <summary>Frames the writer had to drop because the ring was full.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Writer side: appends as many frames of <paramref name="interleaved"/> as fit; returns the frames written.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / Channels;
        var w = written;
        var free = CapacityFrames - (int)(w - Volatile.Read(ref read));
        var count = Math.Min(frames, free);
        var start = (int)(w & mask);
        var first = Math.Min(count, CapacityFrames - start);
        interleaved[..(first * Channels)].CopyTo(data.AsSpan(start * Channels));
        if (count > first) interleaved.Slice(first * Channels, (count - first) * Channels).CopyTo(data);
        DroppedFrames += frames - count;
        // The samples are in place before the reader can see the new end.
        Volatile.Write(ref written, w + count);
        return count;
    }

    /// <summary>Reader side: takes up to the length of <paramref name="interleaved"/> in frames; returns the frames read.</summary>
    public int Read(Span<float> interleaved)
    {
        var r = read;
        var available = (int)(Volatile.Read(ref written) - r);
        var count = Math.Min(interleaved.Length / Channels, available);
        var start = (int)(r & mask);
        var first = Math.Min(count, CapacityFrames - start);
        data.AsSpan(start * Channels, first * Channels).CopyTo(interleaved);
        if (count > first) data.AsSpan(0, (count - first) * Channels).CopyTo(interleaved[(first * Channels)..]);
        Volatile.Write(ref read, r + count);
        return count;
    }

    /// <summary>Reader side: drops up to <paramref name="frames"/> of the oldest frames (to catch up after the device fell behind).</summary>
    public int Skip(int frames)
    {
        var r = read;
        var count = Math.Clamp(frames, 0, (int)(Volatile.Read(ref written) - r));
        Volatile.Write(ref read, r + count);
        return count;
    }
}
