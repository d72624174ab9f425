/*
 * Checks how the quality level, the shadows setting and the light together decide which shadows
 * are drawn, and how requests for a resolution or a screenshot behave with and without a backend.
 * The shadow tests build a small scene, change Engine.Rendering.Quality and run a frame, because
 * the results are read after the frame has gathered them. The request tests run no frame: they
 * call the screen and capture objects and look at what is applied, queued or reported. Engine and
 * AppInfo are global state, so each test that uses them resets them first.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>Quality levels, the player's shadows setting at every level, and the screen requests.</summary>
public class QualityTests
{
    [Fact]
    public void Levels_run_low_to_high_with_growing_shadow_reach_and_clamp_out_of_range_choices()
    {
        var q = new RenderQuality();
        Assert.Equal(new[] { "Low", "Medium", "High" }, q.Levels.Select(l => l.Name));
        Assert.Equal(RenderQuality.High, q.Level);
        for (var i = 1; i < q.LevelCount; i++)
        {
            // Reach and detail must grow with every level, while shadow resolution may stay the
            // same from one level to the next.
            Assert.True(q.Levels[i].ShadowDistance > q.Levels[i - 1].ShadowDistance);
            Assert.True(q.Levels[i].ShadowResolution >= q.Levels[i - 1].ShadowResolution);
            Assert.True(q.Levels[i].DetailScale > q.Levels[i - 1].DetailScale);
        }
        // Setting a level outside the range throws nothing: 7 becomes the highest level and −3 the
        // lowest.
        q.Level = 7;
        Assert.Equal(RenderQuality.High, q.Level);
        q.Level = -3;
        Assert.Equal(RenderQuality.Low, q.Level);
        // The quality's own shadow values must follow the level just set, so they are compared
        // with the entry of the level it was clamped to.
        Assert.Equal(q.Levels[0].ShadowDistance, q.ShadowDistance);
        Assert.Equal(q.Levels[0].ShadowResolution, q.ShadowResolution);
    }

    /// <summary>
    /// Each row is the setting, what the light asks for and what is cast. The setting is a ceiling:
    /// Sharp turns Soft into Hard but does not give shadows to a light that asks for None.
    /// </summary>
    public static TheoryData<ShadowQuality, LightShadows, LightShadows> Allowed => new()
    {
        { ShadowQuality.All, LightShadows.Soft, LightShadows.Soft },
        { ShadowQuality.All, LightShadows.Hard, LightShadows.Hard },
        { ShadowQuality.All, LightShadows.None, LightShadows.None },
        { ShadowQuality.Sharp, LightShadows.Soft, LightShadows.Hard },
        { ShadowQuality.Sharp, LightShadows.Hard, LightShadows.Hard },
        { ShadowQuality.Sharp, LightShadows.None, LightShadows.None },
        { ShadowQuality.Disabled, LightShadows.Soft, LightShadows.None },
        { ShadowQuality.Disabled, LightShadows.Hard, LightShadows.None },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void The_shadows_setting_limits_the_suns_shadows_at_every_level(ShadowQuality setting, LightShadows asked, LightShadows cast)
    {
        Engine.Reset();
        var sun = new SceneObject("sun").Attach<Light>();
        sun.Shadows = asked;
        var cam = new SceneObject("camera").Attach<Camera>();
        var box = new SceneObject("box").Attach<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(Vector3.One);
        box.Transform.Position = new Vector3(0f, 0f, 10f);
        var quality = Engine.Rendering.Quality;
        // Set once, before the loop, so the test also shows that changing the level does not
        // overwrite the player's choice.
        quality.Shadows = setting;
        for (var level = 0; level < quality.LevelCount; level++)
        {
            quality.Level = level;
            Engine.Loop.RunFrame(1.0 / 60);
            Assert.Equal(cast, Engine.Rendering.SunShadows);
            // The box, 10 units ahead, is the only possible caster; with no shadows cast the list
            // must be empty, not merely unused.
            Assert.Equal(cast == LightShadows.None ? 0 : 1, Engine.Rendering.ShadowCasters.Count);
        }
        _ = cam;
    }

    [Fact]
    public void Shadow_casters_are_those_within_the_levels_reach_that_cast()
    {
        Engine.Reset();
        new SceneObject("sun").Attach<Light>();
        new SceneObject("camera").Attach<Camera>();
        MeshRenderer Box(float z, bool casts)
        {
            var r = new SceneObject("box " + z).Attach<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(Vector3.One);
            r.Transform.Position = new Vector3(0f, 0f, z);
            r.CastShadows = casts;
            return r;
        }
        var near = Box(10f, true);
        // Behind the camera and out of view, but its shadow can still fall into view, so it has to
        // be kept as a caster.
        var behind = Box(-15f, true);
        // At 90 this box is beyond the reach of Low and within that of High, so the change of
        // level alone decides whether it casts.
        var far = Box(90f, true);
        var ground = Box(5f, false);
        var quality = Engine.Rendering.Quality;
        quality.Level = RenderQuality.Low;
        Engine.Loop.RunFrame(1.0 / 60);
        // Sorted by name on both sides because the order of the casters is not part of what is
        // checked.
        Assert.Equal(new[] { behind, near }.OrderBy(r => r.Name), Engine.Rendering.ShadowCasters.OrderBy(r => r.Name));
        quality.Level = RenderQuality.High;
        // The list of casters is gathered during a frame, so the new level shows only after
        // another one has run.
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Contains(far, Engine.Rendering.ShadowCasters);
        Assert.DoesNotContain(ground, Engine.Rendering.ShadowCasters);
    }

    [Fact]
    public void Without_a_backend_a_resolution_request_sets_the_screen_size_and_a_screenshot_fails_at_once()
    {
        Engine.Reset();
        AppInfo.Reset();
        var screen = Engine.Rendering.Screen;
        Assert.Equal(AppInfo.Resolutions, screen.Resolutions);
        screen.SetScreenSize(1600, 900, fullscreen: true);
        Assert.Equal(1600, AppInfo.ScreenWidth);
        Assert.Equal(900, AppInfo.ScreenHeight);
        Assert.True(screen.Fullscreen);
        // With no backend to wait for, the size was applied at once and nothing may stay behind as
        // a pending request.
        Assert.False(screen.TakeRequest(out _, out _, out _));

        var results = new List<(string, bool)>();
        // The handler has to be in place before the request, since the failure is reported during
        // the call to Request itself.
        Engine.Rendering.Capture.Saved += (path, ok) => results.Add((path, ok));
        Engine.Rendering.Capture.Request("/tmp/x.png");
        Assert.Equal(new[] { ("/tmp/x.png", false) }, results);
        // Puts the global screen size back, so that 1600 by 900 does not carry over into tests
        // that run later.
        AppInfo.Reset();
    }

    [Fact]
    public void With_a_backend_requests_wait_for_it_and_only_the_latest_resolution_counts()
    {
        Engine.Reset();
        AppInfo.Reset();
        var screen = Engine.Rendering.Screen;
        screen.HasBackend = true;
        screen.SetScreenSize(1280, 800, false);
        screen.SetScreenSize(1920, 1080, true);
        // With a backend the size changes only once the backend acts, so the width has not become
        // the 1920 just asked for.
        Assert.Equal(1280, AppInfo.ScreenWidth);
        Assert.True(screen.TakeRequest(out var w, out var h, out var full));
        Assert.Equal((1920, 1080, true), (w, h, full));
        // Taking a request uses it up, and the earlier one for 1280 by 800 was replaced, not
        // queued behind it.
        Assert.False(screen.TakeRequest(out _, out _, out _));

        var capture = Engine.Rendering.Capture;
        capture.HasBackend = true;
        capture.Request("a.png");
        capture.Request("b.png");
        // Screenshots, unlike resolutions, do queue: the first one asked for comes out first and
        // the second still waits.
        Assert.True(capture.TryTake(out var first));
        Assert.Equal("a.png", first);
        Assert.Equal(1, capture.PendingCount);
    }
}
