/*
 * Checks the event log that the analytics service keeps as JSON lines in the data folder: the
 * shape of a line, its memory cost, the keeping out of personal data and the rolling of the file.
 * Logged lines may wait in memory, so each test calls Flush, or shuts the services down, before it
 * reads a file. Tests that compare a whole line pin the clock with FixedClock, since each line
 * carries its time.
 */
using System.Text.Json;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Platform.Tests.Services;

public sealed class AnalyticsServiceTests : ServicesTest
{
    private static AnalyticsService Analytics => PlatformServices.Analytics;

    private string[] FileLines(string name) => File.ReadAllLines(Data.File(name));

    [Fact]
    public void Events_become_json_lines_with_their_utc_time_name_and_parameters()
    {
        using var clock = new FixedClock(FixedClock.NewYear2020);
        Assert.True(Analytics.LogEvent("player_drowned"));
        Assert.True(Analytics.LogEvent("car_refuel", new Dictionary<string, object> { ["type"] = "GAS_STATION", ["online"] = false, ["stars"] = 3, ["speed"] = 1.5f }));
        // An empty name is refused with false and writes no line, so three calls leave two lines.
        Assert.False(Analytics.LogEvent(""));
        Analytics.Flush();

        var lines = FileLines(AnalyticsService.FileName);
        Assert.Equal(2, lines.Length);
        // An event without parameters leaves the property out altogether, instead of writing an
        // empty object.
        Assert.Equal("{\"time\":\"2020-01-01T00:00:00.0000000Z\",\"event\":\"player_drowned\"}", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("parameters");
        Assert.Equal("car_refuel", second.RootElement.GetProperty("event").GetString());
        Assert.Equal("GAS_STATION", parameters.GetProperty("type").GetString());
        Assert.False(parameters.GetProperty("online").GetBoolean());
        Assert.Equal(3, parameters.GetProperty("stars").GetInt32());
        Assert.Equal(1.5f, parameters.GetProperty("speed").GetSingle());
    }

    [Fact]
    public void Sending_an_event_once_warm_allocates_nothing_and_its_line_is_written_whole()
    {
        using var clock = new FixedClock(FixedClock.NewYear2020);
        // As the game sends a prop crash: its one table, the value changed in place.
        var table = new Dictionary<string, object>(StringComparer.Ordinal) { ["object"] = "Hydrant", ["online"] = false, ["speed"] = 12.5f };
        // Three rounds, of which only the last must allocate nothing; the earlier ones may fill
        // buffers and caches. Flush stays outside the measured span. The last round changes the
        // object to "Bench", so a line kept from an earlier round could not pass the check below.
        var bytes = new long[3];
        for (var i = 0; i < bytes.Length; i++)
        {
            table["object"] = i == 2 ? "Bench" : "Hydrant";
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(Analytics.LogEvent("object_destroyed", table));
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            Analytics.Flush();
        }
        Assert.Equal(0, bytes[^1]);

        var lines = FileLines(AnalyticsService.FileName);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2020-01-01T00:00:00.0000000Z\",\"event\":\"object_destroyed\",\"parameters\":{\"object\":\"Bench\",\"online\":false,\"speed\":12.5}}", lines[2]);
    }

    [Fact]
    public void No_user_id_or_email_ever_goes_in()
    {
        // The profile has to be there before the sign-in, which reads its id and email from it;
        // the parameters below repeat both.
        File.WriteAllText(Data.File(LocalProfile.FileName), "{\"id\":\"profile-7\",\"email\":\"me@example.org\"}");
        PlatformServices.GamesServices.Authenticate(null);
        Frames();
        // Parameters are dropped by key, in any letter case shown (user_id, Email), and by value:
        // the profile's id and email, and also an address that isn't the user's. Only the mission
        // remains, and the event itself is still written.
        Analytics.LogEvent("mission_start", new Dictionary<string, object>
        {
            ["mission"] = "mission_taxi",
            ["user_id"] = "anything",
            ["Email"] = "x",
            ["who"] = "profile-7",
            ["contact"] = "someone@mail.example",
            ["mine"] = "me@example.org",
        });
        Analytics.Flush();

        var line = Assert.Single(FileLines(AnalyticsService.FileName));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(new[] { "mission" }, doc.RootElement.GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.DoesNotContain("profile-7", line);
        Assert.DoesNotContain("@", line);
    }

    [Fact]
    public void The_file_rolls_at_one_megabyte_keeping_one_previous_file()
    {
        var padding = new string('x', 1000);
        var data = new Dictionary<string, object> { ["pad"] = padding };
        // Each line takes about 1,080 bytes, so 2,500 of them come to some 2.7 million: the file
        // rolls twice and the oldest lines are gone.
        for (var i = 0; i < 2500; i++) Analytics.LogEvent("e" + i, data);
        Analytics.Flush();

        var current = new FileInfo(Data.File(AnalyticsService.FileName));
        var previous = new FileInfo(Data.File(AnalyticsService.PreviousFileName));
        // A roll comes only when the next line would not fit, so the previous file ends within
        // about a line's length of the limit.
        Assert.True(previous.Length <= AnalyticsService.RollBytes && previous.Length > AnalyticsService.RollBytes - 2000);
        Assert.True(current.Length <= AnalyticsService.RollBytes);
        Assert.Equal(2, Directory.GetFiles(Data.Path, "analytics*").Length);
        var lastLines = FileLines(AnalyticsService.FileName);
        Assert.Contains("\"event\":\"e2499\"", lastLines[^1]);
        // Every line written since the last roll is whole, and the two files hold the newest lines in order.
        var all = FileLines(AnalyticsService.PreviousFileName).Concat(lastLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        // The oldest surviving number is read from the file, not fixed here. From it up to 2499 no
        // event may be missing, doubled or out of order, also across the roll.
        var first = int.Parse(all[0]![1..]);
        Assert.Equal(Enumerable.Range(first, 2500 - first).Select(i => "e" + i), all);
    }

    [Fact]
    public void Lines_still_waiting_are_written_when_the_services_shut_down()
    {
        for (var i = 0; i < 50; i++) Analytics.LogEvent("e" + i);
        // No Flush before this: shutting down alone must write all 50 lines.
        PlatformServices.Shutdown();
        Assert.Equal(50, FileLines(AnalyticsService.FileName).Length);
    }
}
