/*
 * Follows a source's playing state and position while time is advanced by hand. Kit frames last a
 * sixtieth of a second, so expected times are frame counts divided by 60. Tests that need a
 * setting from the first sample create the source with play: false, set it and then call Play. The
 * state on the source (Time, IsPlaying, IsPaused) is checked together with the recorded samples
 * and the engine's voice count, since a voice has to leave the mix when its sound ends.
 */
using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>Playback state: time, ends, pitch, one-shots, pauses, filters and doppler, all without a device.</summary>
public sealed class MixerPlaybackTests
{
    private readonly AudioTestKit kit = new();

    [Fact]
    public void PlaybackAdvancesByRealTimeWithoutADeviceAndEndsAfterTheClip()
    {
        // Half a second is 30 frames: after 15 the position is 0.25, after 30 the voice is gone
        // and Time is back at 0.
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f, seconds: 0.5f));
        Assert.True(s.IsPlaying);
        Engine.Time.Scale = 0f; // scaled time stands still; audio does not
        kit.Run(15);
        Assert.Equal(0.25f, s.Time, 3);
        Assert.True(s.IsPlaying);

        kit.Run(15);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, Engine.Audio.VoiceCount);
        // The end of the clip is the end of the sound: nothing beyond it.
        Assert.Equal(0.5f, kit.Left(kit.FrameCount - 1));
        // Running no frames just empties the recording, so the peak below covers only what follows
        // the end.
        kit.RunAndClear(0);
        kit.Run();
        Assert.Equal(0f, kit.Peak());
    }

    [Fact]
    public void AfterALongHitchPlaybackMovesOnByTheWholeTimeButOnlyTheLastSpanIsRendered()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f, seconds: 3f));
        var ending = AudioTestKit.Source(AudioTestKit.Constant(0.25f, seconds: 0.5f));
        // One call moves the world by a whole second, past the end of the half-second clip.
        // Positions take the full second, but the recording holds only MaxSpanSeconds of sound.
        Engine.Audio.Advance(1.0);

        Assert.Equal(1f, s.Time, 3);
        Assert.False(ending.IsPlaying);
        Assert.Equal((int)(AudioWorld.MaxSpanSeconds * AudioWorld.SampleRate), kit.FrameCount);
        Assert.Equal(0.5f, kit.Left(kit.FrameCount - 1), 4); // the short clip is over: only the long one sounds
    }

    [Theory]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void PitchChangesHowLongAClipPlays(float pitch, float seconds)
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f, seconds: 0.5f), play: false);
        s.Pitch = pitch;
        s.Play();
        // A 0.5 s clip at pitch 2 lasts 0.25 s, or 15 frames. It must still play after 14 and be
        // over after 16, which leaves one frame of slack on each side.
        var frames = (int)Math.Round(seconds * 60);
        kit.Run(frames - 1);
        Assert.True(s.IsPlaying);
        kit.Run(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ALoopingClipWrapsAndALongerPitchReadsTheClipFaster()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f, seconds: 0.5f), play: false);
        s.Loop = true;
        s.Pitch = 1.5f;
        s.Play();
        kit.Run(60);
        Assert.True(s.IsPlaying);
        // The second ends right on a loop seam, where the position reads as the clip's length and
        // not as 0.
        Assert.Equal(0.5f, s.Time, 3); // 1.5 s of clip read in 1 s: three loops of 0.5 s
        Assert.Equal(0.5f, kit.Left(kit.FrameCount - 1), 5);
    }

    [Fact]
    public void OneShotsOverlapAndEachEndsOnItsOwn()
    {
        // The source's own clip is silent and never started, so the levels below come from the
        // one-shots.
        var s = AudioTestKit.Source(AudioTestKit.Constant(0f), play: false);
        s.PlayOnce(AudioTestKit.Constant(0.25f, seconds: 0.5f));
        kit.Run(15);
        s.PlayOnce(AudioTestKit.Constant(0.25f, seconds: 0.5f), volumeScale: 0.5f);
        Assert.True(s.IsPlaying);
        kit.RunAndClear();
        kit.Run();
        // Both shots sound together: 0.25 plus 0.25 * 0.5 = 0.375.
        Assert.Equal(0.375f, kit.Left(10), 5);

        kit.RunAndClear(14);
        kit.Run();
        // More than 30 frames have passed, so the first shot is over. The second began at frame 15
        // and lasts until frame 45, leaving 0.125.
        Assert.Equal(0.125f, kit.Left(kit.FrameCount - 1), 5);
        Assert.True(s.IsPlaying);
        kit.Run(15);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndResumeContinuesFromIt()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f));
        kit.Run(18);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Samples from before the pause would spoil the peak check, so they are removed.
        kit.Samples.Clear();
        kit.Run(30);
        Assert.Equal(0.3f, s.Time, 3);
        Assert.Equal(0f, kit.Peak());

        s.Resume();
        // 18 frames before the pause and 12 after it make 30, or 0.5 s; the 30 paused frames do
        // not count.
        kit.Run(12);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);

        // Unlike a pause, Stop also gives up the position.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void TheListenerPauseHoldsAllButTheSourcesThatIgnoreIt()
    {
        var game = AudioTestKit.Source(AudioTestKit.Constant(0.5f));
        var gui = AudioTestKit.Source(AudioTestKit.Constant(0.25f));
        gui.PlaysThroughPause = true;
        Engine.Audio.ListenerPaused = true;
        kit.Run(30);

        Assert.Equal(0f, game.Time);
        Assert.True(game.IsPlaying); // held by the listener, not by its own pause
        Assert.Equal(0.5f, gui.Time, 3);
        Assert.Equal(0.25f, kit.Left(kit.FrameCount - 1), 5);

        Engine.Audio.ListenerPaused = false;
        // The held source starts from 0 only now, so 30 frames bring it to 0.5.
        kit.Run(30);
        Assert.Equal(0.5f, game.Time, 3);
    }

    [Fact]
    public void TimeSetWhileStoppedIsWherePlayStartsAndSeeksWhilePlaying()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f), play: false);
        s.Time = 0.75f;
        s.Play();
        kit.Run(12);
        // 0.75 plus 12 frames (0.2 s) is 0.95; after the seek, 0.1 plus 6 frames is 0.2.
        Assert.Equal(0.95f, s.Time, 3);
        s.Time = 0.1f;
        kit.Run(6);
        Assert.Equal(0.2f, s.Time, 3);
    }

    [Fact]
    public void ADisabledSourceCannotPlayAndDisablingStopsIt()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f));
        s.PlayOnce(AudioTestKit.Constant(0.1f));
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // Disabling removes the clip's voice and the one-shot's voice alike.
        Assert.Equal(0, Engine.Audio.VoiceCount);
        s.Play();
        s.PlayOnce(AudioTestKit.Constant(0.1f));
        Assert.False(s.IsPlaying);

        // Set before enabling, because it is the enabling that starts the clip.
        s.PlayOnWake = true;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        s.SceneObject.Destroy();
        kit.Run();
        Assert.Equal(0, Engine.Audio.VoiceCount);
    }

    [Fact]
    public void ALowPassFilterLowersHighFrequencyEnergyAndBypassSkipsIt()
    {
        double Measure(float hertz, bool filtered, bool bypass)
        {
            // A kit for each measurement keeps the samples of one reading out of the next.
            var k = new AudioTestKit();
            var s = AudioTestKit.Source(AudioTestKit.Sine(hertz), play: false);
            if (filtered) s.SceneObject.Attach<LowPassFilter>().CutoffFrequency = 1000f;
            s.SkipEffects = bypass;
            s.Play();
            k.Run(20);
            return k.Rms(2000);
        }

        var highOpen = Measure(8000f, filtered: false, bypass: false);
        var highCut = Measure(8000f, filtered: true, bypass: false);
        var lowCut = Measure(100f, filtered: true, bypass: false);
        var highBypassed = Measure(8000f, filtered: true, bypass: true);

        // The RMS of a sine is its peak over the square root of 2, so 0.5 gives about 0.354.
        Assert.Equal(0.5 / Math.Sqrt(2), highOpen, 2);
        // 8 kHz is eight times the cutoff. A first-order filter would pass about 1/8 and a
        // second-order one about 1/64, so the limit of 1/30 demands the steeper slope.
        Assert.True(highCut < highOpen / 30, $"8 kHz through a 1 kHz low-pass: {highCut} of {highOpen}");
        Assert.Equal(highOpen, lowCut, 2);
        Assert.Equal(highOpen, highBypassed, 4);
    }

    [Fact]
    public void DopplerRaisesThePitchOfAnApproachingSourceOnlyWhenAsked()
    {
        float PlayedAfterOneSecond(float level)
        {
            _ = new AudioTestKit();
            var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f, seconds: 3f), new Vector3(0, 0, 200), blend: 1f);
            s.DopplerScale = level;
            for (var i = 0; i < 60; i++)
            {
                // Sixty moves of 1 m bring the source from 200 m to 140 m, so it approaches all
                // the time and never passes the listener.
                s.Transform.Position -= new Vector3(0, 0, 60f / 60); // 60 m/s towards the listener
                Engine.Loop.RunFrame(AudioTestKit.Frame);
            }
            return s.Time;
        }

        Assert.Equal(1f, PlayedAfterOneSecond(0f), 3);
        var shifted = PlayedAfterOneSecond(1f);
        // For sound at 343 m/s the full shift is 343 / 283, about 1.21. The position after one
        // second equals the mean pitch, which may lie somewhat below that.
        Assert.InRange(shifted, 1.08f, 343f / (343f - 60f) + 0.01f);
    }
}
