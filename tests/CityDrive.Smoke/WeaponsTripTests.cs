using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// The hand weapons in a real window, from the keys and clicks a player would use on the weapons-test
/// ground: the pistol's crate taken by E (looking down at it), three clicks on the fire button at the
/// glass pane and the plate behind it, then the fire button held until the weapon menu opens and the
/// pointer slid onto the empty-hand entry and released. Pictures of the armed view and of the open menu
/// are taken on the way (kept in CITYDRIVE_SMOKE_PICTURES when that is set).
/// </summary>
public class WeaponsTripTests
{
    private const string Trip = """
        40 press Down
        +14 release Down
        70 key E
        100 press Up
        +14 release Up
        130 shot armed.png
        140 click @WeaponFireButton
        +40 click @WeaponFireButton
        +40 click @WeaponFireButton
        +30 down @WeaponFireButton
        +40 move @WeaponButton0
        +20 shot menu.png
        +2 up
        +30 shot empty.png
        """;

    [Fact]
    public void A_player_takes_the_pistol_breaks_the_glass_shoots_the_plate_and_empties_the_hand_through_the_menu()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        var result = GameProcess.Run(new[]
        {
            "--scene", "weapons-test", "--frames", "420", "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(5));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Pane hit by weapon_pistol", result.All);
        Assert.Contains("Plate hit by weapon_pistol", result.All);
        Assert.Equal(1, SavedInt(temp.File("data"), "weapon_pistol_available"));
        foreach (var name in new[] { "armed.png", "menu.png", "empty.png" })
        {
            var path = temp.File(name);
            Assert.True(File.Exists(path), name + " was not taken");
            var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
            if (string.IsNullOrEmpty(keep)) continue;
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "weapons-" + name), overwrite: true);
        }
        // The held pistol fills the lower right of the view; the empty hand leaves it to the street.
        var armed = PngImage.Read(temp.File("armed.png")).Average(830, 520, 960, 700);
        var empty = PngImage.Read(temp.File("empty.png")).Average(830, 520, 960, 700);
        Assert.True(armed.R + armed.G + armed.B < empty.R + empty.G + empty.B - 120, $"armed {armed}, empty {empty}");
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
