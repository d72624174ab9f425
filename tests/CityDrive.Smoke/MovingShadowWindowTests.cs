using CityDrive.Game.content.testscenes;

namespace CityDrive.Smoke;

/// <summary>
/// A caster drawn every frame over kept static shadow, in a real window (a display is needed: Xvfb in CI):
/// a slab sliding beside a still roof shows its shadow, meets the roof's without a lit seam, and leaves
/// no shadow on the ground it has crossed.
/// </summary>
public class MovingShadowWindowTests
{
    private static PngImage Shoot(string level)
    {
        if (!GameProcess.HasDisplay) Assert.Skip("No display (DISPLAY and WAYLAND_DISPLAY are unset)");
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var result = GameProcess.Run(new[]
        {
            "--scene", ShadowTestScene.SceneName, "--frames", ShadowTestScene.Frames.ToString(), "--screenshot", shot,
            "--data-dir", temp.File("data"), "--width", "1280", "--height", "720", "--quality", level,
        }, timeout: TimeSpan.FromMinutes(4));
        Assert.True(result.ExitCode == 0, result.All);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.All);
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots", $"shadow-test-{level}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        return PngImage.Read(shot);
    }

    private static (double Least, double Mean, double Most) Luma(PngImage image, (int X, int Y, int Width, int Height) area)
    {
        double least = double.MaxValue, most = 0, sum = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        for (var x = area.X; x < area.X + area.Width; x++)
        {
            var (r, g, b) = image.Pixel(x, y);
            var luma = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            least = Math.Min(least, luma);
            most = Math.Max(most, luma);
            sum += luma;
        }
        return (least, sum / (area.Width * area.Height), most);
    }

    [Theory]
    [InlineData("low")]
    [InlineData("high")]
    public void a_moving_casters_shadow_shows_beside_the_kept_ones_without_a_seam_or_a_trail(string level)
    {
        var picture = Shoot(level);
        var open = Luma(picture, ShadowTestScene.OpenArea);
        var roof = Luma(picture, ShadowTestScene.RoofShadowArea);
        var slab = Luma(picture, ShadowTestScene.SlabShadowArea);
        Assert.True(roof.Mean < open.Mean * 0.5, $"no roof shadow: {roof.Mean:F0} against open ground {open.Mean:F0}");
        Assert.True(slab.Mean < open.Mean * 0.5, $"no shadow of the moving slab: {slab.Mean:F0} against open ground {open.Mean:F0}");

        // Where the two shadows meet, each texel must take the nearer of its two depths, or light leaks along the line.
        var seam = Luma(picture, ShadowTestScene.SeamArea);
        Assert.True(seam.Most <= roof.Mean + 12, $"a lit seam where the shadows meet: up to {seam.Most:F0} against the shadow's {roof.Mean:F0}");

        var crossed = Luma(picture, ShadowTestScene.CrossedArea);
        Assert.True(crossed.Least >= open.Mean - 12, $"the slab's shadow stayed behind it: down to {crossed.Least:F0} against open ground {open.Mean:F0}");
    }
}
