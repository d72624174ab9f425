namespace CityDrive.Smoke;

/// <summary>The game from its first frame, in a real window (a display is needed): launch, loading, menu, game.</summary>
public class LaunchTripTests
{
    [Fact]
    public void The_game_starts_in_the_launch_scene_goes_to_the_menu_and_its_start_button_opens_the_game_scene()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        // The menu comes after about two seconds. A first start accepts the privacy panel, steps through
        // the menu's tutorial (its next button, the settings and back, play) and starts the free ride. Only
        // every 10th frame is drawn, as in the game trip: the clicks find their buttons by name, not by
        // pixels, and the frame of the final screenshot is always drawn.
        File.WriteAllText(temp.File("input.txt"), """
            0 draw 10
            240 click @Accept Button
            +30 click @Tutorial Next
            +30 click @Settings Button
            +40 click @Close
            +30 click @Play Button
            +30 click @Free Ride
            +20 click @Start Button
            """);
        var result = GameProcess.Run(new[]
        {
            "--frames", "800", "--screenshot", temp.File("game.png"), "--data-dir", temp.File("data"),
            "--width", "1280", "--height", "720", "--input-script", temp.File("input.txt"),
        });

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Sign-in result True", result.Output);
        var loads = result.Output.Split('\n').Where(l => l.Contains("Loading scene ")).ToList();
        Assert.True(loads.Count >= 2, "the loading scene did not load the menu and the game:\n" + result.All);
        Assert.Contains("(main-menu)", loads[0]);
        Assert.Contains("(game)", loads[1]);

        // The city under its sky, not the menu's dark backdrop.
        var image = PngImage.Read(temp.File("game.png"));
        var sky = image.Average(560, 5, 720, 30);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"the game scene's sky is not in the picture: {sky}");
        Assert.True(image.DistinctColors() > 2000, $"only {image.DistinctColors()} colours: not the lit scene");
        // Closing the window saved the game.
        Assert.Contains("save.vx", File.ReadAllText(temp.File("data/preferences.json")));
        Assert.True(File.Exists(temp.File("data/profile.json")));
    }
}
