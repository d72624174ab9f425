using System.Runtime.InteropServices;

namespace CityDrive.Desktop;

/// <summary>
/// Checks that a window can be opened before the window library tries: the library does not recover
/// from a missing display and takes the process down, where the game should say why and exit.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>False, with the reason, when there is plainly no display to open a window on.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // The library talks to X11 (directly or through XWayland).
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "there is no display (DISPLAY is not set)";
            return false;
        }
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"the display {display} cannot be opened";
                return false;
            }
            XCloseDisplay(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library to ask, let the window library find out for itself.
        }
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
