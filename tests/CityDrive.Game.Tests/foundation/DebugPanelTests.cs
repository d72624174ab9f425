/*
 * Sets the static development flag, builds a debug screen and a marked object under it, and
 * compares what stays live. Because the flag outlives a test, Dispose puts it back to false after
 * each case.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

/// <summary>The debug panel and its marker exist for development runs only.</summary>
public sealed class DebugPanelTests : IDisposable
{
    public DebugPanelTests() => TestEngine.Reset();

    public void Dispose() => AppInfo.IsDevelopmentBuild = false;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_panel_shows_and_the_marked_object_hides_exactly_in_development(bool development)
    {
        AppInfo.IsDevelopmentBuild = development;
        var panel = new SceneObject("panel");
        var pages = new[] { new SceneObject("render"), new SceneObject("utils") };
        var host = new SceneObject("debug");
        // The host stays off while the screen's fields are filled, so going live happens with the
        // panel and both pages already set.
        host.SetLive(false);
        var screen = host.Attach<DebugScreen>();
        screen.ui = panel;
        screen.renderOptions = pages[0];
        screen.utils = pages[1];
        host.SetLive(true);
        var marked = new SceneObject("stand-in");
        marked.Attach<DebugBehaviour>();

        Assert.Equal(development, panel.LiveSelf);
        // Both pages must be off even when the panel itself is showing.
        Assert.All(pages, p => Assert.False(p.LiveSelf));
        Assert.Equal(!development, marked.LiveSelf);
        // Without a game scene controller and its car every tool does nothing.
        screen.SetCarEnabled(false);
        screen.ResetMissions();
        screen.SetDayTime(90f);
    }
}
