/*
 * Turns a game's trace, one JSON object per line, into typed samples that the online tests compare
 * between two games. `Read` parses the lines in file order through `ReadCar`; `Own` and `CopyOf`
 * then flatten the samples into a track of time and car pairs, split by the `Remote` flag. A test
 * takes `Me` from the driver's trace and passes it to `CopyOf` on the watcher's, then uses `At` to
 * find where the driver's car was at the time of a watcher's frame. That comparison relies on both
 * traces giving their times on the service's clock.
 */
using System.Numerics;
using System.Text.Json;

namespace CityDrive.Smoke.online;

/// <summary>A game's online-trace.jsonl read back: per frame the service time and every car it saw.</summary>
public sealed class OnlineTraceFile
{
    /// <summary>
    /// `ShowsEveryChange` compares the driver's switch flags (`Head`, `Brake`, `Back`) with the
    /// lamp levels on the copy, where above 0.5 counts as lit. `Indicators` is 1 for right, 2 for
    /// left and 3 for both.
    /// </summary>
    public sealed record Car(
        string Name, int Owner, bool Remote, Vector3 Position, float Speed, bool Stale,
        bool Head, bool Brake, bool Back, int Indicators, bool Horn, bool HornPlaying, string? Tag,
        float HeadLamp, float BrakeLamp, float ReverseLamp, float LeftLamp, float RightLamp, Quaternion? Wheel, float Yaw = 0f, LightBar? Bar = null);

    /// <summary>A police car's light bar: its switch's flags, the siren sounding, the flares lit.</summary>
    public sealed record LightBar(bool On, bool Sound, bool Playing, int Lit);

    public sealed record Sample(double Time, int Me, Car[] Cars, int Frame = 0);

    public required Sample[] Samples { get; init; }

    /// <summary>
    /// Taken from the last sample, so a number that changed during the run resolves to its final
    /// value; 0 when nothing was read.
    /// </summary>
    public int Me => Samples.Length > 0 ? Samples[^1].Me : 0;

    public static OnlineTraceFile Read(string path)
    {
        var samples = new List<Sample>();
        // The game may still be writing it.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var text = new StreamReader(file);
        while (text.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            JsonElement root;
            try
            {
                root = JsonDocument.Parse(line).RootElement;
            }
            catch (JsonException)
            {
                // The last line of a game that was killed may be cut short.
                continue;
            }
            // Outside the try on purpose of strictness: a line that parses but lacks `cars`, `t`
            // or `me` throws and fails the read instead of being skipped.
            var cars = root.GetProperty("cars").EnumerateArray().Select(ReadCar).ToArray();
            samples.Add(new Sample(root.GetProperty("t").GetDouble(), root.GetProperty("me").GetInt32(), cars,
                root.TryGetProperty("frame", out var frame) ? frame.GetInt32() : 0));
        }
        return new OnlineTraceFile { Samples = [.. samples] };
    }

    private static Car ReadCar(JsonElement c)
    {
        // A missing property reads as false, as does any value other than a JSON true.
        static bool Flag(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
        var p = c.GetProperty("p");
        var lamps = c.GetProperty("lamps");
        Quaternion? wheel = null;
        // Stays null without a `wheel` entry, and `WheelsTurnAndSteer` leaves such frames out.
        if (c.TryGetProperty("wheel", out var q))
            wheel = new Quaternion(q[0].GetSingle(), q[1].GetSingle(), q[2].GetSingle(), q[3].GetSingle());
        return new Car(
            c.GetProperty("name").GetString() ?? "", c.GetProperty("owner").GetInt32(), Flag(c, "remote"),
            new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()), c.GetProperty("speed").GetSingle(), Flag(c, "stale"),
            Flag(c, "head"), Flag(c, "brake"), Flag(c, "back"), c.TryGetProperty("ind", out var ind) ? ind.GetInt32() : 0, Flag(c, "horn"),
            Flag(c, "hornPlaying"), c.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String ? tag.GetString() : null,
            lamps.GetProperty("head").GetSingle(), lamps.GetProperty("brake").GetSingle(), lamps.GetProperty("reverse").GetSingle(),
            lamps.GetProperty("left").GetSingle(), lamps.GetProperty("right").GetSingle(), wheel,
            c.TryGetProperty("yaw", out var yaw) ? yaw.GetSingle() : 0f,
            c.TryGetProperty("bar", out var bar) ? new LightBar(Flag(bar, "on"), Flag(bar, "sound"), Flag(bar, "playing"), bar.GetProperty("lit").GetInt32()) : null);
    }

    /// <summary>This game's own car, frame by frame.</summary>
    public (double Time, Car Car)[] Own() =>
        [.. Samples.SelectMany(s => s.Cars.Where(c => !c.Remote).Select(c => (s.Time, c)))];

    /// <summary>The copy of <paramref name="owner"/>'s car, frame by frame.</summary>
    public (double Time, Car Car)[] CopyOf(int owner) =>
        [.. Samples.SelectMany(s => s.Cars.Where(c => c.Remote && c.Owner == owner).Select(c => (s.Time, c)))];

    /// <summary>The own car's position at service time <paramref name="time"/>, between the two frames round it.</summary>
    public static (Vector3 Position, float Speed)? At((double Time, Car Car)[] track, double time)
    {
        // Needs a track in ascending time. The result is -1 when `time` is past the last frame and
        // 0 when no frame comes before it; both give null, so positions are never extrapolated.
        int hi = Array.FindIndex(track, s => s.Time >= time);
        if (hi <= 0) return null;
        var (t0, a) = track[hi - 1];
        var (t1, b) = track[hi];
        // With frames at 10.0 and 10.1, a time of 10.025 gives 0.25, a quarter of the way from `a`
        // to `b`.
        var f = t1 > t0 ? (float)((time - t0) / (t1 - t0)) : 0f;
        return (Vector3.Lerp(a.Position, b.Position, f), MathF.Max(a.Speed, b.Speed));
    }
}
