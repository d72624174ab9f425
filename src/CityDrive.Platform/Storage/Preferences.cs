namespace CityDrive.Platform.Storage;

/// <summary>
/// The process-wide preferences store. It opens the data folder's store on first use; the executable
/// may open another folder first, and tests hand in a store of their own.
/// </summary>
public static class Preferences
{
    private static PreferencesStore? current;

    public static PreferencesStore Current => current ??= PreferencesStore.Open(DataFolder.Ensure());

    /// <summary>Opens the store of <paramref name="folder"/> and makes it the current one.</summary>
    public static PreferencesStore Open(string folder) => current = PreferencesStore.Open(folder);

    /// <summary>Makes <paramref name="store"/> the current store; null falls back to the data folder's at next use.</summary>
    public static void Use(PreferencesStore? store) => current = store;

    /// <summary>Writes pending changes of the current store (called at exit); true when nothing was lost.</summary>
    public static bool Flush() => current?.Flush() ?? true;
}
