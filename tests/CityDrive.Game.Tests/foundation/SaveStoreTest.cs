using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.Tests.foundation;

/// <summary>
/// Base of the save-store tests: a fresh preferences store in a temporary data folder, a fixed clock,
/// a live store as at process start, and the log lines of the test.
/// </summary>
public abstract class SaveStoreTest : IDisposable
{
    /// <summary>2020-01-01 00:00 UTC.</summary>
    protected const long NewYear2020 = FixedClock.NewYear2020;

    private readonly TempFolder data = new();
    private readonly FixedClock clock;
    protected readonly LogCapture Logged;

    protected SaveStoreTest()
    {
        Preferences.Use(PreferencesStore.Open(Folder));
        GameData.ResetLiveStore();
        clock = new FixedClock(NewYear2020);
        Logged = new LogCapture();
    }

    /// <summary>The temporary data folder the preferences live in.</summary>
    protected string Folder => data.Path;

    public virtual void Dispose()
    {
        Logged.Dispose();
        clock.Dispose();
        GameData.ResetLiveStore();
        Preferences.Use(null);
        data.Dispose();
    }

    /// <summary>The save document the preferences hold, or null.</summary>
    protected static string? StoredDocument =>
        Preferences.Current.HasKey(GameData.FILE_NAME) ? Preferences.Current.GetString(GameData.FILE_NAME) : null;

    /// <summary>Puts a document into the preferences as an earlier run would have left it.</summary>
    protected static void StoreDocument(string json) => Preferences.Current.SetString(GameData.FILE_NAME, json);

    /// <summary>Forgets the live store and reopens the preferences file: the next process start.</summary>
    protected void Restart()
    {
        GameData.ResetLiveStore();
        Preferences.Use(PreferencesStore.Open(Folder));
    }

    protected int Count(LogLevel level) => Logged.CountOf(level);
}
