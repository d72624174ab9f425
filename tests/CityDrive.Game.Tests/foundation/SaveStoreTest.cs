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
    protected const long NewYear2020 = 637134336000000000;

    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "citydrive-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Text)> Logged = new();

    protected SaveStoreTest()
    {
        Directory.CreateDirectory(Folder);
        Preferences.Use(PreferencesStore.Open(Folder));
        GameData.ResetLiveStore();
        SystemClock.Set(NewYear2020);
        Log.MessageLogged += Capture;
    }

    public virtual void Dispose()
    {
        Log.MessageLogged -= Capture;
        SystemClock.Set(null);
        GameData.ResetLiveStore();
        Preferences.Use(null);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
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

    protected int Count(LogLevel level) => Logged.Count(l => l.Level == level);

    private void Capture(LogLevel level, string text) => Logged.Add((level, text));
}
