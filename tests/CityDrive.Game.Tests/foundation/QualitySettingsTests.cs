/*
 * Checks the graphics, shadow and resolution settings against the engine and window state they
 * control. Each test builds its settings object out of play, adds the controls and enables it,
 * because the components read their values and subscribe on enabling. Quality and shadows depend
 * on each other: the toggle decides whether there are shadows and the level decides their kind.
 * For resolutions, showing an entry and choosing one are kept apart, since just a choice may
 * resize the window.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.foundation;

public sealed class QualitySettingsTests : SettingsTest
{
    [Fact]
    public void ClosingTheQualityChoiceRemovesOnlyItsOwnListeners()
    {
        var graphicsRoot = new SceneObject("graphics");
        graphicsRoot.SetLive(false);
        var (qualityRow, quality) = ToggleRow("quality", 3);
        qualityRow.Transform.SetParent(graphicsRoot.Transform, keepWorldPose: false);
        // The row is live itself but stays inactive under its parent until graphicsRoot is
        // enabled, so the whole screen wakes together.
        qualityRow.SetLive(true);
        graphicsRoot.Attach<GraphicSettings>();
        var heard = 0;
        // These listeners stand for another component on the same toggles and must survive the
        // screen being closed.
        foreach (var t in quality) t.onValueChanged.Subscribe(_ => heard++);
        graphicsRoot.SetLive(true);
        graphicsRoot.SetLive(false);
        // Opening the screen may switch toggles and raise the count, so counting restarts once it
        // is closed.
        heard = 0;

        // With the screen closed, the toggle still reaches the test's listeners but no longer the
        // settings, so the level stays High. One toggle going on may switch another off, hence at
        // least one call rather than exactly one.
        quality[0].IsOn = true;
        Assert.True(heard >= 1, "another component's listeners went with the screen");
        Assert.Equal(RenderQuality.High, Engine.Rendering.Quality.Level);
    }

    [Theory]
    // shadows on, quality level, expected
    [InlineData(true, RenderQuality.High, ShadowQuality.All)]
    [InlineData(true, RenderQuality.Medium, ShadowQuality.Sharp)]
    [InlineData(true, RenderQuality.Low, ShadowQuality.Sharp)]
    [InlineData(false, RenderQuality.High, ShadowQuality.Disabled)]
    public void ShadowsFollowTheToggleAndTheQualityLevel(bool on, int level, ShadowQuality expected)
    {
        Engine.Rendering.Quality.Level = level;
        var obj = new SceneObject("shadows");
        obj.SetLive(false);
        var toggle = obj.Attach<UiToggle>();
        var option = obj.Attach<ShadowSettings>();
        option.prefsTag = "shadows";
        // The default is the opposite of the value set next, so a toggle that shows "on" correctly
        // cannot have got it from the default.
        option.enabledByDefault = !on;
        option.Enabled = on;
        obj.SetLive(true);

        Assert.Equal(on, toggle.IsOn);
        Assert.Equal(expected, Engine.Rendering.Quality.Shadows);
    }

    [Fact]
    public void ChangingTheQualityWithShadowsOnChangesTheShadowKindAtOnce()
    {
        var shadows = new SceneObject("shadows");
        shadows.SetLive(false);
        shadows.Attach<UiToggle>();
        shadows.Attach<ShadowSettings>().enabledByDefault = true;
        shadows.SetLive(true);
        var graphicsRoot = new SceneObject("graphics");
        graphicsRoot.SetLive(false);
        var (row, quality) = ToggleRow("quality", 3);
        row.Transform.SetParent(graphicsRoot.Transform, keepWorldPose: false);
        row.SetLive(true);
        graphicsRoot.Attach<GraphicSettings>();
        graphicsRoot.SetLive(true);
        Assert.Equal(2, OnIndex(quality));
        Assert.Equal(ShadowQuality.All, Engine.Rendering.Quality.Shadows);

        // Index 1 is Medium. The shadow component is not touched here, yet the kind must go from
        // All to Sharp because the level changed.
        quality[1].IsOn = true;
        Assert.Equal(RenderQuality.Medium, Engine.Rendering.Quality.Level);
        Assert.Equal(ShadowQuality.Sharp, Engine.Rendering.Quality.Shadows);

        shadows.Get<UiToggle>()!.IsOn = false;
        Assert.Equal(ShadowQuality.Disabled, Engine.Rendering.Quality.Shadows);
        // No prefsTag was set on this component and its value is found under "toggle". The
        // fallback of -1 tells a stored 0 from nothing stored.
        Assert.Equal(0, Preferences.Current.GetInt("toggle", -1));
    }

    [Fact]
    public void OnlyChoosingAResolutionChangesTheWindowAndApplyingOnlyReportsTheSize()
    {
        var root = new SceneObject("resolution");
        root.SetLive(false);
        var dropdown = root.Attach<UiDropDown>();
        var option = root.Attach<ScreenResolutionSettings>();
        root.SetLive(true);
        var list = AppInfo.Resolutions;
        Assert.Equal(list.Count, dropdown.Options.Count);
        Assert.Equal($"{list[0].Width} x {list[0].Height} @{list[0].RefreshRate}Hz", dropdown.Options[0].Text);
        Assert.Equal(0, dropdown.Value);

        // Logs the current 1280 by 720 and leaves the window as it is; the assignment to Value
        // below is what resizes it.
        option.ApplySettings();
        Assert.Equal(1280, AppInfo.ScreenWidth);
        Assert.Contains(Logged, l => l.Text == "Screen resolution changed w:1280 h:720");

        dropdown.Value = 2;
        Assert.Equal(2, ScreenResolutionSettings.Resolution);
        Assert.Equal(list[2].Width, AppInfo.ScreenWidth);
        Assert.Equal(list[2].Height, AppInfo.ScreenHeight);
    }

    /// <summary>
    /// A window that matches no entry shows a near one: 1350×770 is 16 and 2 pixels from 1366×768,
    /// entry 2, but 70 and 30 from 1280×800, entry 1.
    /// </summary>
    [Theory]
    // window size, entry shown with nothing stored (1280×720, 1280×800, 1366×768, 1440×900, ... on 1920×1080)
    [InlineData(1280, 720, 0)]
    [InlineData(1350, 770, 2)]
    [InlineData(1920, 1080, 6)]
    public void with_nothing_stored_the_resolution_shows_the_window_size_and_choosing_the_shown_entry_applies_it(int width, int height, int shown)
    {
        AppInfo.SetScreenSize(width, height);
        var root = new SceneObject("resolution");
        root.SetLive(false);
        var dropdown = root.Attach<UiDropDown>();
        root.Attach<ScreenResolutionSettings>();
        root.SetLive(true);
        Assert.Equal(shown, dropdown.Value);

        // The entry is already selected, so the value does not change, yet choosing it must still
        // count. In the 1350×770 case this takes the window to 1366×768.
        dropdown.Choose(shown);
        var entry = AppInfo.Resolutions[shown];
        Assert.Equal((entry.Width, entry.Height), (AppInfo.ScreenWidth, AppInfo.ScreenHeight));
        Assert.Equal(shown, ScreenResolutionSettings.Resolution);

        dropdown.Choose(3);
        Assert.Equal((AppInfo.Resolutions[3].Width, AppInfo.Resolutions[3].Height), (AppInfo.ScreenWidth, AppInfo.ScreenHeight));
        Assert.Equal(3, ScreenResolutionSettings.Resolution);
    }

    [Fact]
    public void AtLaunchAStoredEntrySizesTheWindowOnTheFirstFrameAndAMissingOneLeavesItAlone()
    {
        // Nothing is stored at this point, so the window must keep its width. The size is applied
        // by the loop, which is why a frame runs before the check.
        StoredScreenResolution.ApplyOnFirstFrame();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(1280, AppInfo.ScreenWidth);

        ScreenResolutionSettings.Resolution = 1;
        StoredScreenResolution.ApplyOnFirstFrame();
        Engine.Loop.RunFrames(2);
        Assert.Equal(AppInfo.Resolutions[1].Width, AppInfo.ScreenWidth);
        Assert.False(Engine.Rendering.Screen.Fullscreen);
    }
}
