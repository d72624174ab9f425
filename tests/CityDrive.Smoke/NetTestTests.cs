/*
 * Plays pairs of headless game processes against a room service on loopback and judges them by
 * what they leave in their data folders. Each test settles on the service's address, hands it to
 * PlayTogether as an environment variable or as arguments, and passes the results to
 * AssertBothComplete. That check reads files the games wrote, so the temporary folder must outlive
 * it. The folder names "a" and "b" tie the steps together, and the results come back in that
 * order.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace CityDrive.Smoke;

/// <summary>Two headless games meet online: first through the service one of them starts, then through the standalone one.</summary>
public sealed class NetTestTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task two_games_started_together_meet_through_the_service_one_of_them_starts()
    {
        using var folders = new TempFolder();
        int port = FreeUdpPort();
        var results = await PlayTogether(folders.Path, new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = $"127.0.0.1:{port}" }, []);
        AssertBothComplete(folders.Path, results);
        // Either game may take the port first, so the lines are counted over both logs instead of
        // being expected from "a" or "b".
        var logs = new[] { "a", "b" }.Select(n => File.ReadAllText(Path.Combine(folders.Path, n, "citydrive.log"))).ToArray();
        Assert.Equal(1, logs.Count(l => l.Contains("Serving the room service", StringComparison.Ordinal)));
        Assert.Equal(1, logs.Count(l => l.Contains("served by another game", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task two_games_meet_through_the_standalone_service()
    {
        using var folders = new TempFolder();
        var server = Path.Combine(AppContext.BaseDirectory, "CityDrive.RoomServer.dll");
        Assert.True(File.Exists(server), $"the service is not built beside the tests: {server}");
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, so the real number is known only from the
        // line the service prints.
        foreach (var a in new[] { server, "--bind", "127.0.0.1", "--port", "0" }) start.ArgumentList.Add(a);
        using var service = Process.Start(start)!;
        try
        {
            var portLine = new TaskCompletionSource<int>();
            service.OutputDataReceived += (_, e) =>
            {
                // Data is null once the stream ends. Lines that do not match are passed over, and
                // TrySetResult tolerates a repeated match where SetResult would throw.
                var m = e.Data == null ? null : Regex.Match(e.Data, @"^room service on 127\.0\.0\.1:(\d+)$");
                if (m is { Success: true }) portLine.TrySetResult(int.Parse(m.Groups[1].Value));
            };
            service.BeginOutputReadLine();
            // Standard error is redirected too, so it has to be drained: a full pipe would block
            // the service.
            service.BeginErrorReadLine();
            int port = await portLine.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
            // The games must use the service, not start their own: the variable points nowhere.
            var results = await PlayTogether(folders.Path, new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = null }, ["--server", $"127.0.0.1:{port}"]);
            AssertBothComplete(folders.Path, results);
        }
        finally
        {
            // Reached after a timeout or a failed assertion as well, so the service does not
            // outlive the test.
            if (!service.HasExited) service.Kill(entireProcessTree: true);
            service.WaitForExit(5000);
        }
    }

    /// <summary>
    /// Run blocks until it has a result, so each game gets its own task; started in turn, the first
    /// would wait for a partner not yet launched. WhenAll keeps the order of the names.
    /// </summary>
    private static Task<GameProcess.Result[]> PlayTogether(string root, Dictionary<string, string?> environment, string[] extra) =>
        Task.WhenAll(new[] { "a", "b" }.Select(name => Task.Run(() => GameProcess.Run(
            ["--headless", "--scene", "net-test", "--data-dir", Path.Combine(root, name), .. extra], environment, Bound))));

    private static void AssertBothComplete(string root, GameProcess.Result[] results)
    {
        foreach (var (name, result) in new[] { "a", "b" }.Zip(results))
        {
            Assert.True(result.ExitCode == 0, result.All);
            var record = File.ReadAllLines(Path.Combine(root, name, "net-test.txt"));
            Assert.Equal("complete", record[0]);
            // Its own All and AllRelayed, the other's three: Others never comes back to its sender.
            Assert.Equal(["other All", "other AllRelayed", "other Others", "self All", "self AllRelayed"], record.Where(l => l.StartsWith("self") || l.StartsWith("other")).Order());
        }
    }

    private static int FreeUdpPort()
    {
        // The port is read before the socket is disposed, and disposing it frees the number for a
        // game to bind.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
