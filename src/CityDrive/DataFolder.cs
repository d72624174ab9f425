namespace CityDrive;

/// <summary>
/// Where saves, settings and the log live: the folder given on the command line, else
/// $CITYDRIVE_DATA_DIR, else $XDG_DATA_HOME/CityDrive, else ~/.local/share/CityDrive.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CITYDRIVE_DATA_DIR";
    public const string AppFolderName = "CityDrive";

    /// <summary>The folder chosen by the user (command line or environment), or none.</summary>
    public static string? Chosen(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(env) ? null : Path.GetFullPath(env);
    }

    /// <summary>The user's own data folder for the game when none was chosen.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", AppFolderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }

    /// <summary>A fresh empty folder under the system's temporary folder, for a throw-away run.</summary>
    public static string Temporary() =>
        Directory.CreateTempSubdirectory("citydrive-").FullName;
}
