using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Smoke;

/// <summary>
/// Flare occlusion in a real window, in this process: a lamp behind a wall fades out and one in the open
/// stays lit, from answers read only after their frame's fence has passed, never in the frame that asked.
/// </summary>
[Collection(InProcessWindow.Name)]
public class FlareOcclusionWindowTests
{
    // Low draws one sample a pixel; High four, whose samples all lie off the pixel's centre. Both levels
    // share one window (SecondWindowTests covers a window opened after another).
    [Fact]
    public void A_lamp_behind_a_wall_fades_out_and_one_in_the_open_stays_lit_from_answers_read_frames_later()
    {
        using var window = InProcessWindow.Open(320, 240);
        foreach (var level in (ReadOnlySpan<int>)[RenderQuality.Low, RenderQuality.High]) Lamps(level);
    }

    private static void Lamps(int level)
    {
        Engine.Reset();
        Engine.Rendering.Quality.Level = level;
        new SceneObject("camera").Attach<Camera>();
        var wall = new SceneObject("wall").Attach<MeshRenderer>();
        wall.Mesh = MeshBuilder.Box(new Vector3(4f, 4f, 0.5f));
        wall.Transform.Position = new Vector3(-3f, 0f, 10f);
        var open = new SceneObject("open lamp").Attach<LensFlare>();
        open.Transform.Position = new Vector3(3f, 0f, 20f);
        var covered = new SceneObject("covered lamp").Attach<LensFlare>();
        covered.Transform.Position = new Vector3(-3f, 0f, 20f);
        RendererBench.Attach();
        for (var i = 0; i < 30; i++) Engine.Loop.RunFrame(1.0 / 60);

        var c = RendererBench.Counters;
        Assert.True(c.FlareSlotsAnswered > 10, $"only {c.FlareSlotsAnswered} frames' answers were read in 30 frames");
        Assert.True(c.FlareFramesLate >= c.FlareSlotsAnswered, $"some answers were read in the frame that asked ({c.FlareFramesLate} frames late over {c.FlareSlotsAnswered})");
        Assert.True(open.OnScreen && covered.OnScreen);
        Assert.True(open.Visibility == 1f && covered.Visibility == 0f, $"level {level}: open {open.Visibility} at {open.ScreenPosition}, covered {covered.Visibility} at {covered.ScreenPosition}; queries {RendererBench.LastFrameWork.FlareQueries}");

        Assert.True(c.FlareFenced, "the driver made no fences");
        // The wall taken away: the covered lamp's answers turn, and it fades back in.
        wall.SceneObject.SetLive(false);
        for (var i = 0; i < 20; i++) Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(1f, covered.Visibility);
    }
}
