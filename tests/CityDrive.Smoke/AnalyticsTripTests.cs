using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// The analytics file after a scripted run in a real window, in a development run with the random
/// source seeded and the city's traffic and pedestrians at zero: the taxi from its zone to its drop-off
/// by the F6 jumps, then the F8 site tour (a refuel at the pump, the radio on and off with R, a test
/// bollard, a money pickup, a speed camera, a test pedestrian, the connect request).
/// </summary>
public class AnalyticsTripTests
{
    private const string Trip = """
        0 draw 10
        240 click @Accept Button
        +30 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        930 key F6
        +30 key F6
        +20 key F6
        +20 key F6
        +20 key F6
        +100 click @Start Button
        +60 key F6
        +700 key F6
        +120 click @Close Button
        +60 key F8
        +200 key R
        +40 key R
        +30 key F8
        +40 draw 1
        +1 shot prop.png
        +1 draw 10
        +60 key F8
        +40 key F8
        +80 key F8
        +40 draw 1
        +1 shot pedestrian.png
        +1 draw 10
        +60 key F8
        +20 draw 1
        """;

    // No menu tutorial, and no passing traffic or pedestrians to meet on the way.
    private const string Save = """{ "version": 1, "values": { "save.vx": { "type": "string", "value": "{\"integers\":[{\"key\":\"tutorial_main_menu\",\"value\":1}],\"floats\":[{\"key\":\"traffic_dencity\",\"value\":0}]}" } } }""";

    [Fact]
    public void A_run_through_the_city_leaves_each_event_once_in_the_analytics_file_in_the_order_played()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        Directory.CreateDirectory(temp.File("data"));
        File.WriteAllText(temp.File("data/preferences.json"), Save);
        var result = GameProcess.Run(new[]
        {
            "--dev", "--seed", "7", "--frames", "2690", "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(4));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("no active interface element", result.All);
        foreach (var stop in new[] { "gas station", "prop", "pickup", "speed camera", "pedestrian", "connect request" })
            Assert.Contains("Debug site: " + stop, result.All);

        var events = File.ReadAllLines(temp.File("data/analytics.jsonl")).Select(Event).ToArray();
        const string taxi = "mission=mission_taxi car=car_hatch";
        Assert.Equal(
        [
            "mission_start_firstly " + taxi,
            "mission_completed " + taxi,
            "mission_finished " + taxi,
            "car_refuel type=GAS_STATION online=False",
            "music_on car=car_hatch",
            "music_off car=car_hatch",
            "object_destroyed object=Test Bollard",
            "world_item_picked_up item=MoneyPickup",
            "speed_camera_triggered id=speed_camera_02 completed=True",
            "citizen_dead",
            "online_free_ride_started car=car_hatch",
            "mission_start_firstly mission=online_free_ride car=car_hatch",
        ], events);
        var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
        foreach (var name in new[] { "prop.png", "pedestrian.png" })
        {
            Assert.True(File.Exists(temp.File(name)), name + " was not taken");
            if (string.IsNullOrEmpty(keep)) continue;
            Directory.CreateDirectory(keep);
            File.Copy(temp.File(name), Path.Combine(keep, "analytics-" + name), overwrite: true);
        }
    }

    // One line of the file: the event and its parameters in order, without the time.
    private static string Event(string line)
    {
        using var json = JsonDocument.Parse(line);
        var text = json.RootElement.GetProperty("event").GetString()!;
        if (json.RootElement.TryGetProperty("parameters", out var parameters))
            foreach (var p in parameters.EnumerateObject())
                text += " " + p.Name + "=" + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.ValueKind == JsonValueKind.True ? "True" : p.Value.ValueKind == JsonValueKind.False ? "False" : p.Value.GetRawText());
        return text;
    }
}
