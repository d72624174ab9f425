namespace CityDrive.Smoke;

/// <summary>The game from its first frame, in a real window (a display is needed): launch, loading, menu, game.</summary>
public class LaunchTripTests
{
    [Fact]
    public void The_game_starts_in_the_launch_scene_goes_to_the_menu_and_its_start_button_opens_the_game_scene()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        // The menu comes after about two seconds; clicks before it finds no button and do nothing.
        File.WriteAllText(temp["input.txt"], """
            200 click @Start Button
            +60 click @Start Button
            +60 click @Start Button
            +60 click @Start Button
            +60 click @Start Button
            """);
        var result = GameProcess.Run(new[]
        {
            "--frames", "500", "--screenshot", temp["game.png"], "--data-dir", temp["data"],
            "--width", "1280", "--height", "720", "--input-script", temp["input.txt"],
        });

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Sign-in result True", result.Output);
        var loads = result.Output.Split('\n').Where(l => l.Contains("Loading scene ")).ToList();
        Assert.True(loads.Count >= 2, "the loading scene did not load the menu and the game:\n" + result.All);
        Assert.Contains("(main-menu)", loads[0]);
        Assert.Contains("(game)", loads[1]);

        // The city under its sky, not the menu's dark backdrop.
        var image = PngImage.Read(temp["game.png"]);
        var sky = image.Average(560, 5, 720, 30);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"the game scene's sky is not in the picture: {sky}");
        Assert.True(image.DistinctColors() > 2000, $"only {image.DistinctColors()} colours: not the lit scene");
        // Closing the window saved the game.
        Assert.Contains("save.vx", File.ReadAllText(temp["data/preferences.json"]));
        Assert.True(File.Exists(temp["data/profile.json"]));
    }
}
