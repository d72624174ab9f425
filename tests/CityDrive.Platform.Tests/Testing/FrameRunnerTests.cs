/*
 * Checks the two ways FrameRunner drives the engine: until a condition holds, within a limit, and
 * for a length of time. Each case resets the engine first, so that its frame count and time start
 * at zero.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Testing;

public sealed class FrameRunnerTests
{
    [Theory]
    [InlineData(0, 10, 0)] // already done: no frame runs
    [InlineData(3, 10, 3)]
    [InlineData(50, 10, 10)] // never done in time: stops at the limit
    public void Run_until_checks_before_each_frame_and_stops_at_the_limit(int doneAfter, int maxFrames, int expected)
    {
        Engine.Reset();
        var frames = FrameRunner.RunUntil(() => Engine.Time.FrameCount >= doneAfter, maxFrames, 0.02);
        Assert.Equal(expected, frames);
        Assert.Equal(expected, Engine.Time.FrameCount);
        // Time moves on by the given step per frame: 3 frames of 0.02 make 0.06 seconds.
        Assert.Equal(expected * 0.02, Engine.Time.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(1.0, 1.0 / 60, 60)]
    [InlineData(0.5, 0.02, 25)]
    [InlineData(0.009, 0.02, 0)]
    public void Run_seconds_runs_the_nearest_whole_number_of_frames(double seconds, double delta, int expected)
    {
        // The frame count is seconds over delta, rounded: 0.5 / 0.02 gives 25, while 0.009 / 0.02
        // is 0.45 and gives none.
        Engine.Reset();
        FrameRunner.RunSeconds(seconds, delta);
        Assert.Equal(expected, Engine.Time.FrameCount);
    }
}
