using CityDrive.Game.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>The cloud layer. The transfer is switched off: a save while signed in is reported as done, sending nothing.</summary>
/// <remarks>Only the save and its done event are here so far; states, loading and the other events come with the launch.</remarks>
public static class SocialCloud
{
    /// <summary>A save was done (raised inside <see cref="Save"/>).</summary>
    public static event Action? onGameSaved;

    public static void Save(byte[] data, bool ignoreSavePeriod)
    {
        Log.Info("Saving started");
        if (!SocialInstance.Authentificated)
        {
            Log.Info("User not authentificated. Abort saving.");
            return;
        }
        Log.Info("Cloud save disabled. Save to local only.");
        onGameSaved?.Invoke();
    }
}
