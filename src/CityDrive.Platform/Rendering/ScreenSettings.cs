using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The window the game draws into: the sizes offered for the monitor, and requests to change the size
/// or go fullscreen. A drawing backend claims the requests and carries them out; without one (headless)
/// a requested size is taken as the screen size at once.
/// </summary>
public sealed class ScreenSettings
{
    private bool hasPending;
    private int pendingWidth;
    private int pendingHeight;
    private bool pendingFullscreen;

    /// <summary>The sizes offered for the current monitor, ascending.</summary>
    public IReadOnlyList<ScreenResolution> Resolutions => AppInfo.Resolutions;

    public int Width => AppInfo.ScreenWidth;

    public int Height => AppInfo.ScreenHeight;

    /// <summary>Whether the window fills the screen (as last requested or reported).</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>Set by a backend that carries out the requests.</summary>
    public bool HasBackend { get; set; }

    /// <summary>Asks for a window of <paramref name="width"/> by <paramref name="height"/>, fullscreen or not.</summary>
    public void SetScreenSize(int width, int height, bool fullscreen)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        Fullscreen = fullscreen;
        if (!HasBackend)
        {
            AppInfo.SetScreenSize(width, height);
            return;
        }
        hasPending = true;
        pendingWidth = width;
        pendingHeight = height;
        pendingFullscreen = fullscreen;
    }

    /// <summary>Asks to enter or leave fullscreen at the current size.</summary>
    public void SetFullscreen(bool fullscreen) => SetScreenSize(Width, Height, fullscreen);

    /// <summary>The backend takes the latest request, if any.</summary>
    public bool TakeRequest(out int width, out int height, out bool fullscreen)
    {
        width = pendingWidth;
        height = pendingHeight;
        fullscreen = pendingFullscreen;
        var had = hasPending;
        hasPending = false;
        return had;
    }

    /// <summary>The backend reports the mode it is in.</summary>
    public void ReportFullscreen(bool fullscreen) => Fullscreen = fullscreen;
}
