/*
 * Measures the mix that known sources produce, mostly with constant clips so that one sample shows
 * the gain. Each test sets up sources, groups or listeners, runs the kit, then compares recorded
 * left and right samples with a product worked out by hand. Sources and Engine.Audio settings act
 * on the one shared engine, and the kit records what comes out. Where a setting changes midway,
 * some frames are run and dropped before the next reading.
 */
using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Audio;

/// <summary>What the mixer outputs for known inputs: levels, distance, groups, the listener and the limiter.</summary>
public sealed class MixerLevelTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so recordings do not carry
    /// over.
    /// </summary>
    private readonly AudioTestKit kit = new();

    [Fact]
    public void ATwoDimensionalSourceIsItsSampleTimesItsVolumeOnBothChannels()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.8f));
        s.Volume = 0.5f;
        kit.Run();

        // The clip keeps 0.8 as its nearest 16-bit step; the mix scales that exactly.
        var level = s.Clip!.Sample(0) * 0.5f;
        // Guards the reference value itself: 0.8 is stored as 26214 / 32768, so half of it is
        // 0.399994, right to four places.
        Assert.Equal(0.8f * 0.5f, level, 4);
        Assert.Equal(735, kit.FrameCount);
        for (var i = 0; i < kit.FrameCount; i += 97)
        {
            Assert.Equal(level, kit.Left(i), 6);
            Assert.Equal(level, kit.Right(i), 6);
        }
    }

    [Theory]
    [InlineData(0.5f, 1f)]     // inside the minimum distance: full level
    [InlineData(2f, 1f)]       // at the minimum distance
    [InlineData(4f, 0.5f)]     // min / distance
    [InlineData(20f, 0.1f)]    // at the maximum distance
    [InlineData(80f, 0.1f)]    // beyond it the level holds
    public void APositionalSourceRollsOffWithDistanceAndHoldsBeyondTheMaximum(float distance, float expected)
    {
        // The source lies straight ahead, so both channels get the same gain. At distance 4 that
        // is 2 / 4 = 0.5, times the volume 0.5 = 0.25; at 80 the distance counts as 20, giving 0.1
        // and then 0.05.
        var s = AudioTestKit.Source(AudioTestKit.Constant(1f), new Vector3(0, 0, distance), blend: 1f);
        s.Volume = 0.5f;
        s.MinDistance = 2f;
        s.MaxDistance = 20f;
        kit.Run();

        Assert.Equal(0.5f * expected, kit.Left(100), 4);
        Assert.Equal(0.5f * expected, kit.Right(100), 4);
    }

    [Fact]
    public void APositionalSourceToTheRightIsLouderOnTheRightAndFollowsItsObject()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f), new Vector3(3, 0, 0), blend: 1f);
        // At distance 3 the source is inside the minimum distance, so only its direction makes the
        // channels differ.
        s.MinDistance = 5f;
        kit.Run();
        Assert.True(kit.Right(10) > kit.Left(10) * 1.5f, $"left {kit.Left(10)} right {kit.Right(10)}");
        Assert.Equal(0.5f, kit.Right(10), 4);

        s.Transform.Position = new Vector3(-3, 0, 0);
        // The two frames after the move are dropped, so the reading does not depend on how the
        // gains change over.
        kit.RunAndClear(2);
        kit.Run();
        Assert.True(kit.Left(10) > kit.Right(10) * 1.5f);
    }

    [Fact]
    public void TheListenerTurnsWithItsObjectAndTheMostRecentlyEnabledOneListens()
    {
        var s = AudioTestKit.Source(AudioTestKit.Constant(0.5f), new Vector3(0, 0, 3), blend: 1f);
        s.MinDistance = 5f;
        var first = new SceneObject("first ears").Attach<SoundListener>();
        var second = new SceneObject("second ears").Attach<SoundListener>();
        // Turned to face +x, the second listener has the source (at +z) on its left.
        second.Transform.Rotation = Rotation.FromEuler(new Vector3(0, 90, 0));
        Assert.Same(second, Engine.Audio.Listener);
        kit.RunAndClear(2);
        kit.Run();
        Assert.True(kit.Left(10) > kit.Right(10) * 1.5f);

        // With the second listener off, the first takes over. It is not turned, so the source at
        // +z is straight ahead and the channels match.
        second.Enabled = false;
        Assert.Same(first, Engine.Audio.Listener);
        kit.RunAndClear(2);
        kit.Run();
        Assert.Equal(kit.Left(10), kit.Right(10), 4);
    }

    [Fact]
    public void MutedGroupsSilenceAndMasterScalesItsChildren()
    {
        var master = new MixerGroup("MASTER");
        var fx = new MixerGroup("FX", master);
        var gui = new MixerGroup("GUI", master);
        var a = AudioTestKit.Source(AudioTestKit.Constant(1f));
        a.Group = fx;
        a.Volume = 0.5f;
        fx.Volume = 0.5f;
        master.Volume = 0.5f;
        kit.Run();
        // Gains multiply down the chain: source 0.5, FX 0.5, MASTER 0.5, which makes 0.125.
        Assert.Equal(0.125f, kit.Left(50), 5);

        fx.Muted = true;
        kit.RunAndClear(2);
        kit.Run();
        Assert.Equal(0f, kit.Left(300), 6);

        fx.Muted = false;
        var b = AudioTestKit.Source(AudioTestKit.Constant(1f));
        b.Group = gui;
        // FX is audible again by itself, so silence here must come from the parent, for both FX
        // and GUI.
        master.Muted = true;
        kit.RunAndClear(2);
        kit.Run();
        Assert.Equal(0f, kit.Left(300), 6);

        // FX already hangs under MASTER, so this link would close a loop. The call returns false
        // and leaves the existing parent in place.
        Assert.False(master.SetParent(fx));
        Assert.Same(master, fx.Parent);
    }

    [Fact]
    public void TheListenerVolumeLowersEverySourceButOneThatIgnoresIt()
    {
        var world = AudioTestKit.Source(AudioTestKit.Constant(0.5f));
        Engine.Audio.ListenerVolume = 0.2f;
        kit.Run();
        Assert.Equal(0.1f, kit.Left(100), 5);

        var gui = AudioTestKit.Source(AudioTestKit.Constant(0.25f));
        gui.IgnoresMasterVolume = true;
        kit.RunAndClear(2);
        kit.Run();
        // The first source is still scaled, 0.5 * 0.2 = 0.1, while the second adds its full 0.25.
        Assert.Equal(0.1f + 0.25f, kit.Left(100), 5);
        Assert.True(world.IsPlaying);
    }

    [Fact]
    public void TheLimiterKeepsALoudSumBelowFullScale()
    {
        // Twelve sines from 110 to 187 Hz at 0.6 could add up to 7.2, far above full scale.
        for (var i = 0; i < 12; i++) AudioTestKit.Source(AudioTestKit.Sine(110f + 7 * i, 0.6f));
        kit.Run(30);

        Assert.True(kit.Peak() <= AudioWorld.LimiterCeiling + 1e-4f, "peak " + kit.Peak());
        Assert.True(kit.Rms(2000) > 0.2, "the limiter must not mute the sum");
        // A gain below 1 shows that the limiter did the lowering.
        Assert.True(Engine.Audio.LimiterGain < 1f);
    }

    [Fact]
    public void TheVoiceLimitMixesTheMostImportantThenTheLoudest()
    {
        // Four sources compete for two voices. Priority 0 wins first although it is the quietest;
        // then 0.2 at volume 1 beats 0.2 at volume 0.5. The source with priority 256 loses
        // although its 0.3 is the loudest.
        Engine.Audio.MaxVoices = 2;
        var quietImportant = AudioTestKit.Source(AudioTestKit.Constant(0.01f));
        quietImportant.Priority = 0;
        var loud = AudioTestKit.Source(AudioTestKit.Constant(0.2f));
        var louder = AudioTestKit.Source(AudioTestKit.Constant(0.2f));
        louder.Volume = 1f;
        loud.Volume = 0.5f;
        var unimportant = AudioTestKit.Source(AudioTestKit.Constant(0.3f));
        unimportant.Priority = 256;
        kit.Run();

        Assert.Equal(2, Engine.Audio.MixedVoiceCount);
        Assert.Equal(quietImportant.Clip!.Sample(0) + louder.Clip!.Sample(0), kit.Left(100), 6);

        // Silent voices keep their place in the clip.
        Assert.Equal(quietImportant.Time, unimportant.Time, 4);
    }
}
