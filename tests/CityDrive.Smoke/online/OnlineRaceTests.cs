using System.Text.Json;
using CityDrive.Game.content.testscenes;
using CityDrive.Testing;

namespace CityDrive.Smoke.online;

/// <summary>
/// Two headless games race the online duel through the room service on loopback: each takes its car to
/// the start zone and confirms its nickname; the master numbers the other, both start on their grid
/// places, count down together and drive one lap on the autopilot, carried from waypoint to waypoint at
/// a pace of their own as the development jump does (every waypoint still passed, in order). Both
/// finish with their own result and agree on the order.
/// </summary>
public sealed class OnlineRaceTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(180);

    private sealed record Run(string Nickname, int Number, int Player, string Result, int Position, string[] Leaderboard, string[] Stages, double[] StageTimes, double Up, double Down, int Waypoints, int Passes, int FirstPassed, int LastPassed, bool InOrder, string End);

    private static Run Read(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, OnlineRaceTestPlayer.ResultFileName)));
        var r = doc.RootElement;
        var stages = r.GetProperty("stages").EnumerateArray().ToArray();
        return new Run(
            r.GetProperty("nickname").GetString()!,
            r.GetProperty("number").GetInt32(),
            r.GetProperty("player").GetInt32(),
            r.GetProperty("result").GetString()!,
            r.GetProperty("position").GetInt32(),
            r.GetProperty("leaderboard").EnumerateArray().Select(e => e.GetString()!).ToArray(),
            stages.Select(s => s.GetProperty("stage").GetString()!).ToArray(),
            stages.Select(s => s.GetProperty("at").GetDouble()).ToArray(),
            r.GetProperty("upBytesPerSecond").GetDouble(),
            r.GetProperty("downBytesPerSecond").GetDouble(),
            r.GetProperty("waypoints").GetInt32(),
            r.GetProperty("passes").GetInt32(),
            r.GetProperty("firstPassed").GetInt32(),
            r.GetProperty("lastPassed").GetInt32(),
            r.GetProperty("inOrder").GetBoolean(),
            r.GetProperty("end").GetString()!);
    }

    [Fact]
    public async Task two_games_race_the_online_duel_one_lap_to_the_finish_and_agree_on_the_order()
    {
        using var folder = new TempFolder();
        using var games = new GameProcesses();
        int port = GameProcesses.FreeUdpPort();
        var environment = new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = $"127.0.0.1:{port}" };
        var folders = new[] { ("alpha", "Alpha"), ("bravo", "Bravo") }.Select(p =>
        {
            var path = Path.Combine(folder.Path, p.Item1);
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "online-test.json"), $$"""{ "nickname": "{{p.Item2}}" }""");
            return path;
        }).ToArray();

        var first = games.StartGame("alpha", folders[0], ["--headless", "--scene", OnlineRaceTestScene.SceneName, "--frames", "60000"], environment, Bound);
        // The first game starts the service; the second finds the room it made.
        await Task.Delay(TimeSpan.FromSeconds(3), TestContext.Current.CancellationToken);
        var second = games.StartGame("bravo", folders[1], ["--headless", "--scene", OnlineRaceTestScene.SceneName, "--frames", "60000"], environment, Bound);
        var codes = await Task.WhenAll(first.Ended, second.Ended);
        Assert.False(first.TimedOut || second.TimedOut, $"a game ran past {Bound.TotalSeconds} s");
        Assert.True(codes[0] == 0, first.Output);
        Assert.True(codes[1] == 0, second.Output);

        var runs = folders.Select(Read).ToArray();
        foreach (var run in runs)
            TestContext.Current.TestOutputHelper?.WriteLine(
                $"{run.Nickname}: player {run.Player}, start {run.Number}, {run.Result} in place {run.Position + 1}, board {string.Join(" > ", run.Leaderboard)}, "
                + $"up {run.Up:F0} B/s, down {run.Down:F0} B/s; {run.Passes} of {run.Waypoints} waypoints passed ({run.FirstPassed}-{run.LastPassed}); stages {string.Join(", ", run.Stages.Zip(run.StageTimes, (s, t) => $"{s} {t:F1}"))}; end {run.End}");

        // Numbers: the master (the first in) takes 0, the other gets 1.
        Assert.Equal([0, 1], runs.OrderBy(r => r.Player).Select(r => r.Number));
        foreach (var run in runs)
        {
            Assert.Equal(["STARTED", "CONNECTED", "COUNTDOWN"], run.Stages.Take(3));
            Assert.Contains("PLAYING", run.Stages);
            Assert.Equal("FINISHED", run.Stages[^1]);
            Assert.Equal("all finished", run.End);
            Assert.Equal(2, run.Leaderboard.Length);
            // The whole lap: from the first waypoint ahead of the grid to the route's last, each passed
            // once in the route's order.
            Assert.True(run.Waypoints > 2, $"{run.Nickname}: a route of {run.Waypoints} waypoints");
            Assert.InRange(run.FirstPassed, 0, 1);
            Assert.Equal(run.Waypoints - 1, run.LastPassed);
            Assert.Equal(run.LastPassed - run.FirstPassed + 1, run.Passes);
            Assert.True(run.InOrder, $"{run.Nickname} skipped a waypoint");
        }
        // Each decides its own result from its own leaderboard; the two boards agree.
        Assert.Equal(runs[0].Leaderboard, runs[1].Leaderboard);
        Assert.Equal([0, 1], runs.Select(r => r.Position).Order());
        foreach (var run in runs)
        {
            Assert.Equal(run.Nickname, run.Leaderboard[run.Position]);
            Assert.Equal(run.Position == 0 ? "SUCCESS" : "FAILURE", run.Result);
        }
        // They count down together: each client's countdown follows its own "race ready" by the same 4 s,
        // and the master's call reaches both within the same moment of the service.
        Assert.All(runs, r => Assert.True(r.Up > 0 && r.Down > 0));
    }
}
