/*
 * Exercises the car radio: starting, pausing, resuming, switching clips and closing its filter as
 * the camera moves away. The constructor takes the shared audio config, listens to the global
 * car-music event and fixes the random seed. A test that plays music fills config.musicClips
 * first, then builds a radio under a car object and taps it with Interact. The event is raised
 * during the tap, but playing is read only after a further frame. Event reports and tap states
 * gather in two lists, which the tests compare whole or from the end.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.vehicle;

public sealed class MusicPlayerTests : AudioTestScene
{
    /// <summary>
    /// Coarse frames keep long stretches cheap: 180 s of music is 1800 frames. The tolerances of
    /// 0.25 s leave room for a frame or two of drift.
    /// </summary>
    private const double Step = 0.1;

    /// <summary>
    /// Every report of the global event, in order; the flag is true for playing and false for
    /// paused or nothing to play.
    /// </summary>
    private readonly List<(MusicPlayer Radio, bool Playing)> heard = new();
    /// <summary>
    /// Each tap adds true when it begins and false at its finish step, so a completed tap leaves a
    /// pair.
    /// </summary>
    private readonly List<bool> states = new();
    private readonly GlobalAudioSystemConfig config;

    public MusicPlayerTests()
    {
        config = GlobalAudioSystem.Config!;
        // The event is static and would keep this instance and go on calling it, so Dispose must
        // take the handler off again.
        GlobalEvents.onCarMusic += Heard;
        // Makes the random choice of clips repeatable from run to run.
        RandomSource.Shared.SetSeed(1234);
    }

    public override void Dispose()
    {
        // The handler goes before the base class tears down, so nothing raised during the teardown
        // is recorded.
        GlobalEvents.onCarMusic -= Heard;
        base.Dispose();
    }

    private void Heard(MusicPlayer radio, bool playing) => heard.Add((radio, playing));

    /// <summary>A quiet clip at a low rate, so that minutes of music cost little.</summary>
    private static AudioClip Song(string name, float seconds) =>
        AudioClip.CreateDeferred(name, 1, (int)(seconds * 1000), () => new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The radio sits under a car so that a test can switch the whole car off. Its source and
    /// filter exist as soon as it is attached, so callers may read them without running a frame.
    /// </summary>
    private MusicPlayer Radio()
    {
        var car = new SceneObject("car");
        var obj = new SceneObject("radio");
        obj.Transform.SetParent(car.Transform, false);
        var radio = obj.Attach<MusicPlayer>();
        radio.onInteractionStateChanged += states.Add;
        return radio;
    }

    private static void Seconds(double seconds) => FrameRunner.RunSeconds(seconds, Step);

    [Fact]
    public void The_speaker_is_made_under_the_radio_as_a_looping_music_source_with_an_open_filter()
    {
        config.musicVolume = 0.6f;
        var radio = Radio();
        var source = radio.source!;
        Assert.Same(radio.Transform, source.Transform.Parent);
        Assert.Equal(0.6f, source.Volume);
        Assert.True(source.Loop);
        Assert.False(source.PlayOnWake || source.SkipEffects);
        Assert.True(source.SkipListenerEffects && source.SkipReverb);
        Assert.Null(source.Group);
        Assert.Same(source.SceneObject, radio.filter!.SceneObject);
        Assert.Equal(22000f, radio.filter.CutoffFrequency);
        Assert.Equal(-1, radio.index);
        Assert.True(radio.IsAvailable());

        // Closing the settings takes up a new music volume, but only while the radio is enabled.
        config.musicVolume = 0.3f;
        var settings = new SceneObject("settings").Attach<GameSettings>();
        settings.ApplySettings();
        Assert.Equal(0.3f, source.Volume);
        // A disabled radio misses the change to 0.9 and keeps 0.3; enabling it reads the config
        // afresh rather than waiting for the next change.
        radio.Enabled = false;
        config.musicVolume = 0.9f;
        settings.ApplySettings();
        Assert.Equal(0.3f, source.Volume);
        radio.Enabled = true;
        Assert.Equal(0.9f, source.Volume);
    }

    [Fact]
    public void Paused_forty_seconds_into_a_clip_it_plays_on_and_switches_after_the_rest_and_two_clips_alternate()
    {
        AudioClip first = Song("first", 180f), second = Song("second", 180f);
        config.musicClips = [first, second];
        var radio = Radio();
        radio.Interact();
        Assert.Equal([(radio, true)], heard);
        Engine.Loop.RunFrame(Step);
        Assert.True(radio.IsPlaying);
        var opening = radio.source!.Clip!;
        // The opening clip is a random choice, so the other one is worked out from it instead of
        // assumed.
        var other = opening == first ? second : first;

        Seconds(40);
        Assert.Equal(40f, radio.playingTime, 0.25f);
        radio.Interact();
        Assert.False(radio.IsPlaying);
        Assert.Equal((radio, false), heard[^1]);
        Seconds(100); // paused: nothing moves on
        Assert.Same(opening, radio.source.Clip);
        Assert.Equal(40f, radio.playingTime, 0.25f);
        // Each tap ran to its finish step, pause included, so the radio's thumb comes back.
        Assert.Equal([true, false, true, false], states);

        radio.Interact();
        Assert.Equal((radio, true), heard[^1]);
        Engine.Loop.RunFrame(Step);
        Assert.True(radio.IsPlaying);
        Assert.Equal(40f, radio.source.Time, 0.25f);
        // Played time is now about 179 s of 180, so the clip must still be the same. The 2 s that
        // follow cross the end and leave the next clip about 1 s in. Had the 100 s pause counted,
        // the switch would have come long before.
        Seconds(139);
        Assert.Same(opening, radio.source.Clip);
        Seconds(2);
        Assert.Same(other, radio.source.Clip);
        Assert.InRange(radio.playingTime, 0f, 1.5f);

        // A next clip never repeats the current one when there is a choice, so with two clips each
        // full length must bring the other back.
        Seconds(180);
        Assert.Same(opening, radio.source.Clip);
        Seconds(180);
        Assert.Same(other, radio.source.Clip);
        // Play, pause and play again make three reports; the automatic switches between clips add
        // none.
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void With_one_clip_it_starts_that_clip_again_after_each_full_length()
    {
        var only = Song("only", 5f);
        config.musicClips = [only];
        var radio = Radio();
        radio.Interact();
        Engine.Loop.RunFrame(Step);
        Assert.Equal(0, radio.index);
        Seconds(4.5);
        Assert.Equal(4.5f, radio.source!.Time, 0.25f);
        // 4.5 s plus 1 s passes the 5 s length, so the same clip has started again and stands near
        // 0.5 s.
        Seconds(1);
        Assert.Same(only, radio.source.Clip);
        Assert.Equal(0, radio.index);
        Assert.InRange(radio.playingTime, 0f, 0.75f);
        Assert.InRange(radio.source.Time, 0f, 0.75f);
        // With a single clip the current index is the only answer, so repeating it is allowed
        // here.
        Assert.Equal(0, radio.NextRandomIndex(0));
    }

    [Fact]
    public void Without_music_clips_playing_is_silent_and_says_so()
    {
        config.musicClips = [];
        var radio = Radio();
        radio.Interact();
        // The tap is still answered, but with false, since there is nothing to play; it also runs
        // to its finish step like any other tap.
        Assert.Equal([(radio, false)], heard);
        Seconds(1);
        Assert.False(radio.IsPlaying);
        Assert.Null(radio.source!.Clip);
        Assert.Equal(-1, radio.index);
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void Switching_the_car_off_stops_the_switching_and_playing_again_starts_where_it_was()
    {
        AudioClip first = Song("first", 30f), second = Song("second", 30f);
        config.musicClips = [first, second];
        var radio = Radio();
        radio.Interact();
        Engine.Loop.RunFrame(Step);
        var opening = radio.source!.Clip;
        Seconds(10);
        var car = radio.Transform.Parent!.SceneObject;
        car.SetLive(false);
        // Twice the clip's length passes while the car is off. The clip must not change, and
        // switching the car on must not resume the music by itself.
        Seconds(60);
        car.SetLive(true);
        Assert.False(radio.IsPlaying);
        Assert.Same(opening, radio.source.Clip);

        radio.Interact();
        Engine.Loop.RunFrame(Step);
        Assert.True(radio.IsPlaying);
        Assert.Equal(10f, radio.source.Time, 0.25f);
        // 10 s before the switch-off plus 21 s now passes the 30 s length, so the rest of the clip
        // was timed from where it stopped.
        Seconds(21);
        Assert.NotSame(opening, radio.source.Clip);
    }

    [Fact]
    public void Next_random_index_never_repeats_the_current_clip_when_there_is_a_choice()
    {
        config.musicClips = [Song("a", 1f), Song("b", 1f), Song("c", 1f)];
        var radio = Radio();
        var seen = new HashSet<int>();
        var current = 1;
        // Each result becomes the next current index, so the rule is tried from different starting
        // points. Sixty draws with the fixed seed are enough to see all three indices.
        for (var i = 0; i < 60; i++)
        {
            var next = radio.NextRandomIndex(current);
            Assert.NotEqual(current, next);
            Assert.InRange(next, 0, 2);
            seen.Add(next);
            current = next;
        }
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// What is cubed is the share of the way still left, so the cutoff is fully open at the minimum
    /// distance. Distances outside the range count as its nearer end: 0 acts as 10, and 500 as 110.
    /// </summary>
    [Theory]
    [InlineData(0f, 22000f)]
    [InlineData(10f, 22000f)] // at the minimum distance
    [InlineData(60f, 2758.75f)] // half way: 10 + 21990 × 0.5³
    [InlineData(110f, 10f)] // at the maximum
    [InlineData(500f, 10f)]
    public void The_cutoff_closes_with_the_cube_of_the_way_from_the_minimum_to_the_maximum_distance(float distance, float cutoff)
    {
        Assert.Equal(cutoff, MusicPlayer.DistanceCutoff(distance, 10f, 110f), 1);
    }

    [Fact]
    public void The_filter_follows_the_camera_every_tenth_frame_while_the_radio_plays()
    {
        config.musicClips = [Song("song", 60f)];
        // A camera an earlier test left cached would be kept: this scene's camera must be the one found.
        StaticCamera.cam = null;
        StaticCamera.camObject = null;
        StaticCamera.camTransform = null;
        var camera = new SceneObject("camera");
        camera.Attach<Camera>();
        // With the radio at the origin and the range of 10 to 110 set below, a camera 60 away is
        // half way, which gives the 2758.75 worked out for the cutoff table.
        camera.Transform.Position = new Vector3(0f, 0f, 60f);
        var radio = Radio();
        radio.source!.MinDistance = 10f;
        radio.source.MaxDistance = 110f;

        // Twenty frames include at least one tenth frame, so an unchanged cutoff shows that
        // silence, not timing, held the filter back.
        Engine.Loop.RunFrames(20, Frame);
        Assert.Equal(22000f, radio.filter!.CutoffFrequency); // silent radio: untouched

        radio.Interact();
        Engine.Loop.RunFrames(20, Frame);
        Assert.Equal(2758.75f, radio.filter.CutoffFrequency, 0.5f);
        camera.Transform.Position = new Vector3(0f, 0f, 5f);
        // Stops one frame short of a count divisible by ten: the camera has moved, yet the old
        // cutoff must still stand. The single frame after it brings the update, and 5 is inside
        // the minimum distance, so the filter opens fully.
        FrameRunner.RunUntil(() => Engine.Time.FrameCount % 10 == 9, int.MaxValue, Frame);
        Assert.Equal(2758.75f, radio.filter.CutoffFrequency, 0.5f);
        Engine.Loop.RunFrame(Frame);
        Assert.Equal(22000f, radio.filter.CutoffFrequency);
    }
}
