using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace CityDrive.Smoke;

/// <summary>
/// The police pursuit in a real window: launch, menu, the game scene; then, in a development run with
/// the random source seeded, F6 seats the player, F9 sets the car down in the pursuit's start zone, the
/// start button, the intro filmed by the countdown camera, F9 to the mission place, the first-chase hint
/// closed, and F9 to let the ram driver chase the suspect until it is wrecked; the pursuit camera, the
/// final panel and its exit button. The chase is driven by physics among the city's traffic, so the
/// wreck comes when it comes: the script takes a picture every second and a half of the chase, and the
/// one taken under the pursuit camera is picked by the frame the wreck is logged at; the final panel
/// waits for its button, which is pressed after the latest wreck the run allows. Pictures are kept in
/// CITYDRIVE_SMOKE_PICTURES when that is set.
/// </summary>
public class PursuitTripTests
{
    private const string Approach = """
        0 draw 10
        240 click @Accept Button
        +30 click @Tutorial Next
        +30 click @Settings Button
        +40 click @Close
        +30 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        1000 key F6
        +30 key F9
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
        +20 key F9
        +90 draw 1
        +1 shot chase.png
        +1 draw 10
        +150 draw 1
        +1 shot chase2.png
        +1 draw 10
        """;

    // The ram driver is switched on at this frame (the last F9 above).
    private const int RammingFrom = 1661;

    // Frames of the chase pictures: one every 90 (under half the pursuit camera's 210) up to the latest wreck allowed.
    private const int ShotsFrom = 1990;
    private const int ShotEvery = 90;
    private const int LatestWreck = RammingFrom + 50 * 60;

    // The pursuit camera films the wreck for 3.5 s, then the final panel shows until its button.
    private const int CameraFrames = 210;
    private const int FinalFrame = LatestWreck + CameraFrames + 60;

    [Fact]
    public void A_player_chases_the_suspect_from_the_zone_to_the_wreck_and_gets_the_own_car_back()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        var script = new StringBuilder(Approach).Append('\n');
        var shots = new List<int>();
        for (var f = ShotsFrom; f <= LatestWreck + CameraFrames; f += ShotEvery)
        {
            script.Append(f).Append(" draw 1\n+1 shot ram-").Append(f + 1).Append(".png\n+1 draw 10\n");
            shots.Add(f + 1);
        }
        script.Append(FinalFrame).Append(" draw 1\n+1 shot final.png\n+1 draw 10\n+30 click @Pursuit Exit\n+150 draw 1\n+1 shot back.png\n");
        File.WriteAllText(temp.File("trip.script"), script.ToString());
        // The chase is physics among seeded traffic: a seed picks one chase, and the ram driver is a
        // development aid, not a pursuit driver that gets out of every park. Seeds 1, 2 and 4 end in a wreck
        // well inside the allowance on this city; 7 loses the suspect among the park's trees.
        var result = GameProcess.Run(new[]
        {
            "--dev", "--seed", "2", "--frames", (FinalFrame + 200).ToString(CultureInfo.InvariantCulture), "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(9));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("no active interface element", result.All);
        var steps = result.All.Split('\n').Where(l => l.Contains("Debug pursuit:")).Select(l => l[(l.IndexOf("Debug pursuit:", StringComparison.Ordinal) + 15)..].Trim()).ToArray();
        Assert.Equal(["start zone", "mission place", "ramming on"], steps[..3]);
        var wreck = Regex.Match(steps[3], @"^SUCCESS at frame (\d+)$");
        Assert.True(wreck.Success, steps[3]);
        var wreckFrame = int.Parse(wreck.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(wreckFrame <= LatestWreck, $"the suspect was wrecked at frame {wreckFrame}, {(wreckFrame - RammingFrom) / 60f:0.0} s into the ramming: later than the run waits");
        Assert.Equal(1, SavedInt(temp.File("data"), "mission_pursuit_completed"));
        // The chase picture well inside the pursuit camera's shot of the wreck.
        var underCamera = shots.First(f => f >= wreckFrame + 15 && f <= wreckFrame + CameraFrames - 15);
        File.Copy(temp.File($"ram-{underCamera}.png"), temp.File("wreck.png"));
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
