using System.Globalization;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Network;
using CityDrive.Testing;

namespace CityDrive.Smoke.online;

/// <summary>
/// Two headless games in the online free ride, meeting through the service one of them starts: each
/// sees the other's tagged car, and their typed messages go both ways. A client of the service that is
/// no game then joins the ride and sends an over-long line and a flood, which every game cuts and limits.
/// </summary>
public sealed class FreeRideChatTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);
    private const int Frames = 2700;

    [Fact]
    public async Task two_games_see_each_others_tagged_car_chat_both_ways_and_cut_and_limit_a_peers_flood()
    {
        using var folder = new TempFolder();
        using var games = new GameProcesses();
        int port = GameProcesses.FreeUdpPort();
        var environment = new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = $"127.0.0.1:{port}" };
        var alice = Game(games, folder.Path, "Alice", "Hello from Alice", 1000, environment);
        var bob = Game(games, folder.Path, "Bob", "Hi Alice, Bob here", 1150, environment);
        using var stop = new CancellationTokenSource();
        var peer = Task.Run(() => Flood(port, alice.Record, bob.Record, stop.Token));
        var codes = await Task.WhenAll(alice.Run.Ended, bob.Run.Ended);
        stop.Cancel();
        var (longSent, floodSent) = await peer;
        Assert.False(alice.Run.TimedOut || bob.Run.TimedOut, $"a game ran past {Bound.TotalSeconds} s");
        Assert.True(codes[0] == 0, alice.Run.Output);
        Assert.True(codes[1] == 0, bob.Run.Output);
        Assert.True(floodSent > 20, $"the peer sent only {floodSent} lines of its flood");

        foreach (var (me, other, record) in new[] { ("Alice", "Bob", alice.Record), ("Bob", "Alice", bob.Record) })
        {
            var lines = File.ReadAllLines(record);
            TestContext.Current.TestOutputHelper?.WriteLine($"{me}:\n" + string.Join("\n", lines.Where(l => !l.StartsWith("chat ", StringComparison.Ordinal) || !l.Contains("|flood", StringComparison.Ordinal))));
            Assert.Contains($"remote car_hatch_{other}|{other}", lines);
            Assert.Contains(lines, l => l.EndsWith(" Alice|Hello from Alice", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" Bob|Hi Alice, Bob here", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("preview ", StringComparison.Ordinal));

            // The over-long line arrives cut to 200 characters.
            var cut = Assert.Single(lines, l => l.Contains(" Peer|long ", StringComparison.Ordinal));
            Assert.Equal(200, cut[(cut.IndexOf('|') + 1)..].Length);
            Assert.True(longSent.Length > 200);

            // The flood: three lines at once, then one a second.
            var flood = lines.Where(l => l.Contains(" Peer|flood ", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)).ToArray();
            TestContext.Current.TestOutputHelper?.WriteLine($"{me} saw the flood at " + string.Join(", ", flood.Select(t => t.ToString("F2", CultureInfo.InvariantCulture))));
            Assert.InRange(flood.Length, 5, 9);
            Assert.True(flood[2] - flood[0] < 0.6, "the first three lines came in a burst");
            for (int i = 4; i < flood.Length; i++) Assert.InRange(flood[i] - flood[i - 1], 0.6, 1.5);
        }
    }

    private sealed record Player(GameProcesses.Run Run, string Record);

    private static Player Game(GameProcesses games, string root, string nickname, string message, int atFrame, Dictionary<string, string?> environment)
    {
        var dataFolder = Path.Combine(root, nickname);
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, OnlineRideTestWatcher.ConfigFileName), $$"""{ "nickname": "{{nickname}}" }""");
        // Enter opens the chat on its field, the text is typed, Enter sends it.
        var script = Path.Combine(dataFolder, "chat.txt");
        File.WriteAllText(script, $"{atFrame} key Enter\n+10 type {message}\n+10 key Enter\n");
        var run = games.StartGame(nickname, dataFolder, ["--headless", "--scene", OnlineRideTestScene.SceneName, "--frames", $"{Frames}", "--input-script", script], environment, Bound);
        return new Player(run, Path.Combine(dataFolder, OnlineRideTestWatcher.RecordFileName));
    }

    /// <summary>
    /// Once both games ride and see each other, joins the ride's room as "Peer", sends one line of 260
    /// characters, then a line every tenth of a second for five seconds.
    /// </summary>
    private static (string Long, int Flood) Flood(int port, string aliceRecord, string bobRecord, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && !(Sees(aliceRecord, "remote car_hatch_Bob") && Sees(bobRecord, "remote car_hatch_Alice"))) Thread.Sleep(200);
        var longLine = "long " + new string('w', 255);
        if (stop.IsCancellationRequested) return (longLine, 0);
        var client = new RoomClient(new RoomAddress("127.0.0.1", port)) { Nickname = "Peer" };
        client.Connect(NetworkVersion.AppId, NetworkVersion.GameVersion);
        var view = OnlineFreeRideBuilder.ChatViewId;
        int flood = 0;
        var nextJoin = DateTime.UtcNow;
        DateTime? joined = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                client.Step();
                var now = DateTime.UtcNow;
                if (client.State == ClientState.Idle && now >= nextJoin)
                {
                    client.JoinRandomRoom(TarvelNetwork.NetworkRoom.GenerateRoomProperties(OnlineFreeRideBuilder.MissionId), 0, 2, TarvelNetwork.Lobby);
                    nextJoin = now.AddSeconds(1);
                }
                if (client.InRoom && joined == null)
                {
                    joined = now;
                    client.SendCall(view, OnlineFreeRideUI.ChatCall, NetworkCallTarget.AllRelayed, [longLine, client.LocalPlayer!.Number]);
                }
                // The flood starts two seconds after the long line, when that line's allowance is back.
                if (joined is { } at && now >= at.AddSeconds(2 + flood * 0.1) && flood < 50)
                    if (client.SendCall(view, OnlineFreeRideUI.ChatCall, NetworkCallTarget.AllRelayed, [$"flood {flood}", client.LocalPlayer!.Number])) flood++;
                Thread.Sleep(5);
            }
        }
        finally
        {
            client.Disconnect();
            for (int i = 0; i < 20; i++)
            {
                client.Step();
                Thread.Sleep(5);
            }
        }
        return (longLine, flood);
    }

    private static bool Sees(string record, string line)
    {
        try
        {
            return File.Exists(record) && File.ReadAllLines(record).Any(l => l.StartsWith(line, StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return false;
        }
    }
}
