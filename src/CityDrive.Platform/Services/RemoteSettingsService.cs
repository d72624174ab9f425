using System.Text.Json;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The remote-settings service, as a local stand-in: bool, float and text values by key, read once at
/// start from "remote-settings.json" in the data folder (one JSON object of keys to values). No file
/// means every read gives its default; a malformed file is logged with its name, left as it is, and
/// also gives the defaults. The update event follows once, on the next frame.
/// </summary>
public sealed class RemoteSettingsService
{
    public const string FileName = "remote-settings.json";

    private readonly string folder;
    private readonly ServiceFrameSystem frames;
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);

    internal RemoteSettingsService(string folder, ServiceFrameSystem frames)
    {
        this.folder = folder;
        this.frames = frames;
    }

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Raised when the values were (re)read; once after start.</summary>
    public event Action? Updated;

    public bool HasKey(string key) => values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : defaultValue;

    public float GetFloat(string key, float defaultValue)
    {
        if (!values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Number) return defaultValue;
        var number = v.GetSingle();
        return float.IsFinite(number) ? number : defaultValue;
    }

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    /// <summary>Reads the file now; the update event comes on the next frame.</summary>
    internal void Start()
    {
        Read();
        frames.Post(() =>
        {
            try
            {
                Updated?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error("A remote-settings listener failed: {0}", e);
            }
        });
    }

    private void Read()
    {
        values.Clear();
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Remote settings {0} are not a JSON object; the defaults are used", path);
                return;
            }
            foreach (var entry in document.RootElement.EnumerateObject()) values[entry.Name] = entry.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            Log.Error("Remote settings {0} cannot be read ({1}); the defaults are used", path, e.Message);
        }
    }
}
