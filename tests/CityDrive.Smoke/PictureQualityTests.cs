using System.Collections.Concurrent;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Smoke;

/// <summary>
/// How the picture holds up at each quality level, judged on screenshots in a real window: a noon
/// street does not clip to white, a thin road line does not stair-step where the level smooths edges,
/// and paving seen from far off shows its own average colour rather than a beat of its joints.
/// </summary>
public class PictureQualityTests
{
    private const int Width = 1280;
    private const int Height = 720;

    public static TheoryData<string> Levels => new() { "low", "medium", "high" };

    // One picture per scene and level, shared by the tests that judge it.
    private static readonly ConcurrentDictionary<(string Scene, string Level), Lazy<PngImage>> Pictures = new();

    private static PngImage Shoot(string scene, string level)
    {
        // The first ask for a scene starts its three windows at once: independent processes on the one display.
        var all = new[] { "low", "medium", "high" }
            .Select(l => Pictures.GetOrAdd((scene, l), key => new Lazy<PngImage>(() => Take(key.Scene, key.Level))))
            .ToArray();
        Parallel.ForEach(all, p => _ = p.Value);
        return Pictures[(scene, level)].Value;
    }

    private static PngImage Take(string scene, string level)
    {
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        // A replayed script, even an empty one, steps every frame by 1/60 s: the same picture every run.
        File.WriteAllText(temp.File("still.script"), "# nothing pressed\n");
        var result = GameProcess.Run(new[]
        {
            "--scene", scene, "--quality", level, "--frames", "40", "--screenshot", shot, "--data-dir", temp.File("data"),
            "--width", Width.ToString(), "--height", Height.ToString(), "--input-script", temp.File("still.script"),
        });
        Assert.True(result.ExitCode == 0, result.All);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.All);
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots", $"{scene}-{level}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        return PngImage.Read(shot);
    }

    private static void NeedDisplay()
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void a_noon_street_clips_almost_no_pixel_to_white(string level)
    {
        NeedDisplay();
        var street = Shoot(CityScene.SceneName, level);
        var clipped = 0;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var p = street.Pixel(x, y);
            if (p.R == 255 || p.G == 255 || p.B == 255) clipped++;
        }
        var share = clipped / (double)(Width * Height);
        Assert.True(share < 0.01, $"{share:P2} of the noon street is clipped at {level}");
    }

    private static double EdgeEnergy(PngImage image, (int X, int Y, int Width, int Height) area)
    {
        double Luma(int x, int y)
        {
            var p = image.Pixel(x, y);
            return 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;
        }

        var energy = 0.0;
        for (var y = area.Y; y < area.Y + area.Height - 1; y++)
        for (var x = area.X; x < area.X + area.Width - 1; x++)
        {
            var here = Luma(x, y);
            var across = Luma(x + 1, y) - here;
            var down = Luma(x, y + 1) - here;
            energy += across * across + down * down;
        }
        return energy;
    }

    [Fact]
    public void a_thin_road_line_steps_far_less_at_the_levels_that_smooth_edges()
    {
        NeedDisplay();
        var rough = EdgeEnergy(Shoot(FilterTestScene.SceneName, "low"), FilterTestScene.LineArea);
        Assert.True(rough > 0, "the road line is not drawn");
        foreach (var level in new[] { "medium", "high" })
        {
            var smooth = EdgeEnergy(Shoot(FilterTestScene.SceneName, level), FilterTestScene.LineArea);
            Assert.True(smooth <= rough * 0.6, $"at {level} the line's edge energy is {smooth / rough:P0} of the unsmoothed one");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void paving_seen_from_far_off_shows_its_average_colour(string level)
    {
        NeedDisplay();
        var paving = RenderTestTextures.Paving();
        double r = 0, g = 0, b = 0;
        for (var y = 0; y < paving.Height; y++)
        for (var x = 0; x < paving.Width; x++)
        {
            var c = paving.GetPixel(x, y);
            r += c.r;
            g += c.g;
            b += c.b;
        }
        var n = paving.Width * paving.Height;
        var average = (R: r / n * 255, G: g / n * 255, B: b / n * 255);

        // Every small patch of the board, not only the whole: moiré is a beat from patch to patch.
        var picture = Shoot(FilterTestScene.SceneName, level);
        var area = FilterTestScene.PavingArea;
        var worst = 0.0;
        for (var y = area.Y; y + 4 <= area.Y + area.Height; y += 4)
        for (var x = area.X; x + 4 <= area.X + area.Width; x += 4)
        {
            var m = picture.Average(x, y, x + 4, y + 4);
            worst = Math.Max(worst, Math.Max(Math.Abs(m.R - average.R), Math.Max(Math.Abs(m.G - average.G), Math.Abs(m.B - average.B))));
        }
        Assert.True(worst <= 3.0, $"a patch of the far paving is {worst:F1}/255 off its average {average} at {level}");
    }
}
