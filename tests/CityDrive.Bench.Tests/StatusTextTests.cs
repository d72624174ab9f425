using System.Text;

namespace CityDrive.Bench.Tests;

public class StatusTextTests
{
    // As the system writes it: a tab after the colon, the number right-aligned in spaces, then " kB".
    private const string Status =
        "Name:\tCityDrive\nVmPeak:\t 3060 kB\nVmHWM:\t  458984 kB\nVmRSS:\t  431200 kB\nRssAnon:\t  250112 kB\nRssFile:\t  181088 kB\nThreads:\t41\n";

    [Theory]
    [InlineData(Status, "VmHWM:", true, 458984)]
    [InlineData(Status, "VmRSS:", true, 431200)]
    [InlineData(Status, "RssFile:", true, 181088)]
    [InlineData(Status, "Threads:", true, 41)]
    // A field whose name another's starts with, or ends with, is not taken for it.
    [InlineData("VmRSSX:\t 7 kB\nXVmRSS:\t 8 kB\nVmRSS:\t 9 kB\n", "VmRSS:", true, 9)]
    // Spaces, tabs, none at all, and a last line without its line end.
    [InlineData("VmRSS:    \t  12 kB\n", "VmRSS:", true, 12)]
    [InlineData("VmRSS:12kB", "VmRSS:", true, 12)]
    [InlineData("Name:\tx\nVmRSS:\t 13 kB", "VmRSS:", true, 13)]
    // Missing, or present without a number.
    [InlineData(Status, "VmSwap:", false, 0)]
    [InlineData("VmRSS:\t kB\n", "VmRSS:", false, 0)]
    [InlineData("", "VmRSS:", false, 0)]
    public void a_field_is_read_from_its_own_line_whatever_the_blanks(string text, string field, bool found, long expected)
    {
        Assert.Equal(found, StatusText.TryRead(Encoding.ASCII.GetBytes(text), Encoding.ASCII.GetBytes(field), out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void this_process_status_is_read_again_on_each_read_without_garbage()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var status = new ProcessStatus();
        Assert.True(status.Read());
        Assert.True(status.Resident > 0 && status.HighWater >= status.Resident && status.Anonymous + status.FileBacked > 0);
        // Warmed up above; a burst of reads must make no garbage, as the watch reads every few milliseconds.
        status.Read();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) status.Read();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Memory taken since is seen: the text is made anew for each read, not kept from the first.
        var before = status.Resident;
        var held = new byte[64 << 20];
        Array.Fill(held, (byte)1);
        Assert.True(status.Read());
        Assert.True(status.Resident >= before + 48 * 1024 && status.HighWater >= status.Resident, $"resident {before} then {status.Resident} kB");
        GC.KeepAlive(held);
    }
}
