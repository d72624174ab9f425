namespace CityDrive.Platform.Storage;

/// <summary>
/// Where the user's saves, settings and logs live. The first of these wins: an explicit override (the
/// executable's <c>--data-dir</c>, or a test's temporary folder), the <c>CITYDRIVE_DATA_DIR</c> environment
/// variable, <c>$XDG_DATA_HOME/CityDrive</c>, <c>~/.local/share/CityDrive</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CITYDRIVE_DATA_DIR";
    public const string AppFolderName = "CityDrive";

    /// <summary>An explicit folder that takes precedence over everything else; null or empty clears it.</summary>
    public static string? Override { get; set; }

    /// <summary>The full path of the data folder, without creating it.</summary>
    public static string Resolve()
    {
        if (!string.IsNullOrWhiteSpace(Override)) return Path.GetFullPath(Override);

        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Directory.GetCurrentDirectory();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The full path of the data folder, created when it does not exist yet.</summary>
    public static string Ensure()
    {
        var folder = Resolve();
        Directory.CreateDirectory(folder);
        return folder;
    }
}
