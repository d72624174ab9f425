namespace CityDrive.Platform.Audio;

/// <summary>
/// The device side of the output ring: what a sound device's callback calls to fill its buffer. It
/// starts, and starts again after running dry, only once the ring holds the lead (so the mix is always
/// that far ahead of what is heard), plays silence while it waits, and drops the oldest audio when the
/// ring has run far ahead (a device a little slower than the game's clock). The mix itself never waits
/// for the device.
/// </summary>
public sealed class DeviceFeed
{
    private readonly AudioRingBuffer ring;
    private bool waiting = true;

    public DeviceFeed(AudioRingBuffer ring, int leadFrames, int maxAheadFrames)
    {
        this.ring = ring;
        LeadFrames = Math.Clamp(leadFrames, 0, ring.CapacityFrames);
        MaxAheadFrames = Math.Clamp(maxAheadFrames, LeadFrames, ring.CapacityFrames);
    }

    public int LeadFrames { get; }

    public int MaxAheadFrames { get; }

    /// <summary>Times the ring ran dry while playing.</summary>
    public long Underruns { get; private set; }

    /// <summary>Fills <paramref name="interleaved"/> (stereo frames): mixed audio, or silence while waiting for the lead.</summary>
    public void Fill(Span<float> interleaved)
    {
        var wanted = interleaved.Length / AudioRingBuffer.Channels;
        var available = ring.AvailableFrames;
        if (waiting)
        {
            if (available < Math.Max(LeadFrames, wanted))
            {
                interleaved.Clear();
                return;
            }
            waiting = false;
        }
        if (available - wanted > MaxAheadFrames) ring.Skip(available - wanted - LeadFrames);
        var got = ring.Read(interleaved);
        if (got < wanted)
        {
            interleaved[(got * AudioRingBuffer.Channels)..].Clear();
            Underruns++;
            waiting = true;
        }
    }
}
