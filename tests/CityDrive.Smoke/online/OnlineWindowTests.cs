using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Testing;
using Car = CityDrive.Smoke.online.OnlineTraceFile.Car;

namespace CityDrive.Smoke.online;

/// <summary>
/// Two games in one room with windows where the test needs to see or to tap. A window under the test
/// display draws a frame a second or slower on a loaded machine, so nothing here waits on frame counts:
/// the harness starts the driver once the watcher is in the room and ends both, by id, as soon as the
/// traces show what it came for, or at the bound.
/// </summary>
public sealed class OnlineWindowTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(180);

    /// <summary>Farthest the driver's car may stand from the watcher's for its tag to count as readable.</summary>
    private const float Readable = 30f;

    // Lights on, a short pull away, a stop, the left indicator: the car stands a few metres on, lit.
    private const string ShortDrive = """
        30 key L
        +30 press W
        +45 release W
        +1 press S
        +60 release S
        +20 key Z
        """;

    [Fact]
    public async Task the_watchers_window_shows_the_drivers_car_in_the_street_with_its_tag_and_lamps()
    {
        if (!GameProcesses.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var folder = new TempFolder();
        using var games = new GameProcesses();
        var environment = new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = $"127.0.0.1:{GameProcesses.FreeUdpPort()}" };
        var watcherFolder = Player(folder.Path, "Watcher", null);
        var driverFolder = Player(folder.Path, "Driver", null);
        // A picture every fourth frame: whichever comes when the driver's car stands lit is the one looked at.
        var shots = Path.Combine(watcherFolder, "shots.txt");
        File.WriteAllLines(shots, Enumerable.Range(1, 500).Select(i => $"{i * 4} shot shot-{i * 4:D4}.png"));
        var started = DateTime.UtcNow;
        var watcher = games.StartGame("watcher", watcherFolder, ["--scene", "online-test", "--frames", "100000", "--input-script", shots], environment, Bound);
        await InRoom(watcherFolder, watcher, started);
        var script = Path.Combine(driverFolder, "drive.txt");
        File.WriteAllText(script, ShortDrive);
        var driver = games.StartGame("driver", driverFolder, ["--headless", "--scene", "online-test", "--input-script", script], environment, Bound);

        string? picture = null;
        (int Frame, Car Own, Car Copy)? seen = null;
        while (DateTime.UtcNow - started < Bound && !watcher.Ended.IsCompleted && !driver.Ended.IsCompleted)
        {
            await Task.Delay(2000, TestContext.Current.CancellationToken);
            var drove = TraceOf(driverFolder);
            // The drive is over once the driver's car shows its left indicator and stands.
            if (drove == null || !drove.Own().Any(s => s.Car.Indicators == 2 && s.Car.Speed < 0.3f)) continue;
            var watched = TraceOf(watcherFolder);
            if (watched == null) continue;
            foreach (var sample in watched.Samples.Reverse())
            {
                if (InView(sample, drove.Me) is not { } pair) continue;
                var name = $"shot-{(sample.Frame + 3) / 4 * 4:D4}.png";
                var path = Path.Combine(watcherFolder, name);
                if (!watcher.Output.Contains("Screenshot saved to " + path, StringComparison.Ordinal)) continue;
                picture = path;
                seen = (sample.Frame, pair.Own, pair.Copy);
                break;
            }
            if (picture != null) break;
        }
        var tail = watcher.Output[^Math.Min(3000, watcher.Output.Length)..];
        Assert.True(picture != null, $"no picture of the driver's car standing lit within {Readable} m in {(DateTime.UtcNow - started).TotalSeconds:F0} s\n{tail}");
        var (frame, own, copy) = seen!.Value;
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{Path.GetFileName(picture)} (frame {frame}, {(DateTime.UtcNow - started).TotalSeconds:F0} s): the copy \"{copy.Tag}\" {Vector3.Distance(own.Position, copy.Position):F1} m from the watcher's car, head lamp {copy.HeadLamp:F2}, left {copy.LeftLamp:F2}");
        Keep(picture, "online-window-tag.png");
        Assert.True(PngImage.Read(picture).DistinctColors() > 500, "the picture is nearly blank");
        Assert.Equal("Driver", copy.Tag);
    }

    [Fact]
    public async Task the_police_drivers_siren_switch_lights_and_sounds_the_watchers_copy_and_puts_it_out()
    {
        if (!GameProcesses.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var folder = new TempFolder();
        using var games = new GameProcesses();
        var environment = new Dictionary<string, string?> { ["CITYDRIVE_SERVER"] = $"127.0.0.1:{GameProcesses.FreeUdpPort()}" };
        var watcherFolder = Player(folder.Path, "Watcher", null);
        var driverFolder = Player(folder.Path, "Driver", CarDesigns.Police);
        var started = DateTime.UtcNow;
        var watcher = games.StartGame("watcher", watcherFolder, ["--headless", "--scene", "online-test"], environment, Bound);
        await InRoom(watcherFolder, watcher, started);
        // The driving display's siren switch, tapped as a finger would: on, a picture of the driver's own view, off.
        var script = Path.Combine(driverFolder, "siren.txt");
        File.WriteAllText(script, "20 click @Siren\n+6 shot siren-on.png\n+12 click @Siren\n");
        var driver = games.StartGame("driver", driverFolder, ["--scene", "online-test", "--frames", "100000", "--input-script", script], environment, Bound);

        OnlineTraceFile? drove = null, watched = null;
        bool Done() => drove != null && watched != null && SirenChanges(drove.Own()).Count >= 2
            && watched.CopyOf(drove.Me) is { Length: > 0 } copy && copy[^1].Time > SirenChanges(drove.Own())[1].Time + 1.0;
        while (DateTime.UtcNow - started < Bound && !watcher.Ended.IsCompleted && !driver.Ended.IsCompleted)
        {
            await Task.Delay(2000, TestContext.Current.CancellationToken);
            drove = TraceOf(driverFolder);
            watched = TraceOf(watcherFolder);
            if (Done()) break;
        }
        var tail = driver.Output[^Math.Min(3000, driver.Output.Length)..];
        Assert.True(drove != null && watched != null, "no traces\n" + tail);
        var changes = SirenChanges(drove!.Own());
        Assert.True(changes.Count >= 2, $"the driver's siren changed {changes.Count} times in {(DateTime.UtcNow - started).TotalSeconds:F0} s\n{tail}");
        Assert.True(Done(), "the watcher's trace ends before a second after the siren went off");
        var (on, off) = (changes[0].Time, changes[1].Time);
        var copy = watched!.CopyOf(drove.Me);
        var bars = copy.Where(s => s.Car.Bar != null).ToArray();
        Assert.NotEmpty(bars);
        // Between the two switches the copy's bar blinks and its siren sounds; a second after the
        // second one it is dark and silent. Each game reads the service clock on its own: a second's slack.
        var during = bars.Where(s => s.Time > on + 1.0 && s.Time < off).ToArray();
        Assert.NotEmpty(during);
        Assert.All(during, s => Assert.True(s.Car.Bar!.On && s.Car.Bar.Sound, $"at {s.Time - on:F1} s the copy's bar was {s.Car.Bar}"));
        Assert.Contains(during, s => s.Car.Bar!.Lit > 0);
        var after = bars.Where(s => s.Time > off + 1.0).ToArray();
        Assert.NotEmpty(after);
        Assert.All(after, s => Assert.True(s.Car.Bar is { On: false, Sound: false, Lit: 0 }, $"at {s.Time - off:F1} s after off the copy's bar was {s.Car.Bar}"));
        Assert.DoesNotContain(bars, s => s.Time < on - 1.0 && (s.Car.Bar!.On || s.Car.Bar.Sound));
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"siren on at {on - drove.Own()[0].Time:F1} s, off {off - on:F1} s later; the copy's bar lit in {during.Count(s => s.Car.Bar!.Lit > 0)} of {during.Length} samples, "
            + $"its siren source playing in {during.Count(s => s.Car.Bar!.Playing)}; the driver's own source playing in {drove.Own().Count(s => s.Car.Bar?.Playing == true)} samples");
        var picture = Path.Combine(driverFolder, "siren-on.png");
        if (File.Exists(picture)) Keep(picture, "online-window-siren-on.png");
    }

    private static string Player(string root, string nickname, string? car)
    {
        var dataFolder = Path.Combine(root, nickname);
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "online-test.json"),
            car == null ? $$"""{ "nickname": "{{nickname}}" }""" : $$"""{ "nickname": "{{nickname}}", "car": "{{car}}" }""");
        return dataFolder;
    }

    private static async Task InRoom(string dataFolder, GameProcesses.Run game, DateTime started)
    {
        while (TraceOf(dataFolder) is not { Samples.Length: > 0 })
        {
            Assert.False(game.Ended.IsCompleted, $"{game.Name} ended before joining a room\n{game.Output}");
            Assert.True(DateTime.UtcNow - started < Bound / 2, $"{game.Name} was not in a room after {Bound.TotalSeconds / 2} s\n{game.Output}");
            await Task.Delay(1000, TestContext.Current.CancellationToken);
        }
    }

    private static OnlineTraceFile? TraceOf(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "online-trace.jsonl");
        return File.Exists(path) ? OnlineTraceFile.Read(path) : null;
    }

    /// <summary>The watcher's car and the copy of the driver's, when the copy is fresh, lit, tagged and near enough, not behind.</summary>
    private static (Car Own, Car Copy)? InView(OnlineTraceFile.Sample sample, int driver)
    {
        var own = sample.Cars.FirstOrDefault(c => !c.Remote);
        var copy = sample.Cars.FirstOrDefault(c => c.Remote && c.Owner == driver);
        if (own == null || copy == null || copy.Stale || copy.Tag == null || copy.HeadLamp < 0.5f) return null;
        var yaw = own.Yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var to = copy.Position - own.Position;
        // The camera rides behind the watcher's car: a car beside it or ahead is in the picture.
        return to.Length() < Readable && Vector3.Dot(to, forward) > -1f ? (own, copy) : null;
    }

    private static List<(double Time, bool On)> SirenChanges((double Time, Car Car)[] own)
    {
        var changes = new List<(double Time, bool On)>();
        bool last = false;
        foreach (var (time, car) in own)
        {
            var on = car.Bar is { On: true, Sound: true };
            if (on != last) changes.Add((time, on));
            last = on;
        }
        return changes;
    }

    private static void Keep(string path, string name)
    {
        var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, name), overwrite: true);
    }
}
