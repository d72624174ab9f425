using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// The taxi in a real window: launch, menu, the game scene; then, in a development run with the random
/// source seeded, F6 seats the player and sets the car down in the taxi's start zone (the fourth
/// mission round), the enter dialog's start button, F6 to the pick-up, the clients walking to the car,
/// the map, F6 to the drop-off once they sit, the finish panel closed, and F6 round to the start zone
/// again, where the lock timer shows. Pictures are taken on the way (kept in CITYDRIVE_SMOKE_PICTURES
/// when that is set).
/// </summary>
public class TaxiTripTests
{
    private const string Trip = """
        0 draw 10
        240 click @Accept Button
        +30 click @Tutorial Next
        +30 click @Settings Button
        +40 click @Close
        +30 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        1000 key F6
        +30 key F6
        +20 key F6
        +20 key F6
        +20 key F6
        +90 draw 1
        +1 shot enter.png
        +1 draw 10
        +10 click @Start Button
        +60 key F6
        +90 draw 1
        +1 shot clients.png
        +1 draw 10
        +900 key M
        +30 draw 1
        +1 shot map.png
        +1 draw 10
        +10 key M
        +30 key F6
        +120 draw 1
        +1 shot finish.png
        +1 draw 10
        +20 click @Close Button
        +30 press LeftShift
        +1 key F6
        +1 release LeftShift
        +90 draw 1
        +1 shot locked.png
        """;

    [Fact]
    public void A_player_takes_the_taxi_from_its_zone_to_the_dropoff_and_finds_it_locked_after()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        var result = GameProcess.Run(new[]
        {
            "--dev", "--seed", "7", "--frames", "2630", "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(4));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("no active interface element", result.All);
        // The start zone, then the pick-up and the drop-off as the run's open zones, then round again.
        var jumps = result.All.Split('\n').Where(l => l.Contains("Debug jump:")).Select(l => l[(l.IndexOf("Debug jump:", StringComparison.Ordinal) + 12)..].Trim()).ToArray();
        Assert.Equal("mission_taxi start zone", jumps[4]);
        Assert.Equal(["mission_taxi open zone", "mission_taxi open zone"], jumps[5..7]);
        Assert.Equal("mission_taxi start zone", jumps[^1]);
        Assert.Equal(1, SavedInt(temp.File("data"), "mission_taxi_completed"));
        foreach (var name in new[] { "enter.png", "clients.png", "map.png", "finish.png", "locked.png" })
        {
            var path = temp.File(name);
            Assert.True(File.Exists(path), name + " was not taken");
            var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
            if (string.IsNullOrEmpty(keep)) continue;
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "taxi-" + name), overwrite: true);
        }
        // The dialog's dark card lies over the middle of the street at the zone and again when locked
        // (sampled right of its title, where nothing is written on it).
        foreach (var name in new[] { "enter.png", "locked.png" })
        {
            var card = PngImage.Read(temp.File(name)).Average(600, 285, 830, 340);
            Assert.True(card.R + card.G + card.B < 150, $"{name}: no dialog card in the middle ({card})");
        }
    }

    private static int SavedInt(string folder, string key)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        using var save = JsonDocument.Parse(file.RootElement.GetProperty("values").GetProperty("save.vx").GetProperty("value").GetString()!);
        foreach (var e in save.RootElement.GetProperty("integers").EnumerateArray())
            if (e.GetProperty("key").GetString() == key) return e.GetProperty("value").GetInt32();
        return 0;
    }
}
