using System.Buffers.Binary;
using System.Text.Json;

namespace CityDrive.Smoke;

/// <summary>
/// A gas station visit in a real window on the world test street, with the keys and clicks a player
/// would use: the tank drained to a quarter (8), into the car (0) and onto the station's spot (3), out
/// by E (the driver's door, then the way out), then from between the car and the pump E on the fuel cap (4),
/// E on the pistol in its holder (5), a click on Buy, the fill, a click on OK, and E on the pistol in
/// the filler to hang it back (4). Pictures of each step are taken on the way (kept in
/// CITYDRIVE_SMOKE_PICTURES when that is set).
/// </summary>
public class GasStationTripTests
{
    private const string Trip = """
        30 key Digit8
        40 key Digit0
        200 key Digit3
        260 key E
        420 key E
        560 key Digit4
        600 shot flap.png
        610 key E
        710 key Digit5
        750 shot holder.png
        760 key E
        870 shot buy.png
        880 click @Buy Button
        1000 shot filling.png
        1120 shot filled.png
        1130 click @Ok Button
        1150 key Digit4
        1190 shot inthecar.png
        1200 key E
        1310 shot hungback.png
        """;

    private static readonly string[] Pictures = ["flap.png", "holder.png", "buy.png", "filling.png", "filled.png", "inthecar.png", "hungback.png"];

    [Fact]
    public void A_player_opens_the_cap_puts_the_pistol_in_buys_fills_and_hangs_it_back()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        var result = GameProcess.Run(new[]
        {
            "--scene", "world-test", "--frames", "1320", "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, timeout: TimeSpan.FromMinutes(8));
        Assert.True(result.ExitCode == 0, result.All);
        foreach (var name in Pictures)
        {
            var path = temp.File(name);
            Assert.True(File.Exists(path), name + " was not taken");
            var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
            if (string.IsNullOrEmpty(keep)) continue;
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "station-" + name), overwrite: true);
        }
        // About three quarters of a tank (a little more burnt on the way) paid from the starting 5000.
        var left = SavedStrings(temp.File("data")).Select(Money).Where(m => m is > 0 and < 5000).ToList();
        Assert.True(left.Count == 1 && left[0] is >= 5000 - 3800 and <= 5000 - 3750, "money left: " + string.Join(", ", left));
    }

    /// <summary>A stored amount of money (four little-endian bytes in base 64), or -1 for any other text.</summary>
    private static int Money(string text)
    {
        Span<byte> bytes = stackalloc byte[8];
        return text.Length == 8 && Convert.TryFromBase64String(text, bytes, out var n) && n == 4 ? BinaryPrimitives.ReadInt32LittleEndian(bytes) : -1;
    }

    private static HashSet<string> SavedStrings(string folder)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        using var save = JsonDocument.Parse(file.RootElement.GetProperty("values").GetProperty("save.vx").GetProperty("value").GetString()!);
        var values = new HashSet<string>();
        foreach (var e in save.RootElement.GetProperty("strings").EnumerateArray())
            if (e.GetProperty("value").GetString() is { } v) values.Add(v);
        return values;
    }
}
