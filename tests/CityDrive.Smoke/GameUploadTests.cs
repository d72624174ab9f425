using System.Text.RegularExpressions;

namespace CityDrive.Smoke;

/// <summary>The game scene in a real window uploads what it draws while it loads, and nothing afterwards.</summary>
public partial class GameUploadTests
{
    [GeneratedRegex(@"(\d+) uploads after the last scene load")]
    private static partial Regex UploadsLine();

    [Fact]
    public void the_game_scene_uploads_nothing_after_its_load_in_its_first_seconds()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        // Sixty multisampled frames of the whole city on a software rasterizer of a busy machine can take
        // more than the usual two minutes; the count of uploads is what is judged here, not the time.
        var result = GameProcess.Run(new[] { "--scene", "game", "--frames", "60", "--data-dir", temp.File("data") }, timeout: TimeSpan.FromMinutes(6));

        Assert.True(result.ExitCode == 0, result.All);
        var match = UploadsLine().Match(result.All);
        Assert.True(match.Success, "no upload count in the log:\n" + result.All);
        // On failure, say what came late: the renderer logs each upload after the load by name.
        var late = result.All.Split('\n').Where(l => l.Contains("after the scene's load"));
        Assert.True(match.Groups[1].Value == "0", match.Groups[1].Value + " uploads after the load:\n" + string.Join("\n", late));
    }
}
