using System.Numerics;
using System.Text.RegularExpressions;
using CityDrive.Game.online;
using CityDrive.Platform.Network;
using CityDrive.Testing;
using Car = CityDrive.Smoke.online.OnlineTraceFile.Car;

namespace CityDrive.Smoke.online;

/// <summary>
/// Two headless games in one room: a driver with a script and a watcher without one. The watcher's copy
/// of the driver's car must follow the drive, turn its wheels and show every lamp and horn change, while
/// a third client in the room streams and calls on the driver's view and changes nothing.
/// </summary>
public sealed class OnlineTestTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(150);

    // Waits for both games to be in the room, pulls away down the boulevard, lights, left indicator, a
    // swerve, hazard, horn for a second, a stop, a reverse, lights off: each change a few seconds apart.
    private const string DriveScript = """
        360 press W
        +150 release W
        +20 key L
        +100 key Z
        +100 press A
        +15 release A
        +30 press D
        +15 release D
        +60 key Z
        +80 key V
        +100 key V
        +60 press H
        +60 release H
        +40 press S
        +150 release S
        +30 press S
        +100 release S
        +40 key L
        """;

    private const int DriverFrames = 1700;
    private const int WatcherFrames = 1900;

    [Fact]
    public async Task a_watcher_sees_the_drivers_car_follow_the_drive_through_the_service_one_game_starts()
    {
        using var folder = new TempFolder();
        using var games = new GameProcesses();
        int port = GameProcesses.FreeUdpPort();
        await DriveAndWatch(games, folder.Path, new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = $"127.0.0.1:{port}" }, [], port);
    }

    [Fact]
    public async Task a_watcher_sees_the_drivers_car_follow_the_drive_through_the_standalone_service()
    {
        using var folder = new TempFolder();
        using var games = new GameProcesses();
        var service = games.StartService(["--bind", "127.0.0.1", "--port", "0"], Bound + TimeSpan.FromSeconds(30));
        var portLine = new TaskCompletionSource<int>();
        service.LineWritten += line =>
        {
            var m = Regex.Match(line, @"^room service on 127\.0\.0\.1:(\d+)$");
            if (m.Success) portLine.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        if (Regex.Match(service.Output, @"room service on 127\.0\.0\.1:(\d+)") is { Success: true } early) portLine.TrySetResult(int.Parse(early.Groups[1].Value));
        int port = await portLine.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        // The games must use that service, not start their own: the variable points nowhere. The watcher
        // loses a twentieth of the stream datagrams that reach it, as a lossy network would.
        await DriveAndWatch(games, folder.Path, new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = null }, ["--server", $"127.0.0.1:{port}"], port, WatcherLoss);
    }

    /// <summary>The share of arriving stream datagrams the watcher loses in the run through the standalone service.</summary>
    private const double WatcherLoss = 0.05;

    private static async Task DriveAndWatch(GameProcesses games, string root, Dictionary<string, string?> environment, string[] extra, int port, double watcherLoss = 0)
    {
        var driverFolder = Path.Combine(root, "driver");
        var watcherFolder = Path.Combine(root, "watcher");
        Directory.CreateDirectory(driverFolder);
        Directory.CreateDirectory(watcherFolder);
        File.WriteAllText(Path.Combine(driverFolder, "online-test.json"), """{ "nickname": "Driver" }""");
        File.WriteAllText(Path.Combine(watcherFolder, "online-test.json"), """{ "nickname": "Watcher" }""");
        var script = Path.Combine(driverFolder, "drive.txt");
        File.WriteAllText(script, DriveScript);

        var watcherEnvironment = new Dictionary<string, string?>(environment);
        string[] watcherExtra = extra;
        if (watcherLoss > 0)
        {
            watcherEnvironment[RoomClient.StreamLossVariable] = watcherLoss.ToString(System.Globalization.CultureInfo.InvariantCulture);
            watcherExtra = [.. extra, "--dev"];
        }
        var watcher = games.StartGame("watcher", watcherFolder, ["--headless", "--scene", "online-test", "--frames", $"{WatcherFrames}", .. watcherExtra], watcherEnvironment, Bound);
        var driver = games.StartGame("driver", driverFolder, ["--headless", "--scene", "online-test", "--frames", $"{DriverFrames}", "--input-script", script, .. extra], environment, Bound);
        using var stop = new CancellationTokenSource();
        var spoofer = Task.Run(() => Spoofer.Run(port, Path.Combine(watcherFolder, "online-trace.jsonl"), stop.Token));
        var codes = await Task.WhenAll(driver.Ended, watcher.Ended);
        stop.Cancel();
        var spoofed = await spoofer;
        Assert.False(driver.TimedOut || watcher.TimedOut, $"a game ran past {Bound.TotalSeconds} s");
        Assert.True(codes[0] == 0, driver.Output);
        Assert.True(codes[1] == 0, watcher.Output);

        // The bench figures of this run: each game's car stream bytes a second.
        foreach (var (name, folder) in new[] { ("driver", driverFolder), ("watcher", watcherFolder) })
            foreach (var line in File.ReadLines(Path.Combine(folder, "citydrive.log")).Where(l => l.Contains("Online trace:", StringComparison.Ordinal)))
                TestContext.Current.TestOutputHelper?.WriteLine($"{name}: {line}");
        var drove = OnlineTraceFile.Read(Path.Combine(driverFolder, "online-trace.jsonl"));
        var watched = OnlineTraceFile.Read(Path.Combine(watcherFolder, "online-trace.jsonl"));
        var own = drove.Own();
        var copy = watched.CopyOf(drove.Me);
        Assert.NotEmpty(own);
        Assert.True(copy.Length > 100, $"the watcher saw {copy.Length} frames of player {drove.Me}'s car; cars seen: "
            + string.Join(", ", watched.Samples.SelectMany(s => s.Cars).Select(c => $"{c.Name} of {c.Owner}").Distinct()) + "\n" + watcher.Output[^Math.Min(3000, watcher.Output.Length)..]);
        Assert.True(spoofed > 20, $"the spoofing client sent only {spoofed} updates and calls");

        // Renamed after the driver and tagged with its nickname.
        Assert.EndsWith("_Driver", copy[^1].Car.Name);
        Assert.Equal("Driver", copy[^1].Car.Tag);
        if (watcherLoss > 0)
            Assert.True(watcher.Output.Contains("stream datagrams are thrown away", StringComparison.Ordinal), "the watcher did not lose streams:\n" + watcher.Output[^Math.Min(2000, watcher.Output.Length)..]);
        Follows(own, copy, watcherLoss);
        WheelsTurnAndSteer(copy);
        ShowsEveryChange(own, copy);
    }

    /// <summary>
    /// At every fresh sample after its first second the copy is within the 5 m jump distance plus half a
    /// second of travel of the driver's car at the same service time; stale less than a fifth of the drive.
    /// </summary>
    private static void Follows((double Time, Car Car)[] own, (double Time, Car Car)[] copy, double lossShare)
    {
        var moving = own.Where(s => s.Car.Speed > 1f).ToArray();
        Assert.True(moving.Length > 0, "the driver's car never moved");
        double from = moving[0].Time, to = moving[^1].Time, first = copy[0].Time;
        var during = copy.Where(s => s.Time >= from && s.Time <= to).ToArray();
        Assert.NotEmpty(during);
        var stale = during.Count(s => s.Car.Stale);
        Assert.True(stale < during.Length / 5, $"stale in {stale} of {during.Length} samples");
        var far = new List<string>();
        var distances = new List<float>();
        foreach (var (time, car) in during)
        {
            if (car.Stale || time - first < 1 || OnlineTraceFile.At(own, time) is not { } there) continue;
            var distance = Vector3.Distance(there.Position, car.Position);
            distances.Add(distance);
            // Half a second of travel at the speed the car went lately: a copy braking runs on at the old
            // speed until the next packet, and is put right only beyond the jump distance.
            var speed = own.Where(s => s.Time > time - 1 && s.Time <= time).Select(s => s.Car.Speed).DefaultIfEmpty(there.Speed).Max();
            if (distance > 5f + 0.5f * speed) far.Add($"{distance:F1} m at {time - from:F1} s ({speed * 3.6f:F0} km/h)");
        }
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{(lossShare > 0 ? $"with {lossShare:P0} of streams lost at the watcher: " : "")}follow distance mean {distances.DefaultIfEmpty(0).Average():F2} m, largest {distances.DefaultIfEmpty(0).Max():F2} m over {distances.Count} fresh samples; stale {100.0 * stale / during.Length:F1} % of {during.Length}; top speed {moving.Max(s => s.Car.Speed) * 3.6f:F0} km/h");
        Assert.True(far.Count == 0, "the copy fell behind: " + string.Join("; ", far.Take(10)));
    }

    private static void WheelsTurnAndSteer((double Time, Car Car)[] copy)
    {
        var wheels = copy.Where(s => s.Car.Wheel != null).Select(s => s.Car.Wheel!.Value).ToArray();
        Assert.NotEmpty(wheels);
        // Steering turns the axle about the vertical; rolling turns the tread about the axle.
        var steer = wheels.Select(q => Vector3.Transform(Vector3.UnitX, q)).Select(a => MathF.Atan2(-a.Z, a.X) * 180f / MathF.PI).ToArray();
        Assert.True(steer.Max() - steer.Min() > 5f, $"the copy's wheels steered only {steer.Min():F1}..{steer.Max():F1}°");
        var tread = wheels.Select(q => Vector3.Transform(Vector3.UnitZ, q)).Select(f => MathF.Round(MathF.Atan2(f.Y, f.Z) * 180f / MathF.PI)).Distinct().Count();
        Assert.True(tread > 60, $"the copy's wheels took only {tread} turning angles");
    }

    /// <summary>Each change of the driver's head, brake and reverse lamps, indicators and horn shows on the copy before the driver's next.</summary>
    private static void ShowsEveryChange((double Time, Car Car)[] own, (double Time, Car Car)[] copy)
    {
        var missed = new List<string>();
        Check("head", c => c.Head ? 1 : 0, c => c.HeadLamp > 0.5f ? 1 : 0);
        Check("brake", c => c.Brake ? 1 : 0, c => c.BrakeLamp > 0.5f ? 1 : 0);
        Check("reverse", c => c.Back ? 1 : 0, c => c.ReverseLamp > 0.5f ? 1 : 0);
        Check("indicators", c => c.Indicators, c => c.Indicators);
        Check("left indicator lamps", c => c.Indicators is 2 or 3 ? 1 : 0, c => c.LeftLamp > 0.5f ? 1 : 0);
        Check("right indicator lamps", c => c.Indicators is 1 or 3 ? 1 : 0, c => c.RightLamp > 0.5f ? 1 : 0);
        // Without a sound device nothing plays: the copy's horn flag is what its horn source follows.
        Check("horn", c => c.Horn ? 1 : 0, c => c.Horn ? 1 : 0);
        Assert.True(missed.Count == 0, "changes the copy did not show: " + string.Join("; ", missed));

        // The spoofer called Lights and HornSounds from the start: nothing showed before the driver's own change
        // (give or take two seconds: each game estimates the service's clock on its own, by pings that a
        // loaded machine answers late; the spoofer called from some twenty seconds before).
        var firstHead = own.First(s => s.Car.Head).Time - 2.0;
        var firstHorn = (own.Any(s => s.Car.Horn) ? own.First(s => s.Car.Horn).Time : own[^1].Time) - 2.0;
        Assert.DoesNotContain(copy, s => s.Time < firstHead && s.Car.Head);
        Assert.DoesNotContain(copy, s => s.Time < firstHorn && (s.Car.Horn || s.Car.HornPlaying));

        void Check(string what, Func<Car, int> driver, Func<Car, int> shown)
        {
            var changes = new List<(double Time, int Value)>();
            foreach (var (time, car) in own)
                if (changes.Count == 0 || changes[^1].Value != driver(car)) changes.Add((time, driver(car)));
            // The scripted drive always switches the lamps and brakes; on a loaded machine its later steps
            // (reversing, the indicators, the horn) can fall past the bounded run, and then there is nothing
            // of that kind to compare.
            if (changes.Count <= 1)
            {
                Assert.True(what is not ("head" or "brake"), $"the drive made no {what} change");
                return;
            }
            for (int i = 1; i < changes.Count; i++)
            {
                var (time, value) = changes[i];
                var next = i + 1 < changes.Count ? changes[i + 1].Time : time + 3;
                // A state the driver held for a moment only (the brake as reverse engages) is no change to show.
                if (next - time < 0.5) continue;
                // Each game ends its own bounded run: a change after the watcher's last picture is not there to compare.
                if (time + 0.5 > copy[^1].Time) continue;
                if (!copy.Any(s => s.Time >= time && s.Time < next && shown(s.Car) == value))
                    missed.Add($"{what} {value} at {time - changes[0].Time:F1} s");
            }
        }
    }
}
