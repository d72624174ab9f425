using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// The first playable trip in a real window, from the keys a player would press: launch, menu, a walk
/// round the parked car to its driver's door, in by E, 500 m down the boulevard, lights and hazard
/// lights, out by E; then the game started again on the same save. Pictures of the street, the driving
/// display and the car are taken on the way (kept in CITYDRIVE_SMOKE_PICTURES when that is set).
/// </summary>
public class GameTripTests
{
    // Frames of 1/60 s (a replay steps evenly). The menu comes after about two seconds; a first start
    // goes through the privacy panel and the menu's tutorial, and the game scene is up well before frame
    // 1000, where the trip starts (the restart, on the same save, goes straight to Play). Turns are 1.6° a frame on the arrow keys (2° at
    // the kit's standard aim, times 0.8 for the default sensitivity setting the game scene applies), so a
    // quarter turn takes 56 frames; the walk is about 20 m; the pull-out, the lane and the 500 m were
    // measured on this city and this car.
    private const string Trip = """
        0 draw 10
        240 click @Accept Button
        +30 click @Tutorial Next
        +30 click @Settings Button
        +40 click @Close
        +30 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        1000 shot street.png
        +0 press Left
        +56 release Left
        +1 press W
        +100 release W
        +20 press Right
        +56 release Right
        +1 press W
        +100 release W
        +20 press Right
        +56 release Right
        +1 press W
        +105 release W
        +30 key E
        +120 press S
        +70 release S
        +1 press W
        +30 release W
        +20 press W
        +5 press A
        +35 release W
        +110 release A
        +1 press D
        +170 release D
        +1 press W
        +240 press D
        +10 release D
        +400 shot display.png
        +524 release W
        +0 press S
        +400 release S
        +20 key L
        +20 key V
        +20 key C
        +20 key C
        +60 shot car.png
        +10 key V
        +20 key Z
        +20 key X
        +20 key X
        +20 key E
        +240 shot out.png
        """;

    private const int TripFrames = 4175;

    private const string Restart = """
        0 draw 10
        220 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        740 shot restart.png
        """;

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(6);

    private static Result Play(TempFolder temp, string script, int frames)
    {
        File.WriteAllText(temp.File("trip.script"), script);
        var result = GameProcess.Run(new[]
        {
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: Limit);
        return new Result(result, SavedFloats(temp.File("data")), SavedInts(temp.File("data")));
    }

    private sealed record Result(GameProcess.Result Process, Dictionary<string, float> Floats, Dictionary<string, int> Ints);

    private static JsonElement Document(string folder, out JsonDocument owner)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        owner = JsonDocument.Parse(file.RootElement.GetProperty("values").GetProperty("save.vx").GetProperty("value").GetString()!);
        return owner.RootElement;
    }

    private static Dictionary<string, float> SavedFloats(string folder)
    {
        var root = Document(folder, out var owner);
        using (owner)
            return root.GetProperty("floats").EnumerateArray().ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetSingle());
    }

    private static Dictionary<string, int> SavedInts(string folder)
    {
        var root = Document(folder, out var owner);
        using (owner)
            return root.GetProperty("integers").EnumerateArray().ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetInt32());
    }

    private static PngImage Picture(TempFolder temp, string name)
    {
        var path = temp.File(name);
        Assert.True(File.Exists(path), name + " was not taken");
        var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }
        return PngImage.Read(path);
    }

    [Fact]
    public void A_player_walks_to_the_car_drives_500_m_down_the_boulevard_gets_out_and_finds_it_all_as_saved_after_a_restart()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();

        var trip = Play(temp, Trip, TripFrames);
        Assert.True(trip.Process.ExitCode == 0, trip.Process.All);
        Assert.Contains("Current car changed: car_hatch", trip.Process.Output);
        Assert.Equal(0, trip.Ints["player_in_car"]);
        Assert.InRange(trip.Floats["total_distance_passed"], 0.49f, 0.51f);
        Assert.InRange(trip.Floats["pedometer"], 17f, 24f);

        // The street from the sidewalk: sky above, the city's many colours.
        var street = Picture(temp, "street.png");
        var sky = street.Average(560, 5, 720, 30);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"no sky over the street: {sky}");
        Assert.True(street.DistinctColors() > 2000, "the street is not drawn");
        // Driving: the view down the boulevard under the driving display.
        Assert.True(Picture(temp, "display.png").DistinctColors() > 2000, "the drive is not drawn");
        Assert.True(Picture(temp, "car.png").DistinctColors() > 2000, "the car is not drawn");
        Assert.True(Picture(temp, "out.png").DistinctColors() > 2000, "the walk back is not drawn");

        // A new start on the same save: on foot, the same car, the figures as they were left.
        var again = Play(temp, Restart, 760);
        Assert.True(again.Process.ExitCode == 0, again.Process.All);
        Assert.DoesNotContain("Current car changed", again.Process.Output);
        Assert.Equal(0, again.Ints["player_in_car"]);
        Assert.Contains("{\"key\":\"player_car\",\"value\":\"car_hatch\"}", File.ReadAllText(temp.File("data/preferences.json")).Replace("\\\"", "\""));
        Assert.Equal(trip.Floats["total_distance_passed"], again.Floats["total_distance_passed"], 4);
        // The player comes down onto the sidewalk at the start: the pedometer counts that drop too.
        Assert.InRange(again.Floats["pedometer"] - trip.Floats["pedometer"], 0f, 0.5f);
        Assert.True(Picture(temp, "restart.png").DistinctColors() > 2000, "the restarted game is not drawn");
    }
}
