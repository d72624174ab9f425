/*
 * Compares packed and streamed clips with the plain samples they come from. Make produces
 * repeatable test signals. The packing tests send them through PackedPcm and back, while the
 * playback tests use Clip to build a whole and a streamed clip of the same song and play both the
 * same way. The whole clip is the reference, so outputs are compared without tolerance. The last
 * test measures allocation instead, after a warm-up.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>Songs kept packed and unpacked a few blocks ahead as they play: the very samples of the whole clip.</summary>
public sealed class StreamedClipTests
{
    // A bit over five windows' worth of blocks, ending mid-block: playback crosses windows and the seam.
    private const int SongFrames = 5 * StreamWindow.Blocks * PackedPcm.BlockFrames + 1234;

    /// <summary>
    /// Each row is a signal name for Make, a channel count and a frame count. The lengths probe the
    /// edges of a block: none, one frame, exactly one block and one frame more. Names that Make
    /// does not list get its ramp.
    /// </summary>
    public static TheoryData<string, int, int> Signals() => new()
    {
        { "silence", 2, 5000 },
        { "one frame", 2, 1 },
        { "nothing", 1, 0 },
        { "a block exactly", 1, PackedPcm.BlockFrames },
        { "a block and one", 2, PackedPcm.BlockFrames + 1 },
        { "full-scale square at the top frequency", 2, 9000 },
        { "noise", 2, 9000 },
        { "noise", 1, 9000 },
        { "tones", 2, 20000 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void packing_keeps_every_sample_exactly(string signal, int channels, int frames)
    {
        var pcm = Make(signal, channels, frames);
        var packed = PackedPcm.Pack(pcm, channels);

        Assert.Equal(frames, packed.FrameCount);
        Assert.Equal(pcm, packed.UnpackAll());
        // An empty clip has no first sample, and pcm[c] would be out of range.
        if (frames > 0)
            for (var c = 0; c < channels; c++) Assert.Equal(pcm[c], packed.FirstSample(c));
    }

    [Theory]
    [InlineData(0)]        // none lent: the packer makes its own
    [InlineData(64)]       // far too small: it grows many times over
    [InlineData(1 << 20)]  // ample
    public void packing_into_lent_room_keeps_every_sample_and_the_bytes_of_packing_without(int room)
    {
        var pcm = Make("tones", 2, 20000);
        var unlent = PackedPcm.Pack(pcm, 2);
        var lent = new byte[room];
        // Filled with a non-zero pattern, so a packer that counted on cleared room would give
        // wrong samples.
        Array.Fill(lent, (byte)0xA5);

        // The callback is asked for samples from a given frame on. In stereo, frame first starts
        // at index 2 * first, and the span's length says how many samples to copy.
        var packed = PackedPcm.Pack(2, 20000, (first, into) => pcm.AsSpan(2 * first, into.Length).CopyTo(into), lent);

        Assert.Equal(pcm, packed.UnpackAll());
        Assert.Equal(unlent.PackedBytes, packed.PackedBytes);
    }

    [Fact]
    public void a_clip_that_packs_its_own_samples_runs_its_recipe_once_and_refuses_another_shape()
    {
        var pcm = Make("tones", 2, 9000);
        var runs = 0;
        var clip = AudioClip.CreatePacked("song", 2, 9000, () =>
        {
            runs++;
            return PackedPcm.Pack(pcm, 2);
        });
        Assert.True(clip.IsStreamed);
        Assert.False(clip.IsReady);
        clip.Prepare();
        // The second call must find the clip ready and leave the recipe alone, which the count of
        // 1 confirms.
        clip.Prepare();

        Assert.Equal(pcm, clip.Packed.UnpackAll());
        Assert.Equal(1, runs);
        Assert.Throws<InvalidOperationException>(() => AudioClip.CreatePacked("short", 2, 9001, () => PackedPcm.Pack(pcm, 2)).Prepare());
        // One channel of 18000 frames has as many samples as two of 9000, so comparing totals
        // would not catch this; the shape itself has to be checked.
        Assert.Throws<InvalidOperationException>(() => AudioClip.CreatePacked("mono", 1, 18000, () => PackedPcm.Pack(pcm, 2)).Prepare());
    }

    [Fact]
    public void music_like_samples_pack_into_well_under_their_raw_room()
    {
        var pcm = Make("tones", 2, 200_000);
        var packed = PackedPcm.Pack(pcm, 2);
        // 400,000 samples take 800,000 bytes raw, so the packed form must stay below 480,000.
        Assert.True(packed.PackedBytes < pcm.Length * sizeof(short) * 0.6, $"{packed.PackedBytes} bytes packed of {pcm.Length * sizeof(short)}");
    }

    [Theory]
    [InlineData(2, 1f, false, 130)]
    [InlineData(2, 1.37f, true, 160)]
    [InlineData(2, 0.61f, true, 200)]
    [InlineData(1, 2.9f, true, 120)]
    [InlineData(1, 1f, false, 130)]
    public void a_streamed_clip_plays_the_samples_of_the_whole_one_and_loops_or_ends_with_it(int channels, float pitch, bool loop, int frames)
    {
        // Both clips go through the same pitch, loop setting and frame count, so any difference
        // comes from the streaming.
        var (whole, wholePlaying) = Play(Clip(channels, streamed: false), pitch, loop, frames);
        var (streamed, streamedPlaying) = Play(Clip(channels, streamed: true), pitch, loop, frames);

        Assert.Equal(whole.Length, streamed.Length);
        Assert.Equal(whole, streamed);
        Assert.Equal(wholePlaying, streamedPlaying);
        // Long enough to have crossed the end: a loop runs on, a one-time clip is over.
        Assert.Equal(loop, streamedPlaying);
    }

    [Fact]
    public void a_streamed_clip_seeks_back_and_ahead_to_the_same_samples_as_the_whole_one()
    {
        float[] Seeking(AudioClip clip)
        {
            var kit = new AudioTestKit();
            var s = AudioTestKit.Source(clip);
            kit.Run(10);
            // Jumps far ahead and then back near the start, so the samples needed are not those
            // next in line.
            s.Time = clip.Length * 0.9f;
            kit.Run(10);
            s.Time = 0.05f;
            kit.Run(10);
            return kit.Samples.ToArray();
        }

        Assert.Equal(Seeking(Clip(2, streamed: false)), Seeking(Clip(2, streamed: true)));
    }

    [Fact]
    public void a_streamed_clips_samples_are_never_handed_out_whole_but_copies_can_be_made()
    {
        // The two kinds exclude each other: Pcm throws on a streamed clip and Packed throws on a
        // whole one, while CopySamples works on both.
        var streamed = Clip(2, streamed: true);
        var error = Assert.Throws<InvalidOperationException>(() => streamed.Pcm);
        Assert.Contains("streamed", error.Message);
        Assert.Throws<InvalidOperationException>(() => Clip(2, streamed: false).Packed);

        Assert.Equal(Clip(2, streamed: false).CopySamples(), streamed.CopySamples());
    }

    [Fact]
    public void a_streamed_song_plays_on_without_allocating_once_its_window_is_lent()
    {
        // No kit is used here, because storing the recorded samples could allocate and spoil the
        // count.
        Engine.Reset();
        var s = AudioTestKit.Source(Clip(2, streamed: true), play: false);
        s.Loop = true;
        s.Pitch = 1.1f;
        s.Play();
        // Past a first window and a seam, so every path has run once.
        Engine.Loop.RunFrames(200, AudioTestKit.Frame);
        // The counter covers this thread only, so it sees what the frame loop allocates when it
        // runs here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Loop.RunFrames(200, AudioTestKit.Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Pitch and loop are set before Play so that they hold from the first sample. The result is a
    /// copy of the recording and whether the source still plays.
    /// </summary>
    private static (float[] Samples, bool Playing) Play(AudioClip clip, float pitch, bool loop, int frames)
    {
        var kit = new AudioTestKit();
        var s = AudioTestKit.Source(clip, play: false);
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        kit.Run(frames);
        return (kit.Samples.ToArray(), s.IsPlaying);
    }

    // A recipe clip of varied content: any frame read from the wrong place changes the output.
    private static AudioClip Clip(int channels, bool streamed)
    {
        var pcm = Make("tones", channels, SongFrames);
        var levels = new float[pcm.Length];
        // Scaled from steps to levels, as the recipe has to return floats; whole and streamed
        // clips start from equal levels.
        for (var i = 0; i < levels.Length; i++) levels[i] = pcm[i] * AudioClip.PcmScale;
        return AudioClip.CreateDeferred("song", channels, SongFrames, () => levels, streamed: streamed);
    }

    private static short[] Make(string signal, int channels, int frames)
    {
        var pcm = new short[frames * channels];
        // The fixed seed makes equal arguments give equal samples. Comparing two separately built
        // clips depends on this.
        var random = new Random(7);
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                var t = f / (double)AudioWorld.SampleRate;
                // The square jumps by 65535 between frames, more than a 16-bit difference can
                // hold. The tones peak near 15040, so their clamp does not bite. The ramp at the
                // bottom wraps in its cast: frame 900 of channel 0 is 33300, stored as -32236.
                pcm[f * channels + c] = signal switch
                {
                    "full-scale square at the top frequency" => (f + c) % 2 == 0 ? short.MaxValue : short.MinValue,
                    "noise" => (short)random.Next(short.MinValue, short.MaxValue + 1),
                    "tones" => (short)Math.Clamp(
                        9000 * Math.Sin(2 * Math.PI * (220 + 110 * c) * t) + 6000 * Math.Sin(2 * Math.PI * 1375 * t) * Math.Exp(-(t % 0.5) * 6) + random.Next(-40, 41),
                        short.MinValue, short.MaxValue),
                    "silence" or "nothing" => 0,
                    _ => (short)(f * 37 + c * 1000),
                };
            }
        }
        return pcm;
    }
}
