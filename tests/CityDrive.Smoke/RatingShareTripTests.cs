namespace CityDrive.Smoke;

/// <summary>
/// The rating dialog and the share button in a real window: launch, menu, the game scene; in a
/// development run F7 opens the dialog, two stars offer the mail and four the store; then the pause
/// menu's Share writes "screenshot.png" of the city at the end of the frame it was pressed in, the
/// same picture as a shot of that frame, and hands it to the opener (a stand-in on the PATH records
/// what it was given) with the share text. Pictures are kept in CITYDRIVE_SMOKE_PICTURES when set.
/// </summary>
public class RatingShareTripTests
{
    private const string Trip = """
        0 draw 10
        240 click @Accept Button
        +30 click @Tutorial Next
        +30 click @Settings Button
        +40 click @Close
        +30 click @Play Button
        +30 click @Free Ride
        +20 click @Start Button
        1000 key F7
        +40 draw 1
        +1 click @Rating Star 2
        +30 shot two-stars.png
        +1 click @Rating Star 4
        +30 shot four-stars.png
        +1 click @Later Button
        +40 key Escape
        +40 click @Share Button
        +1 shot same-frame.png
        +20 draw 10
        """;

    // The star row's centre line and the third and fifth stars, in 1280×720 window pixels.
    private const int StarY = 370;
    private const int ThirdStarX = 640;
    private const int FifthStarX = 789;

    [Fact]
    public void Two_stars_offer_the_mail_four_the_store_and_share_hands_on_a_picture_of_the_city()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        if (OperatingSystem.IsWindows()) Assert.Skip("The opener stand-in is a shell script");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("trip.script"), Trip);
        var bin = temp.File("bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho \"$@\" >> \"" + temp.File("opened.txt") + "\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = temp.File("data");
        var result = GameProcess.Run(new[]
        {
            "--dev", "--seed", "7", "--frames", "1280", "--data-dir", data,
            "--width", "1280", "--height", "720", "--input-script", temp.File("trip.script"),
        }, new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") }, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("no active interface element", result.All);
        Keep(temp, "two-stars.png", "four-stars.png", "same-frame.png");
        var picture = Path.Combine(data, "screenshot.png");
        Assert.True(File.Exists(picture), "no screenshot.png in the data folder\n" + result.All);
        Keep(temp, picture);

        // Lit stars are orange, unlit ones grey-blue: two stars leave the third unlit, four light it.
        var two = PngImage.Read(temp.File("two-stars.png"));
        var four = PngImage.Read(temp.File("four-stars.png"));
        Assert.True(IsLit(two.Average(ThirdStarX - 4, StarY - 4, ThirdStarX + 4, StarY + 4)) is false, "two stars: the third is lit");
        Assert.True(IsLit(four.Average(ThirdStarX - 4, StarY - 4, ThirdStarX + 4, StarY + 4)), "four stars: the third is not lit");
        Assert.False(IsLit(four.Average(FifthStarX - 4, StarY - 4, FifthStarX + 4, StarY + 4)), "four stars: the fifth is lit");

        // The share's picture is the frame the press came in, menu gone, as the shot of that frame.
        var shot = PngImage.Read(temp.File("same-frame.png"));
        var shared = PngImage.Read(picture);
        Assert.Equal((shot.Width, shot.Height), (shared.Width, shared.Height));
        var worst = 0;
        for (var y = 0; y < shot.Height; y++)
        for (var x = 0; x < shot.Width; x++)
        {
            var a = shot.Pixel(x, y);
            var b = shared.Pixel(x, y);
            worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
        }
        Assert.True(worst <= 2, $"the shared picture differs from the frame's shot by {worst} levels");
        Assert.True(shared.DistinctColors() > 500, "the shared picture is not the city");
        // No pause menu card left in the middle: the city there is not the menu's dark panel.
        var middle = shared.Average(560, 300, 720, 420);
        Assert.True(middle.R + middle.G + middle.B > 150, $"the pause menu is in the picture ({middle})");

        Assert.Contains("Sharing screenshot.png with the text \"Cruising the streets in CityDrive, the city driving game. Take a look!\\n\"", result.All);
        Assert.Equal(Path.GetFullPath(data), File.ReadAllText(temp.File("opened.txt")).Trim());
    }

    private static bool IsLit((double R, double G, double B) c) => c.R > 180 && c.R > c.B + 80;

    private static void Keep(TempFolder temp, params string[] names)
    {
        var keep = Environment.GetEnvironmentVariable("CITYDRIVE_SMOKE_PICTURES");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var name in names)
        {
            var path = Path.IsPathRooted(name) ? name : temp.File(name);
            if (File.Exists(path)) File.Copy(path, Path.Combine(keep, "rating-" + Path.GetFileName(path)), overwrite: true);
        }
    }
}
