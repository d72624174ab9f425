namespace CityDrive.Smoke;

/// <summary>--dev turns development mode on for the run, whatever the build; without it the game plays as a player's.</summary>
public class DevModeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_game_scene_has_its_debug_panel_only_with_dev(bool dev)
    {
        using var temp = new TempFolder();
        var args = new List<string> { "--headless", "--frames", "30", "--scene", "game", "--data-dir", temp.File("data") };
        if (dev) args.Add("--dev");
        var result = GameProcess.Run(args, timeout: TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Equal(dev, result.Output.Contains("Development mode: the debug panel"));
    }

    [Fact]
    public void dev_takes_no_value()
    {
        var result = GameProcess.Run(new[] { "--dev=1", "--headless", "--frames", "1" });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("takes no value", result.All);
    }
}
