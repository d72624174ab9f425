namespace CityDrive.Smoke;

/// <summary>
/// The render test scene in a real window at noon and at night (a display is needed: Xvfb in CI),
/// judged through its screenshots. The pictures are kept beside the tests in screenshots/ to be looked at.
/// </summary>
public class RenderTestWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static PngImage Shoot(string scene, string keepAs)
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var result = GameProcess.Run(new[]
        {
            "--scene", scene, "--frames", "30", "--screenshot", shot, "--data-dir", temp.File("data"),
            "--width", Width.ToString(), "--height", Height.ToString(),
        });
        Assert.True(result.ExitCode == 0, result.All);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.All);
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots", keepAs);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        var image = PngImage.Read(shot);
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        return image;
    }

    private static double Luma((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    private static double Luma((byte R, byte G, byte B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    [Fact]
    public void At_noon_the_sky_is_blue_above_a_ground_of_another_colour_and_at_night_the_windows_glow()
    {
        var noon = Shoot("render-test", "render-test-noon.png");
        var night = Shoot("render-test-night", "render-test-night.png");

        // Between the buildings at the top: sky. At the bottom left: the pavement by the canal.
        var sky = noon.Average(400, 20, 560, 100);
        var ground = noon.Average(20, 600, 200, 700);
        Assert.True(sky.B > sky.R + 25 && sky.B > 150, $"no blue sky at the top: {sky}");
        Assert.True(Math.Abs(sky.B - ground.B) + Math.Abs(sky.R - ground.R) + Math.Abs(sky.G - ground.G) > 60, $"sky {sky} and ground {ground} look alike");
        Assert.True(noon.DistinctColors() > 2000, $"only {noon.DistinctColors()} colours at noon: is the scene lit and textured?");

        var noonLight = Luma(noon.Average(0, 0, Width, Height));
        var nightLight = Luma(night.Average(0, 0, Width, Height));
        Assert.True(nightLight < noonLight * 0.6, $"night ({nightLight:F0}) is not darker than noon ({noonLight:F0})");
        var nightSky = night.Average(400, 20, 560, 100);
        Assert.True(Luma(nightSky) < Luma(sky) * 0.4, $"the night sky {nightSky} is not dark");

        // The buildings' part of the picture at night: the lit windows stand far above the walls around them.
        var lumas = new List<double>();
        for (var y = 0; y < Height / 2; y += 2)
        for (var x = 0; x < Width; x += 2)
            lumas.Add(Luma(night.Pixel(x, y)));
        lumas.Sort();
        var wall = lumas[lumas.Count / 2];
        var windows = lumas[(int)(lumas.Count * 0.97)];
        Assert.True(windows > wall + 90 && windows > 150, $"lit windows ({windows:F0}) are not brighter than the walls ({wall:F0}) at night");
    }
}
