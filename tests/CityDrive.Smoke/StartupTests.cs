/*
 * Runs the game as a separate process and judges it by its exit code, its output and the files it
 * leaves behind. Exit code 0 means a finished run, 2 a bad option or scene name, and 1 a window
 * run without a display. Each run that gets as far as writing data is pointed at a temporary
 * folder, through --data-dir or environment variables, so the player's own saves stay out of it.
 */
namespace CityDrive.Smoke;

/// <summary>Starting the game from the command line, without a display.</summary>
public class StartupTests
{
    [Fact]
    public void A_headless_run_of_sixty_frames_ends_cleanly_and_logs_in_the_data_folder()
    {
        using var temp = new TempFolder();
        var result = GameProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", temp.File("data") });
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("Ran 60 frames headless", result.Output);
        // The data folder does not exist before the run, so finding the log there shows that the
        // game created it; the last message shows that shutdown was reached.
        var log = File.ReadAllText(temp.File("data/citydrive.log"));
        Assert.Contains("CityDrive stopped", log);
    }

    /// <summary>
    /// With null no --scene is passed and the game picks its own first scene, so the report must
    /// not depend on which scene loads.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("drive-test")]
    public void a_malformed_remote_settings_file_is_reported_once_at_start_whatever_the_first_scene(string? scene)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("data"));
        // The JSON breaks off after the colon, with neither a value nor a closing brace, so
        // parsing has to fail.
        File.WriteAllText(temp.File("data/remote-settings.json"), "{ \"gasoline_mod\": ");
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", temp.File("data") };
        if (scene != null) args.AddRange(new[] { "--scene", scene });

        var result = GameProcess.Run(args);
        Assert.True(result.ExitCode == 0, result.All);
        var log = File.ReadAllText(temp.File("data/citydrive.log"));
        // Single fails on no match as well as on two, so a silent failure and a repeated report
        // are both caught. The run must still exit with 0.
        Assert.Single(log.Split('\n'), l => l.Contains("Remote settings") && l.Contains("cannot be read"));
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_lists_the_known_ones()
    {
        using var temp = new TempFolder();
        var result = GameProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "nope", "--data-dir", temp.Path });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("nope", result.Errors);
        Assert.Contains("first-light", result.Errors);
        Assert.Contains("launch", result.Errors);
    }

    /// <summary>
    /// A null value leaves the option as the last argument with nothing after it, while an empty
    /// string is passed on as an argument of its own. The third column is the text the error must
    /// contain, so --headless=yes has to be reported under its plain name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero", "--frames")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--width", "90000", "--width")]
    [InlineData("--height", "", "--height")]
    [InlineData("--screenshot", null, "--screenshot")]
    [InlineData("--bogus", null, "--bogus")]
    [InlineData("--headless=yes", null, "--headless")]
    public void Bad_options_exit_2_with_a_message_naming_the_option(string option, string? value, string named)
    {
        var args = new List<string> { option };
        if (value != null) args.Add(value);
        var result = GameProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(named, result.Errors);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_1()
    {
        using var temp = new TempFolder();
        // Both variables are overridden so that the result is the same on a machine with a
        // desktop. The error has to point to --headless as the way out.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var result = GameProcess.Run(new[] { "--frames", "5", "--data-dir", temp.Path }, noDisplay);
        Assert.True(result.ExitCode == 1, result.All);
        Assert.Contains("--headless", result.Errors);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var result = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--scene", "--data-dir", "--width", "--height", "--fullscreen", "--help" })
            Assert.Contains(option, result.Output);
    }

    [Fact]
    public void Saves_go_to_the_user_data_folder_unless_a_test_scene_is_started()
    {
        using var temp = new TempFolder();
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path };

        // This run must come first: the normal run below creates the CityDrive folder, and the
        // check for its absence would then fail. None of the three runs passes --data-dir, since
        // that would bypass the default being tested.
        var test = GameProcess.Run(new[] { "--headless", "--frames", "3", "--scene", "first-light" }, env);
        Assert.True(test.ExitCode == 0, test.All);
        Assert.False(Directory.Exists(temp.File("CityDrive")), "a test scene wrote into the player's data folder");

        var normal = GameProcess.Run(new[] { "--headless", "--frames", "3" }, env);
        Assert.True(normal.ExitCode == 0, normal.All);
        Assert.True(File.Exists(temp.File("CityDrive/citydrive.log")));

        // With both variables set, CITYDRIVE_DATA_DIR wins over XDG_DATA_HOME, and the log lies
        // directly in the chosen folder, without a CityDrive folder in between.
        var chosen = GameProcess.Run(new[] { "--headless", "--frames", "3" },
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path, ["CITYDRIVE_DATA_DIR"] = temp.File("chosen") });
        Assert.True(chosen.ExitCode == 0, chosen.All);
        Assert.True(File.Exists(temp.File("chosen/citydrive.log")));
    }
}
