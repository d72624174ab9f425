using System.Globalization;
using System.Text;
using System.Text.Json;
using CityDrive.Platform.Core;
using Microsoft.Win32.SafeHandles;

namespace CityDrive.Platform.Storage;

/// <summary>
/// The per-user key-value preferences: one int, float or string value per key, kept in one JSON file in
/// the data folder. Writes change memory only; <see cref="Save"/> writes the whole file atomically (a
/// temporary file flushed to disk, then renamed over the old one, which is kept as the backup), so a
/// kill at any moment leaves the old or the new file, never a broken one. Keys registered with
/// <see cref="SaveOnWrite"/> save the file on every write. A save reuses its text and byte buffers, and a
/// large text set with <see cref="SetText"/> is kept in a buffer of its own, so saving the same store
/// again and again allocates next to nothing.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";
    public const string UnreadableSuffix = ".unreadable-";
    private const int FormatVersion = 1;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> saveOnWrite = new(StringComparer.Ordinal);
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    // What a save writes, kept from one save to the next.
    private readonly List<string> sortedKeys = new();
    private bool keysChanged = true;
    private readonly StringBuilder fileText = new(256);
    private readonly Utf8Buffer fileBytes = new();

    /// <summary>Opens (or starts) the store in the given file; see the class notes for damaged files.</summary>
    public PreferencesStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Folder = Path.GetDirectoryName(FilePath) ?? Directory.GetCurrentDirectory();
        BackupPath = FilePath + BackupSuffix;
        TemporaryPath = FilePath + TemporarySuffix;
        LoadAtStart();
    }

    /// <summary>The store of <see cref="FileName"/> in <paramref name="folder"/> (created when missing).</summary>
    public static PreferencesStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        return new PreferencesStore(Path.Combine(folder, FileName));
    }

    public string FilePath { get; }

    /// <summary>The folder of the file: the data folder the store belongs to.</summary>
    public string Folder { get; }

    public string BackupPath { get; }

    public string TemporaryPath { get; }

    /// <summary>True when memory holds changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>
    /// Runs after the temporary file got its bytes and before it is flushed and committed: tests
    /// interrupt a save here to show that the committed file survives.
    /// </summary>
    internal Action<SafeFileHandle>? BeforeCommit { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var value) && value is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var value) && value is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var value)) return defaultValue;
            return value switch
            {
                string s => s,
                StoredText t => t.ToString(),
                _ => defaultValue,
            };
        }
    }

    public void SetInt(string key, int value) => Write(key, value);

    public void SetFloat(string key, float value) => Write(key, value);

    public void SetString(string key, string value) => Write(key, value ?? string.Empty);

    /// <summary>
    /// Sets a text value from the characters of <paramref name="text"/> without making a string of them:
    /// the store copies them into a buffer it keeps for the key. A text equal to the stored one changes
    /// nothing, and a save-on-write key then saves only when other changes are pending.
    /// </summary>
    public void SetText(string key, StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        bool saveNow;
        lock (gate)
        {
            if (values.TryGetValue(key, out var held) && held is StoredText stored)
            {
                if (stored.Take(text)) HasUnsavedChanges = true;
            }
            else
            {
                stored = new StoredText();
                stored.Take(text);
                if (held == null) keysChanged = true;
                values[key] = stored;
                HasUnsavedChanges = true;
            }
            saveNow = HasUnsavedChanges && saveOnWrite.Contains(key);
        }
        if (saveNow) Save();
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool saveNow;
        lock (gate)
        {
            if (!values.Remove(key)) return;
            keysChanged = true;
            HasUnsavedChanges = true;
            saveNow = saveOnWrite.Contains(key);
        }
        if (saveNow) Save();
    }

    /// <summary>Removes every value; like any other change it reaches the file at the next save.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            keysChanged = true;
            HasUnsavedChanges = true;
        }
    }

    /// <summary>From now on every write or delete of <paramref name="key"/> saves the file at once.</summary>
    public void SaveOnWrite(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) saveOnWrite.Add(key);
    }

    /// <summary>Saves when there are unsaved changes (the exit path); true when the file is up to date.</summary>
    public bool Flush()
    {
        lock (gate) return !HasUnsavedChanges || Save();
    }

    /// <summary>
    /// Writes the whole store atomically. A failure (disk full, no permission) is logged and leaves the
    /// previous file in place; the changes stay unsaved. Returns whether the file now holds the store.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            BuildText();
            var bytes = fileBytes.Encode(fileText).Span;
            // Cleared now rather than at the next save: a text that grew over several chunks is joined
            // into one by the clear, and that one allocation belongs to the save that grew it.
            fileText.Clear();
            try
            {
                if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
                using (var handle = File.OpenHandle(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    RandomAccess.Write(handle, bytes, 0);
                    BeforeCommit?.Invoke(handle);
                    RandomAccess.FlushToDisk(handle);
                }
                // Replace keeps the old file as the backup and swaps the new one in with a single rename.
                if (File.Exists(FilePath)) File.Replace(TemporaryPath, FilePath, BackupPath, ignoreMetadataErrors: true);
                else File.Move(TemporaryPath, FilePath);
                HasUnsavedChanges = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Preferences could not be saved to {0}: {1}", FilePath, e.Message);
                TryDelete(TemporaryPath);
                return false;
            }
        }
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool saveNow;
        lock (gate)
        {
            if (values.TryAdd(key, value)) keysChanged = true;
            else values[key] = value;
            HasUnsavedChanges = true;
            saveNow = saveOnWrite.Contains(key);
        }
        if (saveNow) Save();
    }

    private void BuildText()
    {
        var keys = sortedKeys;
        if (keysChanged)
        {
            keys.Clear();
            foreach (var key in values.Keys) keys.Add(key);
            keys.Sort(Ordinal);
            keysChanged = false;
        }
        var text = fileText;
        text.Clear();
        text.Append("{\n  \"version\": ").Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"values\": {");
        for (var i = 0; i < keys.Count; i++)
        {
            text.Append(i == 0 ? "\n    " : ",\n    ");
            JsonText.AppendString(text, keys[i]);
            text.Append(": {\"type\": ");
            switch (values[keys[i]])
            {
                case int number:
                    text.Append("\"int\", \"value\": ");
                    JsonText.AppendNumber(text, number);
                    break;
                case float number when float.IsFinite(number):
                    text.Append("\"float\", \"value\": ");
                    JsonText.AppendFloat(text, number);
                    break;
                case float number:
                    // JSON numbers have no NaN or infinities; keep them as their invariant names.
                    text.Append("\"float\", \"value\": ");
                    JsonText.AppendString(text, number.ToString(CultureInfo.InvariantCulture));
                    break;
                case StoredText stored:
                    text.Append("\"string\", \"value\": ");
                    JsonText.AppendString(text, stored.Span);
                    break;
                default:
                    text.Append("\"string\", \"value\": ");
                    JsonText.AppendString(text, (string)values[keys[i]]);
                    break;
            }
            text.Append('}');
        }
        text.Append(keys.Count == 0 ? "}\n}\n" : "\n  }\n}\n");
    }

    private void LoadAtStart()
    {
        // A temporary file is a save that never got committed: the real file is still the truth.
        if (File.Exists(TemporaryPath))
        {
            Log.Warning("Discarding an unfinished preferences save {0}", TemporaryPath);
            TryDelete(TemporaryPath);
        }
        if (!File.Exists(FilePath)) return;
        if (TryReadFile(FilePath, out var error)) return;

        var keptAt = SetAside(FilePath);
        Log.Error("Preferences file {0} cannot be read ({1}); kept as {2}", FilePath, error, keptAt ?? "(could not be moved)");
        if (!File.Exists(BackupPath)) return;
        if (TryReadFile(BackupPath, out error))
        {
            Log.Warning("Preferences restored from the backup {0}", BackupPath);
            HasUnsavedChanges = true;
            return;
        }
        // A broken backup would be overwritten by the next save's rotation, so it is kept aside too.
        keptAt = SetAside(BackupPath);
        Log.Error("Preferences backup {0} cannot be read ({1}); kept as {2}; starting empty", BackupPath, error, keptAt ?? "(could not be moved)");
    }

    private bool TryReadFile(string path, out string error)
    {
        values.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            var offset = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            // Damaged bytes must make the file unreadable, not turn into replacement characters.
            var text = StrictUtf8.GetString(bytes, offset, bytes.Length - offset);
            using var document = JsonDocument.Parse(text);
            ReadDocument(document.RootElement);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            error = e.Message;
            return false;
        }
    }

    private void ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
        if (!root.TryGetProperty("values", out var entries)) return;
        if (entries.ValueKind != JsonValueKind.Object) throw new FormatException("\"values\" is not an object");
        foreach (var entry in entries.EnumerateObject())
        {
            var item = entry.Value;
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("value", out var value))
            {
                throw new FormatException("entry \"" + entry.Name + "\" has no type and value");
            }
            values[entry.Name] = type.GetString() switch
            {
                "int" => value.GetInt32(),
                "float" => ReadFloat(value),
                "string" => value.GetString() ?? throw new FormatException("entry \"" + entry.Name + "\" has no text"),
                var other => throw new FormatException("entry \"" + entry.Name + "\" has the unknown type " + other),
            };
        }
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        var number = value.GetSingle();
        if (!float.IsFinite(number)) throw new FormatException("a float is out of range");
        return number;
    }

    /// <summary>Moves an unreadable file out of the way under a unique name; null when that failed.</summary>
    private static string? SetAside(string path)
    {
        var baseName = path + UnreadableSuffix + SystemClock.UtcTicks.ToString(CultureInfo.InvariantCulture);
        var target = baseName;
        for (var n = 1; File.Exists(target); n++) target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot move {0} aside: {1}", path, e.Message);
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot delete {0}: {1}", path, e.Message);
        }
    }
}
