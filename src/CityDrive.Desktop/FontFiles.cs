/*
 * Resolves font file names to full paths. The first Find has Scan walk the system folders and then
 * the user's own, and keeps the resulting index in a static field. Later calls only look names up
 * there, so fonts installed meanwhile are not seen.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Desktop;

/// <summary>Finds font files by name among the system's fonts (the usual font folders, searched once).</summary>
internal static class FontFiles
{
    private static Dictionary<string, string>? byName;

    private static readonly string[] Folders =
    {
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        "/usr/X11R6/lib/X11/fonts",
        "/System/Library/Fonts",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    };

    /// <summary>The full path of the first of <paramref name="names"/> that is installed, or none.</summary>
    public static string? Find(IReadOnlyList<string> names)
    {
        var index = byName ??= Scan();
        // The caller's order is the preference. Names need their extension, since the keys are
        // whole file names: "Arial.ttf" can match, "Arial" cannot.
        foreach (var name in names)
            if (index.TryGetValue(name, out var path)) return path;
        return null;
    }

    private static Dictionary<string, string> Scan()
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string>(Folders);
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            // Enumeration is lazy, so a failure can come midway; fonts already found in that
            // folder stay indexed and the next folder is still searched.
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                {
                    var ext = Path.GetExtension(file);
                    if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
                    // The first path met for a name wins, so a system font hides a user's font of
                    // the same name.
                    found.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not look for fonts in {0}: {1}", folder, e.Message);
            }
        }
        return found;
    }
}
