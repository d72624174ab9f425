/*
 * Checks that a LogCapture collects the log lines written between its creation and its disposal,
 * from whichever thread they come. The capture is itself a list of level and text, and its filters
 * are views of the same lines.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Testing;

public sealed class LogCaptureTests
{
    [Fact]
    public void It_sees_the_lines_in_order_with_their_levels_and_nothing_after_dispose()
    {
        Log.Info("before the capture");
        var seen = new List<string>();
        // The callback receives each line as it is logged, besides the line being kept in the
        // list.
        var log = new LogCapture((_, text) => seen.Add(text));
        using (log)
        {
            Log.Info("one");
            Log.Warning("two {0}", 2);
            Log.Error("three");
            Log.Warning("four");
        }
        Log.Warning("after the capture");
        // The using block has disposed it already; a second call must do no harm, and the lines
        // stay readable below.
        log.Dispose();

        Assert.Equal(new[] { (LogLevel.Info, "one"), (LogLevel.Warning, "two 2"), (LogLevel.Error, "three"), (LogLevel.Warning, "four") }, log);
        Assert.Equal(new[] { "one", "two 2", "three", "four" }, seen);
        Assert.Equal(new[] { "two 2", "four" }, log.Warnings);
        Assert.Equal(new[] { "three" }, log.Errors);
        Assert.Equal(new[] { "two 2", "three", "four" }, log.AtLeast(LogLevel.Warning));
        Assert.Equal(2, log.CountOf(LogLevel.Warning));
        Assert.Equal((LogLevel.Error, "three"), log[2]);
    }

    [Fact]
    public void Lines_written_on_other_threads_are_all_kept_and_clear_forgets_only_those_so_far()
    {
        using var log = new LogCapture();
        Parallel.For(0, 400, i => Log.Info("line {0}", i));
        Assert.Equal(400, log.Count);
        // 400 different texts show that no line was lost, doubled or mixed with another thread's
        // argument.
        Assert.Equal(400, log.Select(l => l.Text).Distinct().Count());

        log.Clear();
        // Clear empties the list but does not end the capture, so this line is still caught.
        Log.Info("later");
        Assert.Equal(new[] { (LogLevel.Info, "later") }, log);
    }
}
