/*
 * Checks a police light bar: flares that blink red and blue by turns, and a siren that repeats
 * while its flag is set. The constructor builds one bar with two flare groups of different
 * periods, and the tests set IsActive or SoundActive and run frames. The two flags are tried
 * separately, the lights through the state of the flares and the siren through its audio source.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.vehicle;

public sealed class PoliceBlinkerTests : AudioTestScene
{
    private readonly PoliceBlinker bar;
    private readonly PoliceBlinker.BlinkerFlare front;
    private readonly PoliceBlinker.BlinkerFlare rear;

    public PoliceBlinkerTests()
    {
        var obj = new SceneObject("light bar");
        // The object stays off while its fields are filled and is switched on last, so the bar
        // starts with its clip, volume, distance and groups in place and can pass them to its
        // source.
        obj.SetLive(false);
        obj.Transform.Position = new System.Numerics.Vector3(3f, 1.6f, 0f);
        bar = obj.Attach<PoliceBlinker>();
        bar.clip = Constant(0.5f, 0.1f);
        bar.volume = 0.7f;
        bar.maxDistance = 80f;
        // Periods of 0.5 s and 1 s let one run show that each group keeps its own time.
        front = Group(obj, "front", period: 0.5f);
        rear = Group(obj, "rear", period: 1f);
        bar.blinkers = [front, rear];
        obj.SetLive(true);
    }

    /// <summary>
    /// Makes two red flares and one blue, so that a group lighting only part of a colour can be
    /// noticed.
    /// </summary>
    private static PoliceBlinker.BlinkerFlare Group(SceneObject bar, string name, float period)
    {
        LensFlare Flare(string colour)
        {
            var o = new SceneObject(name + " " + colour);
            o.Transform.SetParent(bar.Transform, false);
            return o.Attach<LensFlare>();
        }

        return new PoliceBlinker.BlinkerFlare { red = [Flare("red"), Flare("red 2")], blue = [Flare("blue")], period = period };
    }

    /// <summary>
    /// Names what a group shows and fails if only some of its red flares are lit. Both colours at
    /// once gets a name of its own, so an overlap fails the comparison instead of passing as red.
    /// </summary>
    private static string Lit(PoliceBlinker.BlinkerFlare group)
    {
        var red = group.red.All(f => f.SceneObject.LiveSelf);
        var blue = group.blue.All(f => f.SceneObject.LiveSelf);
        Assert.False(group.red.Any(f => f.SceneObject.LiveSelf) && !red, "red flares of a group go together");
        return red && blue ? "both" : red ? "red" : blue ? "blue" : "dark";
    }

    [Fact]
    public void The_siren_source_is_made_under_the_bar_and_every_flare_starts_off()
    {
        var source = bar.source;
        Assert.NotNull(source);
        Assert.Same(bar.Transform, source.Transform.Parent);
        Assert.Equal(bar.Transform.Position, source.Transform.Position);
        Assert.Same(GlobalAudioSystemConfig.FX_GROUP, source.Group);
        Assert.False(source.PlayOnWake);
        Assert.Same(bar.clip, source.Clip);
        Assert.Equal(0.7f, source.Volume);
        Assert.Equal(80f, source.MaxDistance);
        Assert.Equal("dark", Lit(front));
        Assert.Equal("dark", Lit(rear));
        // With neither flag set, running frames must not start the siren.
        Run(10);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Each_group_stays_dark_for_a_period_then_shows_red_and_blue_by_turns_and_goes_dark_at_once()
    {
        bar.IsActive = true;
        Run(1);
        Run(28); // 28 frames after the first: just short of the front group's 0.5 s
        Assert.Equal("dark", Lit(front));
        // At 60 frames a second, 33 frames are 0.55 s: past the front group's period but not the
        // rear's. At 63 frames, 1.05 s, the front has changed twice and the rear once; at 93 the
        // front is red again.
        Run(4);
        Assert.Equal("red", Lit(front));
        Assert.Equal("dark", Lit(rear));
        Run(30);
        Assert.Equal("blue", Lit(front));
        Assert.Equal("red", Lit(rear));
        Run(30);
        Assert.Equal("red", Lit(front));

        bar.IsActive = false;
        Run(1);
        Assert.Equal("dark", Lit(front));
        Assert.Equal("dark", Lit(rear));
        // Going dark also resets the timer and sets the stage to blue, so the next change after a
        // restart is to red.
        Assert.Equal((0f, PoliceBlinker.BlinkerFlare.BLUE), (front.timer, front.stage));
    }

    [Fact]
    public void A_bar_switched_off_and_on_within_a_period_starts_dark_again()
    {
        bar.IsActive = true;
        Run(20);
        bar.IsActive = false;
        Run(1);
        bar.IsActive = true;
        // The two active stretches add up to 40 frames, more than the 30 of a period, so a timer
        // that had kept its count would show red here. The 14 frames that follow bring the second
        // stretch alone past 30.
        Run(20);
        Assert.Equal("dark", Lit(front));
        Run(14);
        Assert.Equal("red", Lit(front));
    }

    [Fact]
    public void The_siren_follows_its_flag_and_starts_again_when_its_clip_ends()
    {
        var source = bar.source!;
        bar.SoundActive = true;
        Run(1);
        Assert.True(source.IsPlaying);

        // The 0.1 s clip ends every few frames; it is never silent for two frames running.
        var silent = 0;
        var previousSilent = false;
        for (var i = 0; i < 40; i++)
        {
            Run(1);
            var now = !source.IsPlaying;
            Assert.False(now && previousSilent, "the siren stayed silent for two frames");
            if (now) silent++;
            previousSilent = now;
        }
        // At least one silent frame shows that the clip really ended and was started again during
        // the run.
        Assert.InRange(silent, 1, 40);

        bar.SoundActive = false;
        // One frame after the flag is cleared the siren must be silent, without playing its clip
        // to the end.
        Run(1);
        Assert.False(source.IsPlaying);
    }
}
