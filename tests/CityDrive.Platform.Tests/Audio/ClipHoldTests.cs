/*
 * These tests cover how long an AudioClip keeps its samples: Hold and Release count users, and a
 * clip made from a recipe drops its samples with the last one and runs the recipe again when next
 * needed. Most use Recipe, whose runs are counted in made. The worker test uses its own recipe,
 * which waits on events so that the release can be placed in the middle of the making.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>Recipe clips held only while their users say they can be heard, made again after.</summary>
public sealed class ClipHoldTests
{
    /// <summary>
    /// Longer than one stream window, and with 777 extra frames so that the last block is only
    /// partly filled.
    /// </summary>
    private const int Frames = 3 * PackedPcm.BlockFrames * StreamWindow.Blocks + 777;

    private int made;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_last_holder_letting_go_drops_the_samples_and_the_next_use_makes_the_same_ones_again(bool streamed)
    {
        var clip = Recipe(streamed);
        var first = clip.CopySamples();
        Assert.Equal(1, made);

        clip.Hold();
        clip.Hold();
        // Two holds need two releases: the first leaves one user, so the clip must stay ready.
        clip.Release();
        Assert.True(clip.IsReady);
        clip.Release();
        Assert.False(clip.IsReady);
        Assert.Equal(0, clip.Users);

        Assert.Equal(first, clip.CopySamples());
        Assert.Equal(2, made);
        // CopySamples made the samples again without adding a user, so there is no hold left to
        // release.
        Assert.Throws<InvalidOperationException>(clip.Release);
    }

    [Fact]
    public void a_clip_made_from_samples_keeps_them_when_let_go_having_nothing_to_make_them_again()
    {
        var clip = AudioClip.Create("made", 1, [0.25f, -0.5f]);
        clip.Hold();
        clip.Release();
        Assert.True(clip.IsReady);
        Assert.Equal(0.25f, clip.Sample(0));
    }

    [Fact]
    public void a_song_let_go_while_it_plays_plays_on_to_its_end_without_being_made_again()
    {
        float[] Heard(bool letGo)
        {
            var kit = new AudioTestKit();
            var clip = Recipe(streamed: true);
            clip.Hold();
            var s = AudioTestKit.Source(clip);
            kit.Run(5);
            if (letGo) clip.Release();
            kit.Run(120);
            Assert.False(s.IsPlaying);
            return kit.Samples.ToArray();
        }

        var kept = Heard(letGo: false);
        // The first pass also ran the recipe, so the count restarts to cover the second pass
        // alone.
        made = 0;
        Assert.Equal(kept, Heard(letGo: true));
        // The voice read the samples it started with: the clip was never made again behind the mixer's back.
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task made_ahead_on_a_worker_once_and_releasing_never_waits_for_the_making_nor_keeps_what_it_made()
    {
        var cancel = TestContext.Current.CancellationToken;
        using var entered = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        var runs = 0;
        var clip = AudioClip.CreateDeferred("slow", 2, 1000, () =>
        {
            Interlocked.Increment(ref runs);
            entered.Set();
            // The recipe stops here until the test sets finish, with a time limit so that a failed
            // test can't hang the worker.
            finish.Wait(TimeSpan.FromSeconds(10));
            return new float[2000];
        }, streamed: true);
        clip.Hold();
        var making = clip.PrepareAhead();
        Assert.Same(making, clip.PrepareAhead());
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10), cancel));

        // Made for nobody once the last holder went: the release returns at once and nothing is kept.
        await Task.Run(clip.Release, cancel).WaitAsync(TimeSpan.FromSeconds(5), cancel);
        // Set only after the release has returned. The other way round, the making could end first
        // and the release would have nothing to overlap.
        finish.Set();
        await making.WaitAsync(TimeSpan.FromSeconds(10), cancel);
        Assert.False(clip.IsReady);

        clip.Hold();
        // finish is still set from before, so this second making runs straight through, giving the
        // two runs counted below.
        await clip.PrepareAhead().WaitAsync(TimeSpan.FromSeconds(10), cancel);
        Assert.True(clip.IsReady);
        Assert.Same(Task.CompletedTask, clip.PrepareAhead());
        Assert.Equal(2, runs);
    }

    // Varied content, so a sample read from the wrong place or made differently changes what is heard.
    private AudioClip Recipe(bool streamed)
    {
        var channels = streamed ? 2 : 1;
        return AudioClip.CreateDeferred("song", channels, Frames, () =>
        {
            made++;
            var levels = new float[Frames * channels];
            for (var i = 0; i < levels.Length; i++) levels[i] = 0.4f * MathF.Sin(i * 0.0137f) + 0.1f * MathF.Sin(i * 0.31f);
            return levels;
        }, streamed: streamed);
    }
}
