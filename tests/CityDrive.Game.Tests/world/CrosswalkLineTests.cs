using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.world;

public sealed class CrosswalkLineTests
{
    public CrosswalkLineTests() => TestEngine.Reset();

    // The first pedestrian in a run to stop listening at a kerb is on the street: its leaving must make
    // nothing then (no comparer of the handler type made on first use), and take off only one of a
    // handler that joined twice, the later one.
    [Fact]
    public void Leaving_a_crossing_makes_nothing_and_takes_off_one_joining_of_the_handler()
    {
        var line = new SceneObject("crossing").Attach<CrosswalkLine>();
        var heard = new List<string>();
        Action<CrosswalkLine, bool> waiting = (_, _) => heard.Add("waiting");
        Action<CrosswalkLine, bool> other = (_, _) => heard.Add("other");
        line.onStateChanged += waiting;
        line.onStateChanged += other;
        line.onStateChanged += waiting;

        var before = GC.GetAllocatedBytesForCurrentThread();
        line.onStateChanged -= waiting;
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        line.SetAvailableToCross(true);
        Assert.Equal(["waiting", "other"], heard);
        line.onStateChanged -= (_, _) => { };
        Assert.Equal(2, line.StateListenerCount);
    }
}
