namespace CityDrive.Smoke;

/// <summary>
/// The menus and maps as a first-time player meets them, in a real window with the development tools
/// on: the privacy panel, the menu's tutorial and settings, a locked car and back, the mode panel, the
/// loading scene, the game with its minimap and tutorial, the full map dragged and zoomed with its hint,
/// the debug panel, the pause, and the way back to the menu. The pictures are kept in
/// CITYDRIVE_SMOKE_PICTURES when that is set.
/// </summary>
public class MenuTripTests
{
    private const string Trip = """
        0 draw 5
        240 shot menu-privacy.png
        +0 click @Accept Button
        +30 shot menu-tutorial.png
        +0 click @Tutorial Next
        +30 click @Settings Button
        +40 shot settings.png
        +0 click @Close
        +30 click @Play Button
        +30 click @Back Button
        +30 click @Car 2
        +40 shot menu-locked.png
        +0 click @Car 1
        +40 shot menu.png
        +0 click @Play Button
        +30 click @Free Ride
        +10 shot modes.png
        +10 click @Start Button
        +40 shot loading.png
        +400 shot minimap.png
        +0 click @Debug Render Tab
        +20 shot debug.png
        +0 click @Debug Render Tab
        +10 key M
        +30 drag 640 360 120 60 20
        +10 wheel 2 640 360
        +40 shot fullmap.png
        +0 click @Hint Close
        +20 key M
        +30 key Escape
        +40 shot pause.png
        +0 key Escape
        +30 key Escape
        +20 click @Main Menu Button
        +20 click @Leave Yes
        +420 shot menu-back.png
        """;

    private static readonly string[] Pictures =
        ["menu-privacy.png", "menu-tutorial.png", "settings.png", "menu-locked.png", "menu.png", "modes.png", "loading.png", "minimap.png", "debug.png", "fullmap.png", "pause.png", "menu-back.png"];

    [Fact]
    public void a_first_player_goes_from_the_privacy_panel_through_the_menu_maps_and_pause_and_back_to_the_menu()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        var result = GameProcess.Run(new[]
        {
            "--frames", "1800", "--data-dir", temp.File("data"), "--width", "1280", "--height", "720",
            "--input-script", temp.File("trip.script"), "--dev",
        }, timeout: TimeSpan.FromMinutes(8));

        Assert.True(result.ExitCode == 0, result.All);
        var loads = result.Output.Split('\n').Where(l => l.Contains("Loading scene ")).ToList();
        Assert.True(loads.Count >= 3, "the menu, the game and the menu again were not all loaded:\n" + result.All);
        Assert.Contains("(main-menu)", loads[0]);
        Assert.Contains("(game)", loads[1]);
        Assert.Contains("(main-menu)", loads[2]);
        Assert.DoesNotContain("no active interface element", result.Output);
        var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
        foreach (var name in Pictures)
        {
            Assert.True(File.Exists(temp.File(name)), name + " was not taken");
            Assert.True(PngImage.Read(temp.File(name)).DistinctColors() > 300, name + " is nearly blank");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(temp.File(name), Path.Combine(keep, name), overwrite: true);
            }
        }
        // The menu shows the stored car, the one chosen back after the locked one.
        var prefs = File.ReadAllText(temp.File("data/preferences.json")).Replace("\\\"", "\"");
        Assert.Contains("{\"key\":\"player_car\",\"value\":\"car_hatch\"}", prefs);
        Assert.Contains("\"privacy_policy\"", prefs);
    }
}
