using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// The drag race and the time trial in a real window: launch, menu, the game scene; then, in a
/// development run with the random source seeded and the first-drive hints already seen, F6 seats the
/// player and sets the car down in the drag race's start zone (the seventh round), the enter dialog's
/// start, the grid under the countdown camera, the release with the gas held and an upshift on the gear
/// stick, F6 from waypoint to waypoint to the line, the finish panel's exit; then F6 on to the time
/// trial's zone, its start, F6 round its waypoints (each adds time) to the finish. Pictures are taken on
/// the way (kept in CITYDRIVE_SMOKE_PICTURES when that is set).
/// </summary>
public class RaceTripTests
{
    // F6 round the time trial: more jumps than it has waypoints; past its end they do nothing.
    private static readonly string Trip = """
        0 draw 10
        240 click @Accept Button
        +30 click @Tutorial Next
        +30 click @Settings Button
        +40 click @Close
        +30 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        1000 key F6
        +20 key F6
        +20 key F6
        +20 key F6
        +20 key F6
        +20 key F6
        +20 key F6
        +90 click @Start Button
        +480 draw 1
        +1 shot drag-grid.png
        +1 draw 10
        +420 press W
        +80 draw 1
        +1 shot drag-stick.png
        +1 drag 176 590 0 -140 6
        +8 shot drag-grade.png
        +1 draw 10
        +1 release W
        +30 key F6
        +12 key F6
        +12 key F6
        +12 key F6
        +150 draw 1
        +1 shot drag-finish.png
        +1 draw 10
        +10 click @Close Button
        +60 key F6
        +90 click @Start Button
        +900 key F6
        +20 draw 1
        +1 shot trial-time.png
        +1 draw 10
        """ + string.Concat(Enumerable.Repeat("\n+8 key F6", 180)) + "\n" + """
        +120 draw 1
        +1 shot trial-finish.png
        +1 draw 10
        +10 click @Close Button
        +60 draw 1
        +1 shot back.png
        """;

    [Fact]
    public void A_player_wins_the_drag_race_and_the_time_trial_from_their_zones_and_leaves_both()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        // The first walk and drive hints seen: nothing covers the race displays.
        Directory.CreateDirectory(temp.File("data"));
        var save = """{"integers":[{"key":"tutorial_first_walk","value":1},{"key":"tutorial_first_drive","value":1}],"strings":[],"floats":[{"key":"traffic_dencity","value":0}]}""";
        File.WriteAllText(Path.Combine(temp.File("data"), "preferences.json"),
            $$"""{ "version": 1, "values": { "save.vx": { "type": "string", "value": {{JsonSerializer.Serialize(save)}} } } }""");
        var result = GameProcess.Run(new[]
        {
            "--dev", "--seed", "7", "--frames", "5270", "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(9));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("no active interface element", result.All);
        var jumps = result.All.Split('\n').Where(l => l.Contains("Debug jump:")).Select(l => l[(l.IndexOf("Debug jump:", StringComparison.Ordinal) + 12)..].Trim()).ToArray();
        Assert.Equal("race_drag start zone", jumps[6]);
        Assert.Contains("race_drag next waypoint", jumps);
        Assert.Contains("race_time_trial start zone", jumps);
        Assert.Contains("race_time_trial next waypoint", jumps);
        var data = temp.File("data");
        Assert.Equal(1, SavedInt(data, "race_drag_completed"));
        Assert.Equal(1, SavedInt(data, "race_time_trial_completed"));
        Assert.True(SavedFloat(data, "race_drag_best_time") > 0f, "no best time stored for the drag race");
        Assert.True(SavedFloat(data, "race_time_trial_best_time") > 0f, "no best time stored for the time trial");
        foreach (var name in new[] { "drag-grid.png", "drag-stick.png", "drag-grade.png", "drag-finish.png", "trial-time.png", "trial-finish.png", "back.png" })
        {
            var path = temp.File(name);
            Assert.True(File.Exists(path), name + " was not taken");
            var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
            if (string.IsNullOrEmpty(keep)) continue;
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "race-" + name), overwrite: true);
        }
        // The finish panel's dark card lies over the middle of the street.
        var card = PngImage.Read(temp.File("drag-finish.png")).Average(470, 300, 560, 340);
        Assert.True(card.R + card.G + card.B < 150, $"drag-finish.png: no finish card in the middle ({card})");
    }

    private static JsonElement Saved(string folder, string kind)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        using var save = JsonDocument.Parse(file.RootElement.GetProperty("values").GetProperty("save.vx").GetProperty("value").GetString()!);
        return save.RootElement.GetProperty(kind).Clone();
    }

    private static int SavedInt(string folder, string key)
    {
        foreach (var e in Saved(folder, "integers").EnumerateArray())
            if (e.GetProperty("key").GetString() == key) return e.GetProperty("value").GetInt32();
        return 0;
    }

    private static float SavedFloat(string folder, string key)
    {
        foreach (var e in Saved(folder, "floats").EnumerateArray())
            if (e.GetProperty("key").GetString() == key) return e.GetProperty("value").GetSingle();
        return 0f;
    }
}
