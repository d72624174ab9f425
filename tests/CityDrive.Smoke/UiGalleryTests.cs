namespace CityDrive.Smoke;

/// <summary>The widget gallery in a real window (a display is needed), seen through its screenshot and driven by an input script.</summary>
public class UiGalleryTests
{
    private static GameProcess.Result RunGallery(TempFolder temp, int frames, string? script = null)
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        var args = new List<string>
        {
            "--scene", "ui-test", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", temp.File("shot.png"), "--data-dir", temp.File("data"), "--width", "1280", "--height", "720",
        };
        if (script != null)
        {
            File.WriteAllText(temp.File("input.txt"), script);
            args.Add("--input-script");
            args.Add(temp.File("input.txt"));
        }
        var result = GameProcess.Run(args);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.True(File.Exists(temp.File("shot.png")), "no screenshot was written:\n" + result.All);
        return result;
    }

    [Fact]
    public void The_gallery_draws_its_panels_controls_and_text()
    {
        using var temp = new TempFolder();
        RunGallery(temp, 60);
        var image = PngImage.Read(temp.File("shot.png"));
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);

        // The orange "Click me" button near the top-left card, on a dark blue backdrop.
        var button = image.Average(80, 165, 100, 185);
        Assert.True(button.R > 200 && button.G > 100 && button.G < 170 && button.B < 80, $"no orange button: {button}");
        var backdrop = image.Average(10, 200, 30, 220);
        Assert.True(backdrop.B > backdrop.R && backdrop.B < 90, $"the backdrop is not dark blue: {backdrop}");
        // Anti-aliased text, rounded corners, the colour ring and the list: hundreds of shades.
        Assert.True(image.DistinctColors() > 500, $"only {image.DistinctColors()} colours");
    }

    [Fact]
    public void A_scripted_run_clicks_drags_and_types_through_the_real_input_path()
    {
        using var temp = new TempFolder();
        var result = RunGallery(temp, 100, """
            # The gallery's controls through the mouse and keys the desktop feeds.
            10 move @Primary Button
            15 click @Primary Button
            25 drag @Handle 120 0 20
            55 click @Name Field
            60 type Ace Driver
            65 key Enter
            """);
        Assert.Contains("Gallery: button clicked 1", result.Output);
        // The handle started at 0.35 and was pulled 120 px to the right of a track 280 px long.
        var slider = result.Output.Split('\n').Where(l => l.Contains("Gallery: slider ")).Select(l => l[(l.LastIndexOf(' ') + 1)..].Trim()).ToList();
        Assert.NotEmpty(slider);
        var last = float.Parse(slider[^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(last, 0.7f, 0.9f);
        Assert.Contains("Gallery: name entered 'Ace Driver'", result.Output);
        Assert.Contains("Input script done", result.Output);
    }

    [Fact]
    public void A_broken_input_script_is_reported_and_the_devices_are_used_instead()
    {
        using var temp = new TempFolder();
        var result = RunGallery(temp, 5, "10 jump 3 4\n");
        Assert.Contains("unknown command 'jump'", result.All);
    }
}
