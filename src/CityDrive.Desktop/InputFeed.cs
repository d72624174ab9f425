namespace CityDrive.Desktop;

/// <summary>
/// Where the frame's input comes from: the window's devices, or, when the run was given an input
/// script, the script alone (the devices and the keyboard are then not read at all).
/// </summary>
internal static class InputFeed
{
    private static InputDeviceFeed? devices;
    private static InputScript? script;
    private static string? scriptPath;
    private static bool scriptUnusable;

    /// <summary>Feeds this frame's input; true when a script drove it, so the keyboard feed must not run.</summary>
    public static bool Poll(string? inputScript, bool focused)
    {
        if (inputScript != null && !scriptUnusable)
        {
            if (script == null || scriptPath != inputScript)
            {
                scriptPath = inputScript;
                script = InputScript.Load(inputScript);
                scriptUnusable = script == null;
            }
            if (script != null)
            {
                script.Step();
                return true;
            }
        }
        (devices ??= new InputDeviceFeed()).Poll(focused);
        return false;
    }
}
