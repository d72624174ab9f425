namespace CityDrive.Platform.Audio;

/// <summary>
/// The frames of a streamed clip a voice can read now: a few blocks unpacked ahead of the play position
/// into a buffer made once and lent from voice to voice by the mixer, so a song never lies unpacked whole.
/// </summary>
internal sealed class StreamWindow
{
    public const int Blocks = 4;

    /// <summary>Interleaved samples of the frames held, room for stereo.</summary>
    public readonly short[] Samples = new short[Blocks * PackedPcm.BlockFrames * 2];

    /// <summary>Unpacks the blocks from the one holding <paramref name="frame"/> on into <see cref="Samples"/>; the voice then holds them.</summary>
    public void Fill(Voice voice, PackedPcm packed, int frame)
    {
        var first = Math.Clamp(frame / PackedPcm.BlockFrames, 0, Math.Max(0, packed.BlockCount - 1));
        var last = Math.Min(packed.BlockCount, first + Blocks);
        var at = 0;
        for (var b = first; b < last; b++)
        {
            packed.Unpack(b, Samples.AsSpan(at));
            at += packed.FramesIn(b) * packed.Channels;
        }
        voice.HeldStart = first * PackedPcm.BlockFrames;
        voice.HeldEnd = voice.HeldStart + at / packed.Channels;
    }
}
