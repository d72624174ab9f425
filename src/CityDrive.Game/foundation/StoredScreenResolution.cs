using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.foundation;

/// <summary>
/// At launch without a size on the command line, the window takes the stored screen resolution entry.
/// The entry indexes the monitor's sizes, known once the window is open, so the request goes out on the
/// first frame; an entry the monitor does not offer (now) changes nothing.
/// </summary>
public sealed class StoredScreenResolution : IFrameSystem
{
    private bool done;

    /// <summary>Asks for the stored entry's size on the first frame, when an entry is stored.</summary>
    public static void ApplyOnFirstFrame()
    {
        if (!Preferences.Current.HasKey(ScreenResolutionSettings.PREFS_TAG)) return;
        Engine.Loop.AddSystem(FramePhase.InputPoll, new StoredScreenResolution());
    }

    public void Run()
    {
        if (done) return;
        // Stays registered (removing itself would make the loop skip the next system this frame).
        done = true;
        var index = ScreenResolutionSettings.Resolution;
        var list = AppInfo.Resolutions;
        if (index < 0 || index >= list.Count) return;
        Engine.Rendering.Screen.SetScreenSize(list[index].Width, list[index].Height, fullscreen: false);
    }
}
