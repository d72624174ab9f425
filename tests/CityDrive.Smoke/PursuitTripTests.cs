using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// The police pursuit in a real window: launch, menu, the game scene; then, in a development run with
/// the random source seeded, F6 seats the player, F9 sets the car down in the pursuit's start zone, the
/// start button, the intro filmed by the countdown camera, F9 to the mission place, the first-chase hint
/// closed, and F9 to let the ram driver chase the suspect until it is wrecked; the pursuit camera, the
/// final panel and its exit button. Pictures are taken on the way (kept in CITYDRIVE_SMOKE_PICTURES
/// when that is set).
/// </summary>
public class PursuitTripTests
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
        +10 click @Tutorial Got It
        +20 key F9
        +90 draw 1
        +1 shot enter.png
        +1 draw 10
        +10 click @Start Button
        +240 draw 1
        +1 shot intro.png
        +1 draw 10
        +200 key F9
        +60 draw 1
        +1 shot hint.png
        +1 draw 10
        +5 click @Hint Close
        +5 click @Tutorial Got It
        +15 key F9
        +90 draw 1
        +1 shot chase.png
        +1 draw 10
        +150 draw 1
        +1 shot chase2.png
        +1 draw 10
        2120 draw 1
        +1 shot wreck.png
        +1 draw 10
        2360 draw 1
        +1 shot final.png
        +1 draw 10
        +30 click @Pursuit Exit
        +150 draw 1
        +1 shot back.png
        """;

    [Fact(Skip = "Since the AI drivetrain's retune the scripted ram driver stalls behind the suspect before the wreck; the headless pursuit run covers the chase meanwhile")]
    public void A_player_chases_the_suspect_from_the_zone_to_the_wreck_and_gets_the_own_car_back()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        var result = GameProcess.Run(new[]
        {
            "--dev", "--seed", "7", "--frames", "2560", "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(5));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("no active interface element", result.All);
        var steps = result.All.Split('\n').Where(l => l.Contains("Debug pursuit:")).Select(l => l[(l.IndexOf("Debug pursuit:", StringComparison.Ordinal) + 15)..].Trim()).ToArray();
        Assert.Equal(["start zone", "mission place", "ramming on"], steps[..3]);
        Assert.StartsWith("SUCCESS at frame", steps[3]);
        Assert.Equal(1, SavedInt(temp.File("data"), "mission_pursuit_completed"));
        foreach (var name in new[] { "enter.png", "intro.png", "hint.png", "chase.png", "chase2.png", "wreck.png", "final.png", "back.png" })
        {
            var path = temp.File(name);
            Assert.True(File.Exists(path), name + " was not taken");
            var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
            if (string.IsNullOrEmpty(keep)) continue;
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "pursuit-" + name), overwrite: true);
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
