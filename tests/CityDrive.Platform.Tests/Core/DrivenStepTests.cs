/*
 * Checks that a step begun by hand on Engine.Time reports its own delta, capped at
 * EngineTime.MaxDelta, and that ending it restores the frame's values.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class DrivenStepTests
{
    public DrivenStepTests() => Engine.Reset();

    [Fact]
    public void ADrivenStepReadsItsOwnCappedDeltaUntilItEnds()
    {
        var time = Engine.Time;
        time.Scale = 0f;
        Engine.Loop.RunFrame(1.0 / 60);

        time.BeginDrivenStep(0.04f);
        Assert.Equal(0.04f, time.Delta);
        Assert.Equal(0.04f, time.FixedDelta);
        time.EndDrivenStep();
        Assert.Equal(0f, time.Delta);
        Assert.Equal(0.02f, time.FixedDelta);

        time.BeginDrivenStep(3f);
        Assert.Equal(EngineTime.MaxDelta, time.Delta);
        time.EndDrivenStep();

        // The driven steps leave the count alone: 0.1 s at 0.02 s a step makes five.
        time.Scale = 1f;
        Engine.Loop.RunFrame(0.1);
        Assert.Equal(5, time.FixedStepCount);
    }
}
