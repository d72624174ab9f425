/*
 * Checks where the data folder is looked for and which store the process-wide Preferences hands
 * out. Both depend on state shared by the whole process: environment variables,
 * DataFolder.Override and the current store. The constructor and the field initialisers record the
 * variables and the override before a test changes them, and Dispose puts them back, so no test
 * leaves its paths to the next one.
 */
using CityDrive.Platform.Storage;
using Xunit;

namespace CityDrive.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Each variable a test here sets must be in this list, or its old value is not restored.
    /// </summary>
    private static readonly string[] Variables = [DataFolder.EnvironmentVariable, "XDG_DATA_HOME", "HOME"];

    private readonly Dictionary<string, string?> saved = new();
    private readonly string? savedOverride = DataFolder.Override;
    private readonly TempFolder folder = new();

    public DataFolderTests()
    {
        foreach (var name in Variables) saved[name] = Environment.GetEnvironmentVariable(name);
    }

    public void Dispose()
    {
        // A variable that was not set was saved as null, and setting null removes it again.
        foreach (var pair in saved) Environment.SetEnvironmentVariable(pair.Key, pair.Value);
        DataFolder.Override = savedOverride;
        Preferences.Use(null);
        folder.Dispose();
    }

    [Fact]
    public void The_override_then_the_variable_then_xdg_then_home_decide()
    {
        var home = folder.File("home");
        Environment.SetEnvironmentVariable("HOME", home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        DataFolder.Override = null;
        // With nothing else set, the folder is built from HOME; each step below adds a source that
        // wins over those before it.
        Assert.Equal(Path.Combine(home, ".local", "share", "CityDrive"), DataFolder.Resolve());

        // XDG ignores relative paths.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
        Assert.Equal(Path.Combine(home, ".local", "share", "CityDrive"), DataFolder.Resolve());

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.File("xdg"));
        Assert.Equal(Path.Combine(folder.File("xdg"), "CityDrive"), DataFolder.Resolve());

        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, folder.File("env"));
        Assert.Equal(folder.File("env"), DataFolder.Resolve());

        DataFolder.Override = folder.File("cli");
        Assert.Equal(folder.File("cli"), DataFolder.Resolve());
        // Resolve only works out the path; the folder is made by Ensure below.
        Assert.False(Directory.Exists(folder.File("cli")));

        Assert.Equal(folder.File("cli"), DataFolder.Ensure());
        Assert.True(Directory.Exists(folder.File("cli")));
    }

    [Fact]
    public void The_process_wide_store_opens_in_the_data_folder_and_tests_can_swap_it()
    {
        DataFolder.Override = folder.File("data");
        // Drops any store opened earlier, so that the next read of Current opens one under the
        // override just set.
        Preferences.Use(null);

        var current = Preferences.Current;
        Assert.Same(current, Preferences.Current);
        Assert.Equal(Path.Combine(folder.File("data"), PreferencesStore.FileName), current.FilePath);

        current.SetInt("x", 5);
        Assert.True(Preferences.Flush());
        // A second store opened on the same folder reads from disk, which proves the flush wrote
        // there.
        Assert.Equal(5, PreferencesStore.Open(folder.File("data")).GetInt("x"));

        var other = Preferences.Open(folder.File("other"));
        Assert.Same(other, Preferences.Current);
        // The key was written to the first folder, so its absence shows that Open switched to
        // another file.
        Assert.False(other.HasKey("x"));

        var mine = PreferencesStore.Open(folder.File("mine"));
        Preferences.Use(mine);
        Assert.Same(mine, Preferences.Current);
    }
}
