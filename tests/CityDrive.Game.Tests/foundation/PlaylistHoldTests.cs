using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

/// <summary>Music holds the song playing and the one due next, made on a worker a little before it is due.</summary>
public sealed class PlaylistHoldTests : AudioTestScene
{
    private const float SongSeconds = 20f;

    /// <summary>A song made by a recipe at a low rate, so that making it again costs little.</summary>
    private static AudioClip Song(string name) =>
        AudioClip.CreateDeferred(name, 2, (int)(SongSeconds * 1000), () => new float[(int)(SongSeconds * 2000)], 1000, streamed: true);

    private static void Seconds(double seconds) => FrameRunner.RunSeconds(seconds, Frame);

    private static bool Made(AudioClip clip) => SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10));

    [Fact]
    public void the_background_music_makes_a_song_only_shortly_before_it_is_due_and_lets_go_of_it_once_played()
    {
        AudioClip a = Song("a"), b = Song("b"), c = Song("c");
        var obj = new SceneObject("music");
        obj.SetLive(false);
        obj.Attach<SoundSource>().PlayOnWake = false;
        var music = obj.Attach<StaticSoundManager>();
        music.fadeVolumeAtStart = false;
        music.musicLoop.AddRange([a, b, c]);
        obj.SetLive(true);
        // The first song is made while the scene loads, before its first frame.
        Assert.True(Made(a));
        Run();
        Assert.Same(a, music.Audio!.Clip);
        Assert.True(music.Audio.IsPlaying);

        // Not yet due: held, but no samples; the one after it not even held.
        Seconds(SongSeconds - PlaylistHold.LeadSeconds - 1f);
        Assert.False(b.IsReady);
        Assert.Equal(1, b.Users);
        Assert.False(c.IsReady);
        Assert.Equal(0, c.Users);

        // Within the lead it is made, and ready while the song before still plays.
        Seconds(2);
        Assert.True(Made(b));
        Assert.Same(a, music.Audio.Clip);
        Assert.False(c.IsReady);

        Seconds(PlaylistHold.LeadSeconds);
        Assert.Same(b, music.Audio.Clip);
        Assert.False(a.IsReady);
        Assert.Equal(0, a.Users);
        Assert.Equal(1, c.Users);

        obj.Destroy();
        Run();
        Assert.All([a, b, c], clip => Assert.Equal(0, clip.Users));
        Assert.All([a, b, c], clip => Assert.False(clip.IsReady));
    }

    [Fact]
    public void the_radio_holds_only_its_song_and_the_one_drawn_after_it_and_lets_go_of_both_when_it_goes()
    {
        RandomSource.Shared.SetSeed(99);
        AudioClip[] songs = [Song("a"), Song("b"), Song("c"), Song("d")];
        GlobalAudioSystem.Config!.musicClips = [.. songs];
        var car = new SceneObject("car");
        var radio = new SceneObject("radio").Attach<MusicPlayer>();
        radio.Transform.SetParent(car.Transform, false);

        radio.Interact();
        // The first song is made on a worker: the radio waits for it instead of freezing a frame.
        FrameRunner.RunUntil(() => radio.IsPlaying, 600, Frame);
        Assert.True(radio.IsPlaying);
        var playing = songs[radio.index];
        var next = songs[radio.upcoming];
        Assert.NotSame(playing, next);
        Assert.Same(playing, radio.source!.Clip);
        Assert.All(songs, s => Assert.Equal(s == playing || s == next ? 1 : 0, s.Users));
        Assert.All(songs, s => Assert.Equal(s == playing, s.IsReady));

        Seconds(SongSeconds - PlaylistHold.LeadSeconds + 1f);
        Assert.True(Made(next));
        Seconds(PlaylistHold.LeadSeconds);
        Assert.Same(next, radio.source.Clip);
        Assert.False(playing.IsReady);

        car.Destroy();
        Run();
        Assert.All(songs, s => Assert.Equal(0, s.Users));
        Assert.All(songs, s => Assert.False(s.IsReady));
    }

    [Fact]
    public void a_tap_while_the_radios_first_song_is_still_being_made_turns_the_radio_off_for_good()
    {
        using var finish = new ManualResetEventSlim();
        var slow = AudioClip.CreateDeferred("slow", 2, 20000, () =>
        {
            finish.Wait(TimeSpan.FromSeconds(10));
            return new float[40000];
        }, 1000, streamed: true);
        GlobalAudioSystem.Config!.musicClips = [slow];
        var heard = new List<bool>();
        Action<MusicPlayer, bool> listen = (_, on) => heard.Add(on);
        GlobalEvents.onCarMusic += listen;
        try
        {
            var car = new SceneObject("car");
            var radio = new SceneObject("radio").Attach<MusicPlayer>();
            radio.Transform.SetParent(car.Transform, false);
            radio.Interact();
            Run(30);
            Assert.False(radio.IsPlaying);
            radio.Interact();
            finish.Set();
            Assert.True(Made(slow));
            Run(30);
            Assert.False(radio.IsPlaying);
            Assert.Equal([true, false], heard);
        }
        finally
        {
            GlobalEvents.onCarMusic -= listen;
        }
    }
}
