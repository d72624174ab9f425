namespace CityDrive.Smoke;

/// <summary>The game in a real window (a display is needed: Xvfb in CI), checked through its screenshot.</summary>
public class WindowTests
{
    private static PngImage RunAndShoot(TempFolder temp, params string[] extra)
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        var shot = temp.File("shots/shot.png");
        var args = new List<string> { "--frames", "120", "--screenshot", shot, "--data-dir", temp.File("data"), "--width", "640", "--height", "360" };
        args.AddRange(extra);
        var result = GameProcess.Run(args);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.All);
        return PngImage.Read(shot);
    }

    [Fact]
    public void The_game_starts_in_a_window_and_draws_a_picture()
    {
        using var temp = new TempFolder();
        var image = RunAndShoot(temp);
        Assert.Equal(640, image.Width);
        Assert.Equal(360, image.Height);
        Assert.True(image.DistinctColors() > 1, "the screenshot is a single colour");
    }

    [Fact]
    public void The_street_shows_sky_above_and_shaded_faces_below()
    {
        using var temp = new TempFolder();
        var image = RunAndShoot(temp, "--scene", "first-light");

        // The sky is at the top: a blue band across the top-centre, unlike the street at the bottom.
        var sky = image.Average(image.Width / 2 - 20, 40, image.Width / 2 + 20, 60);
        var street = image.Average(image.Width / 2 - 20, image.Height - 30, image.Width / 2 + 20, image.Height - 10);
        Assert.True(sky.B > sky.R + 30 && sky.B > 150, $"no sky at the top: {sky}");
        Assert.True(Math.Abs(sky.B - street.B) + Math.Abs(sky.R - street.R) > 60, $"top {sky} and bottom {street} look alike");

        // Drawn, lit boxes: dozens of shades, where a sky with only the frame counter on it has a handful.
        Assert.True(image.DistinctColors() > 40, $"only {image.DistinctColors()} colours: were the meshes drawn?");
    }
}
