/*
 * Checks the markers that point at things in the world, from their text to their place on the
 * screen. Scene resets the engine with a window size, adds a camera at the origin looking along +z
 * and builds the overlay. After that, the tests work through the static calls of
 * CameraTargetManager and run frames to have the markers placed. An indicator that is hidden goes
 * back to a pool, so its earlier look must not show on the next target.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.@interface;

/// <summary>Target indicators on the overlay: the distance text, edge clamping in pixels, the behind mirror, previews and pool reuse.</summary>
public sealed class CameraTargetTests
{
    private static void Run(int frames = 1) => Engine.Loop.RunFrames(frames, 1.0 / 60);

    /// <summary>
    /// The static event handlers and the static camera are cleared because both could still point
    /// into an earlier test's world. The camera is created before the overlay, and one frame runs
    /// before a target is shown.
    /// </summary>
    private static CameraTargetManager Scene(int width, int height)
    {
        TestEngine.Reset(width, height);
        GlobalEvents.RemoveAllHandlers();
        StaticCamera.cam = null;
        new SceneObject("Eye").Attach<Camera>();
        var overlay = InteractionOverlay.Build();
        Run();
        return overlay.Targets;
    }

    private static Transform Target(Vector3 at)
    {
        var o = new SceneObject("Target");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// The camera stands at the origin, so z is the distance. Metres are cut, not rounded (199.9
    /// reads 199m), and the change to kilometres comes just above 200: 200.5 reads 0.2km, 1240
    /// reads 1.2km.
    /// </summary>
    [Theory]
    [InlineData(200f, "200m")]
    [InlineData(199.9f, "199m")]
    [InlineData(200.5f, "0.2km")]
    [InlineData(1240f, "1.2km")]
    public void the_distance_reads_whole_metres_up_to_200_and_tenths_of_a_kilometre_beyond(float metres, string text)
    {
        Scene(1280, 720);
        var indicator = CameraTargetManager.ShowTarget(Target(new Vector3(0f, 0f, metres)), "x", true, false, showPreview: false)!;
        Run();
        Assert.Equal(text, indicator.distance!.Text);
    }

    [Theory]
    // window, expected canvas scale factor
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void off_screen_indicators_hug_the_edge_in_pixels_and_one_behind_is_mirrored_onto_the_bottom(int width, int height)
    {
        Scene(width, height);
        var scale = CameraTargetManager.CanvasScaleFactor;
        Assert.Equal(height / 1080f, scale, 2);
        // The indicator's size is given in canvas units, so it is scaled to window pixels: a
        // height of 720 gives a factor of about 0.667.
        var margin = ThumbTemplates.IndicatorSize * scale;
        // Ten units ahead and sixty to the side is far outside the view. Such a target keeps its
        // arrow but hides its text, and its x stops one margin from the edge.
        var right = CameraTargetManager.ShowTarget(Target(new Vector3(60f, 0f, 10f)), "right", true, false, showPreview: false)!;
        var behind = CameraTargetManager.ShowTarget(Target(new Vector3(-3f, 0f, -20f)), "behind", true, false, showPreview: false)!;
        Run();
        Assert.Equal(width - margin, right.Transform.Position.X, 1);
        Assert.False(right.text!.SceneObject.LiveSelf);
        Assert.True(right.arrowImage!.SceneObject.LiveSelf);
        // Behind: x mirrored about the screen (the point lies left of centre, so it lands right of it), on the bottom edge.
        var b = behind.Transform.Position;
        Assert.Equal(margin, b.Y, 1);
        Assert.True(b.X > width * 0.5f && b.X <= width - margin + 0.01f, $"x {b.X}");
        // The placed x is the projected x mirrored about the middle of the window, which only
        // holds while the result stays clear of the side margins.
        Assert.Equal(width - behind.screenPosition.X, b.X, 1);
    }

    /// <summary>
    /// 1/16 s is exact in binary, so repeated subtraction lands on 0 without rounding: 48 * 0.0625
    /// = 3 s. That frame still counts as preview, and the return must then finish within six more
    /// frames (0.375 s). During the hold the marker stays at the preview position without a
    /// distance.
    /// </summary>
    [Fact]
    public void a_preview_holds_then_returns_and_ends_even_when_a_frame_lands_exactly_on_zero()
    {
        Scene(1280, 720);
        var indicator = CameraTargetManager.ShowTarget(Target(new Vector3(0f, 0f, 30f)), "x", true, false)!;
        Assert.True(indicator.DisplayPreview);
        // Frames of 1/16 s: the hold reaches exactly 0 after 48 of them.
        Engine.Loop.RunFrames(1, 0.0625);
        Assert.Equal(CameraTargetV2.PreviewPosition, indicator.Transform.Position);
        Assert.Equal("", indicator.distance!.Text);
        Engine.Loop.RunFrames(47, 0.0625);
        Assert.True(indicator.DisplayPreview);
        Engine.Loop.RunFrames(6, 0.0625);
        Assert.False(indicator.DisplayPreview);
        Assert.Equal("30m", indicator.distance.Text);
    }

    [Fact]
    public void an_indicator_from_the_pool_starts_without_a_preview_fully_shown_and_white()
    {
        Scene(1280, 720);
        // Shown with a preview that is still running when it is hidden, then coloured and faded.
        // All three have to be undone before the indicator is used again.
        var first = CameraTargetManager.ShowTarget(Target(new Vector3(0f, 0f, 30f)), "x", true, false)!;
        first.TextColor = Color.Red;
        first.fader!.Alpha = 0.2f;
        Run();
        Assert.True(CameraTargetManager.HideTarget(first));
        // The second call returns false because the indicator is already back in the pool; putting
        // it there twice would let two targets share it.
        Assert.False(CameraTargetManager.HideTarget(first));
        var again = CameraTargetManager.ShowTarget(Target(new Vector3(0f, 0f, 40f)))!;
        Assert.Same(first, again);
        Assert.False(again.DisplayPreview);
        Assert.Equal(1f, again.fader!.Alpha);
        Assert.Equal(Color.White, again.TextColor);
    }

    /// <summary>
    /// Showing a target does not look for an existing marker. FindTarget returns the first one
    /// made, so a caller who needs the later one must keep the reference it was given.
    /// </summary>
    [Fact]
    public void the_same_target_shown_twice_gives_two_indicators_and_the_older_is_found()
    {
        Scene(1280, 720);
        var t = Target(new Vector3(0f, 0f, 30f));
        var older = CameraTargetManager.ShowTarget(t);
        var newer = CameraTargetManager.ShowTarget(t);
        Assert.NotSame(older, newer);
        Assert.Same(older, CameraTargetManager.FindTarget(t));
    }
}
