/*
 * Covers the path from mixed frames to a device or a file. The ring holds interleaved stereo
 * frames between a writer and a reader, and the feed reads from it into device buffers, deciding
 * when to wait, play or skip. The WAV tests write bytes, read them back as a clip and damage the
 * header to see each refusal. The recorder test joins the ends: a capture on the engine writes a
 * file that is then loaded as a clip.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>The way out to a device and to files: the ring, the device feed, WAV files and recipe clips.</summary>
public sealed class OutputTests
{
    /// <summary>
    /// Left carries the frame number and right its negative, so a lost, repeated or swapped frame
    /// can be seen. Frames(2, 5) gives 5, -5, 6, -6.
    /// </summary>
    private static float[] Frames(int count, int start = 0)
    {
        var data = new float[count * 2];
        for (var i = 0; i < count; i++)
        {
            data[2 * i] = start + i;
            data[2 * i + 1] = -(start + i);
        }
        return data;
    }

    [Fact]
    public void The_ring_keeps_order_across_its_end_and_drops_what_does_not_fit()
    {
        var ring = new AudioRingBuffer(6); // rounded up to 8 frames
        Assert.Equal(8, ring.CapacityFrames);
        Assert.Equal(5, ring.Write(Frames(5)));
        var got = new float[8];
        // Counts are in frames, not floats: 8 floats of room take 4 frames.
        Assert.Equal(4, ring.Read(got));
        Assert.Equal(new float[] { 0, 0, 1, -1, 2, -2, 3, -3 }, got);

        // 1 frame left + 7 written = full; 3 more do not fit and are dropped, not overwritten.
        Assert.Equal(7, ring.Write(Frames(10, start: 100)));
        Assert.Equal(3, ring.DroppedFrames);
        Assert.Equal(0, ring.FreeFrames);
        var all = new float[16];
        Assert.Equal(8, ring.Read(all));
        // The frame left from the first write comes out first, then 100 to 106; index 14 is the
        // left sample of the eighth frame.
        Assert.Equal(4f, all[0]);
        Assert.Equal(100f, all[2]);
        Assert.Equal(106f, all[14]);
        Assert.Equal(0, ring.Read(all));
    }

    [Fact]
    public void The_feed_waits_for_the_lead_plays_silence_when_dry_and_catches_up_when_far_ahead()
    {
        var ring = new AudioRingBuffer(1024);
        var feed = new DeviceFeed(ring, leadFrames: 100, maxAheadFrames: 300);
        var buffer = new float[2 * 50];

        // 80 frames are less than the lead of 100, so the buffer gets zeros and the ring is left
        // untouched.
        ring.Write(Frames(80, start: 1));
        feed.Fill(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v)); // not yet 100 frames ahead
        Assert.Equal(80, ring.AvailableFrames);

        ring.Write(Frames(40, start: 81));
        feed.Fill(buffer);
        Assert.Equal(1f, buffer[0]);
        // With 120 frames waiting the feed starts and takes 50.
        Assert.Equal(70, ring.AvailableFrames);

        feed.Fill(buffer);
        feed.Fill(buffer); // only 20 left: they play, then silence, and the feed waits for the lead again
        // Frames 1 to 100 have been played, so this buffer holds 101 to 120 and then zeros from
        // float 40 on.
        Assert.Equal(101f, buffer[0]);
        Assert.Equal(0f, buffer[2 * 20]);
        Assert.Equal(1, feed.Underruns);
        ring.Write(Frames(60, start: 1000));
        feed.Fill(buffer);
        // After running dry the lead counts again, and 60 frames are too few.
        Assert.Equal(0f, buffer[0]);

        ring.Write(Frames(500, start: 2000));
        feed.Fill(buffer);
        // Far ahead: the oldest audio is dropped so that the lead remains after this read.
        Assert.Equal(100, ring.AvailableFrames);
        // 560 frames are more than the 300 allowed, so all but 150 are dropped: the lead of 100
        // plus the 50 read now. The newest frame is 2499, so the first one heard is 2350.
        Assert.Equal(2000 + 500 - 150f, buffer[0]);
    }

    [Fact]
    public void Wav_files_round_trip_and_other_files_are_refused()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 3f, float.NaN };
        using var stream = new MemoryStream();
        WavFile.Write(stream, 2, 22050, samples);
        var bytes = stream.ToArray();
        var clip = AudioClip.FromWav("back", bytes, out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(4, clip.FrameCount);
        // The last two samples come back changed: 3 is held at full scale and NaN becomes silence.
        var expected = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1f, 0f };
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Sample(i), 3);

        // In the plain 44-byte WAV header the format code sits at byte 20, the channel count at 22
        // and the bits per sample at 34. Each copy changes one of them, so only that check can
        // refuse it.
        var eightBit = (byte[])bytes.Clone();
        eightBit[34] = 8;
        var threeChannels = (byte[])bytes.Clone();
        threeChannels[22] = 3;
        var floats = (byte[])bytes.Clone();
        floats[20] = 3;
        foreach (var (bad, why) in new[]
                 {
                     (eightBit, "16-bit"), (threeChannels, "mono and stereo"), (floats, "PCM"),
                     ("not a sound file at all"u8.ToArray(), "RIFF"), (bytes[..40], "no data chunk"),
                 })
        {
            Assert.Null(AudioClip.FromWav("bad", bad, out var reason));
            Assert.Contains(why, reason);
        }
    }

    [Fact]
    public void A_recipe_clip_knows_its_length_first_runs_once_and_is_fitted_to_it()
    {
        var runs = 0;
        var clip = AudioClip.CreateDeferred("made later", 2, 100, () =>
        {
            runs++;
            // The recipe returns 150 values where 2 channels of 100 frames need 200; the clip
            // still ends up with 200.
            return new float[150];
        });
        Assert.Equal(100f / 44100, clip.Length, 6);
        Assert.False(clip.IsReady);

        // The first read of Pcm runs the recipe. Prepare and later reads then reuse the same
        // array.
        var pcm = clip.Pcm;
        Assert.Equal(200, pcm.Length);
        clip.Prepare();
        Assert.Same(pcm, clip.Pcm);
        Assert.Equal(1, runs);
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void A_recorder_writes_the_mix_as_a_wav_file_once_full()
    {
        using (var dump = new TempFolder("citydrive-dump-"))
        {
            var path = dump.File("mix.wav");
            var kit = new AudioTestKit();
            var recorder = new WavRecorder(path, 0.5);
            Engine.Audio.AddCapture(recorder);
            AudioTestKit.Source(AudioTestKit.Constant(0.5f, seconds: 2f));
            // Half a second is 22050 frames, or 30 kit frames, so after 29 the file is not yet
            // written.
            kit.Run(29);
            Assert.False(recorder.Written);
            kit.Run(5);
            Assert.True(recorder.Written);

            var clip = AudioClip.FromWavFile(path);
            Assert.NotNull(clip);
            // 34 kit frames were run, but the file stops at exactly half a second.
            Assert.Equal(22050, clip.FrameCount);
            Assert.Equal(0.5f, clip.Sample(clip.Pcm.Length - 1), 3);
        }
    }
}
