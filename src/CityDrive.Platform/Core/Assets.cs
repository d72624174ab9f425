using System.Text.Json;

namespace CityDrive.Platform.Core;

/// <summary>
/// Configuration assets and text files under the resources folder (assets/Resources beside the
/// executable), named by path without extension. JSON assets are read with fields included, member names
/// exactly as written in the code (case-sensitive), enums by declared name, and code-made content by its
/// <see cref="ContentRegistry"/> path. A loaded asset is kept, so every caller of one name and type shares
/// one instance, as a designer asset would be.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<(string Name, Type Type), object> Loaded = new();
    private static string? folderOverride;

    /// <summary>The options assets are read with; also for code that reads asset-shaped JSON elsewhere.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = CreateOptions();

    /// <summary>The default resources folder: assets/Resources under the application's base folder.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    /// <summary>The folder assets are read from.</summary>
    public static string Folder => folderOverride ?? DefaultFolder;

    /// <summary>Reads assets from <paramref name="folder"/> instead (tests); null goes back to the default. Forgets loaded assets.</summary>
    public static void SetFolder(string? folder)
    {
        folderOverride = folder;
        Loaded.Clear();
    }

    /// <summary>Forgets every loaded asset, so the next load reads its file again.</summary>
    public static void ClearCache() => Loaded.Clear();

    /// <summary>
    /// The JSON asset <c>&lt;name&gt;.json</c> read as <typeparamref name="T"/>; none when there is no such
    /// file or it does not read as that type (then an error naming the file is logged).
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        if (Loaded.TryGetValue((name, typeof(T)), out var cached)) return (T)cached;
        var path = Path.Combine(Folder, name + ".json");
        if (!File.Exists(path)) return null;
        T? asset;
        try
        {
            using var stream = File.OpenRead(path);
            asset = JsonSerializer.Deserialize<T>(stream, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException
                                      or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read asset {0} as {1}: {2}", path, typeof(T).Name, e.Message);
            return null;
        }
        if (asset == null)
        {
            Log.Error("Cannot read asset {0} as {1}: the file holds null", path, typeof(T).Name);
            return null;
        }
        Loaded[(name, typeof(T))] = asset;
        return asset;
    }

    /// <summary>
    /// Reads the JSON asset <c>&lt;name&gt;.json</c> as <typeparamref name="T"/> and keeps nothing: the
    /// reader's first use and its knowledge of the type are costly, and made on a worker ahead of the
    /// real <see cref="Load{T}"/> they no longer hold up whoever needs the asset first. Safe on any thread.
    /// A file that is missing or does not parse is left for that load to report (a reference the registry
    /// lacks is reported by both).
    /// </summary>
    public static void Prepare<T>(string name) where T : class
    {
        try
        {
            using var stream = File.OpenRead(Path.Combine(Folder, name + ".json"));
            _ = JsonSerializer.Deserialize<T>(stream, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException
                                      or ArgumentException or IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The text of the asset at <paramref name="path"/>: the file as named when it exists (any extension),
    /// else the path with ".txt", then ".xml"; none when none exists or it cannot be read.
    /// </summary>
    public static string? LoadText(string path)
    {
        var baseName = Path.Combine(Folder, path);
        foreach (var candidate in (ReadOnlySpan<string>)[baseName, baseName + ".txt", baseName + ".xml"])
        {
            if (!File.Exists(candidate)) continue;
            try
            {
                return File.ReadAllText(candidate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read text asset {0}: {1}", candidate, e.Message);
                return null;
            }
        }
        return null;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.Converters.Add(new EnumNameJsonConverterFactory());
        options.Converters.Add(new ContentReferenceJsonConverterFactory());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
