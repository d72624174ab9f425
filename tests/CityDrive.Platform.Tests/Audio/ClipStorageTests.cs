/*
 * Checks how levels turn into 16-bit steps and back into mix output. The first test calls the
 * conversion alone. The other two build a clip, by WAV bytes or from levels, start it on a source,
 * run an AudioTestKit and compare its recorded channels with the samples put in.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>Clips keep 16-bit samples: what a file holds plays exactly, what code made plays within half a step.</summary>
public sealed class ClipStorageTests
{
    /// <summary>
    /// The scale is 32768 steps to 1.0, so 0.5 gives 16384 and -1 just fits; anything past either
    /// end is held at that end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-1f, -32768)]
    [InlineData(1f, 32767)]          // one step short of full scale: the top step is 32767
    [InlineData(0.99999f, 32767)]    // would round to 32768
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]       // a broken sample is silence, never noise
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(0.1f, 3277)]         // nearest step: 3276.8
    [InlineData(-0.1f, -3277)]
    public void A_level_becomes_its_nearest_sixteen_bit_step(float level, short expected) =>
        Assert.Equal(expected, AudioClip.ToPcm(level));

    [Fact]
    public void A_wav_clip_keeps_the_files_samples_and_the_mix_plays_them_exactly()
    {
        // 2000 interleaved stereo frames. Odd entries, the right channel, are inverted and halved,
        // so swapped channels would show.
        var levels = new float[2 * 2000];
        for (var i = 0; i < levels.Length; i++) levels[i] = 0.9f * MathF.Sin(i * 0.37f) * (i % 2 == 0 ? 1f : -0.5f);
        using var stream = new MemoryStream();
        WavFile.Write(stream, 2, AudioWorld.SampleRate, levels);
        var clip = AudioClip.FromWav("file", stream.ToArray(), out _)!;
        for (var i = 0; i < levels.Length; i++) Assert.Equal(WavFile.ToPcm16(levels[i]), clip.Pcm[i]);

        var kit = new AudioTestKit();
        AudioTestKit.Source(clip);
        kit.Run();
        // One kit frame is a sixtieth of a second: 44100 / 60 = 735 sample frames.
        Assert.Equal(735, kit.FrameCount);
        for (var f = 0; f < kit.FrameCount; f++)
        {
            // Dividing a 16-bit value by 32768 is exact in a float, so no tolerance is needed.
            Assert.Equal(clip.Pcm[2 * f] / 32768f, kit.Left(f));
            Assert.Equal(clip.Pcm[2 * f + 1] / 32768f, kit.Right(f));
        }
    }

    [Fact]
    public void A_made_clip_plays_within_half_a_step_of_the_levels_it_was_made_from()
    {
        var levels = new float[AudioWorld.SampleRate];
        for (var i = 0; i < levels.Length; i++) levels[i] = 0.7f * MathF.Sin(i * 0.05f) + 0.2f * MathF.Sin(i * 0.71f);
        // The clip gets a copy, so the comparison below holds even if the array were changed.
        var clip = AudioClip.Create("made", 1, (float[])levels.Clone());
        Assert.Equal(levels.Length, clip.Pcm.Length);

        var kit = new AudioTestKit();
        AudioTestKit.Source(clip);
        kit.Run(3);
        var worst = 0f;
        for (var f = 0; f < kit.FrameCount; f++)
        {
            worst = MathF.Max(worst, MathF.Abs(kit.Left(f) - levels[f]));
            Assert.Equal(kit.Left(f), kit.Right(f));
        }
        // Half a step is 0.5 / 32768, about 0.0000153; the extra 1e-7 allows for float rounding.
        Assert.InRange(worst, 0f, 0.5f / 32768f + 1e-7f);
    }
}
