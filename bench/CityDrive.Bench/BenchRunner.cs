/*
 * Builds a case's body once, runs it untimed for the warm-up count, then times all counted
 * iterations as one block and divides by their number, so set-up cost stays out of the figures.
 */
using System.Diagnostics;

namespace CityDrive.Bench;

/// <summary>Runs cases one after another on this thread and measures time, allocated bytes and gen-0 collections.</summary>
internal static class BenchRunner
{
    internal static BenchResult Run(BenchCase c)
    {
        var body = c.Setup();
        for (var i = 0; i < c.Warmup; i++) body();
        // The second collection takes what the finalizers let go, so leftovers of set-up and
        // warm-up weigh less on the timed run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var gen0 = GC.CollectionCount(0);
        // Counts this thread only: what a body allocates on worker threads is not in the result.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < c.Iterations; i++) body();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new BenchResult(
            c.Name,
            c.Unit,
            watch.Elapsed.TotalMicroseconds / c.Iterations,
            (double)allocated / c.Iterations,
            GC.CollectionCount(0) - gen0,
            c.Iterations);
    }
}
