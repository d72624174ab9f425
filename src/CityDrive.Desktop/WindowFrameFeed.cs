using CityDrive.Platform.Core;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// What the window hands the platform before each frame of the loop: focus and minimise, the input of
/// the frame (an input script, else the devices and the keyboard), a screen request the game made, and
/// the window's and monitor's sizes. Shared by the window runner and the window benches, so a bench's
/// frame does what the game's does.
/// </summary>
internal sealed class WindowFrameFeed
{
    private readonly KeyboardFeed keys = new();
    private int monitor = -1;
    private bool wasFocused = true;

    /// <summary>
    /// Feeds one frame. <paramref name="focusedOverride"/> stands in for the window's focus (a bench
    /// under a display server that gives it none); <paramref name="readKeyboard"/> false leaves the
    /// platform keyboard to its caller (a bench pressing keys itself).
    /// </summary>
    public void Feed(string? inputScript, bool? focusedOverride = null, bool readKeyboard = true)
    {
        var loop = Engine.Loop;
        var focused = focusedOverride ?? Raylib.IsWindowFocused();
        if (!focused && wasFocused && readKeyboard) keys.ReleaseAll(Engine.Keyboard);
        wasFocused = focused;
        if (!InputFeed.Poll(inputScript, focused) && focused && readKeyboard) keys.Feed(Engine.Keyboard);
        loop.ReportFocus(focused);
        loop.ReportPause(Raylib.IsWindowMinimized());

        var rendering = Engine.Rendering;
        rendering.Screen.HasBackend = true;
        rendering.Capture.HasBackend = true;
        if (rendering.Screen.TakeRequest(out var wantWidth, out var wantHeight, out var wantFullscreen))
            ApplyScreenRequest(wantWidth, wantHeight, wantFullscreen);
        rendering.Screen.ReportFullscreen(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());
        AppInfo.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var current = Raylib.GetCurrentMonitor();
        if (current != monitor)
        {
            monitor = current;
            AppInfo.SetMonitor(Raylib.GetMonitorWidth(current), Raylib.GetMonitorHeight(current), Raylib.GetMonitorRefreshRate(current));
        }
    }

    private static void ApplyScreenRequest(int width, int height, bool fullscreen)
    {
        var isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen != isFull) Raylib.ToggleBorderlessWindowed();
        if (!fullscreen) Raylib.SetWindowSize(width, height);
        Log.Info("Screen set to {0}x{1}{2}", width, height, fullscreen ? ", fullscreen" : "");
    }
}
