using System.Globalization;
using System.Text.RegularExpressions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.online;

/// <summary>A peer flooding the game with malformed calls: a bounded log, and every drop still counted in it.</summary>
public sealed class DroppedCallLogTests
{
    private static readonly Regex CountLine = new(@"^Player (\d+): (\d+) more malformed remote calls dropped in \d+ s \((\d+) in all\)$");

    private static long Reported(IEnumerable<string> lines, int sender) => lines
        .Select(l => CountLine.Match(l))
        .Where(m => m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) == sender)
        .Sum(m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));

    [Fact]
    public void A_thousand_bad_calls_write_a_few_lines_and_one_count_per_interval_that_adds_up()
    {
        using var log = new LogCapture();
        var drops = new DroppedCallLog();
        var now = 0.0;
        // A thousand over 25 s from player 2; a quiet player 3 drops two now and then.
        for (var i = 0; i < 1000; i++, now += 0.025)
        {
            drops.Drop(2, now, "call {0} from player {1} dropped", i, 2);
            if (i % 400 == 0) drops.Drop(3, now, "call {0} from player {1} dropped", i, 3);
            drops.Tick(now);
        }
        var flooding = log.Warnings.Count;
        // The first lines in full, the notice that the rest are counted, one count line per 10 s.
        Assert.InRange(flooding, DroppedCallLog.LinesPerSender + 1 + 2, DroppedCallLog.LinesPerSender * 2 + 1 + 3);
        Assert.Equal(["call 0 from player 2 dropped", "call 1 from player 2 dropped", "call 2 from player 2 dropped"],
            log.Warnings.Where(w => w.EndsWith("player 2 dropped", StringComparison.Ordinal)));

        // The tail of the flood is reported once its interval is over, and nothing more after it.
        drops.Tick(now + 10);
        drops.Tick(now + 30);
        Assert.Equal(1000 - DroppedCallLog.LinesPerSender, Reported(log.Warnings, 2));
        Assert.Equal(0, Reported(log.Warnings, 3));
        Assert.EndsWith("(1000 in all)", log.Warnings.Last(w => w.StartsWith("Player 2:", StringComparison.Ordinal)));
        Assert.Equal(1003, drops.Dropped);
        Assert.True(log.Warnings.Count <= flooding + 1);
    }

    [Fact]
    public void What_is_left_uncounted_is_written_when_the_log_is_flushed()
    {
        using var log = new LogCapture();
        var drops = new DroppedCallLog();
        for (var i = 0; i < 50; i++) drops.Drop(4, i * 0.01, "bad call");
        drops.Flush(0.5);
        Assert.Equal(50 - DroppedCallLog.LinesPerSender, Reported(log.Warnings, 4));
        drops.Flush(0.6);
        Assert.Equal(50 - DroppedCallLog.LinesPerSender, Reported(log.Warnings, 4));
    }
}
