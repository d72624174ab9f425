namespace CityDrive.Platform.Tests.Testing;

/// <summary>
/// The zero-byte tests trust the thread's byte count while other threads collect: it must stay exact
/// when collections pause the counting thread, however busy the heap.
/// </summary>
public class ThreadByteCountTests
{
    private static volatile bool stop;
    private static object? lastMade;

    [Fact]
    public void A_count_over_work_that_makes_nothing_stays_zero_while_other_threads_fill_and_collect_the_heap()
    {
        // Kept objects leave the young generations and full collections are asked for often, as in a long
        // suite run; how often they come does not hang on how much of a busy machine this thread gets.
        var churn = new Thread(() =>
        {
            var kept = new object[200_000];
            for (var i = 0; !stop; i = (i + 1) % kept.Length)
            {
                kept[i] = new byte[64 + (i & 255)];
                if (i % 20_000 == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        }) { IsBackground = true };
        stop = false;
        churn.Start();
        var made = new List<long>();
        var paused = 0;
        var sum = 0.0;
        try
        {
            for (var round = 0; round < 1_000_000 && paused < 40; round++)
            {
                // Something small made first leaves the thread's allocation area part used, as a test's set-up does.
                lastMade = new byte[round % 200];
                var pause = GC.GetTotalPauseDuration();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 20_000; i++) sum += Math.Sqrt(i + round);
                var count = GC.GetAllocatedBytesForCurrentThread() - before;
                if (GC.GetTotalPauseDuration() == pause) continue;
                paused++;
                if (count != 0) made.Add(count);
            }
        }
        finally
        {
            stop = true;
            churn.Join();
        }
        Assert.True(sum > 0 && paused >= 40, $"only {paused} counts had a collection's pause in them");
        Assert.Empty(made);
    }
}
