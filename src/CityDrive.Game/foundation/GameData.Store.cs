using System.Globalization;
using System.Text;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.foundation;

public partial class GameData
{
    /// <summary>What an unreadable save document's copy is called in the data folder, before the ticks.</summary>
    internal const string UnreadableCopyPrefix = FILE_NAME + ".unreadable-";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // What a save writes, kept from one save to the next: a save in play makes no snapshot and no string.
    private static readonly StringBuilder documentText = new(256);
    private static readonly Utf8Buffer documentBytes = new();
    private static readonly List<KeyValuePair<string, int>> intScratch = new();
    private static readonly List<KeyValuePair<string, float>> floatScratch = new();
    private static readonly List<KeyValuePair<string, string>> stringScratch = new();
    private static readonly List<KeyValuePair<string, long>> longScratch = new();

    // A map that lost a key has a hole the next new key fills, ahead of the keys added after it. A save
    // always wrote the records in the maps' order and then rebuilt the maps in that order, so keys added
    // after a save came last: the rebuild is kept, done only when there is a hole.
    private static bool keysRemoved;

    /// <summary>
    /// The current state of the store. The first use loads the stored document into the maps (what was
    /// set before is replaced); later uses take a new snapshot of the maps.
    /// </summary>
    public static GameData Local
    {
        get
        {
            if (initialized) return new GameData();
            var stored = ReadStoredDocument();
            WriteToStatic(stored);
            return stored;
        }
    }

    /// <summary>Whether the preferences hold a save document.</summary>
    public static bool HasLocalSave => Preferences.Current.HasKey(FILE_NAME);

    /// <summary>Takes <see cref="Local"/> and fills the maps from it again.</summary>
    public static GameData Load()
    {
        var wasLoaded = initialized;
        var local = Local;
        // A first load has just filled the maps from this very snapshot; filling them again would only
        // repeat its warnings.
        if (wasLoaded) WriteToStatic(local);
        return local;
    }

    /// <summary>Makes <paramref name="source"/> the content of the preferences and the maps, its times as they are.</summary>
    public static void Load(GameData source)
    {
        WriteDocument(ToJson(source));
        WriteToStatic(source);
        RaiseStoreReplaced();
    }

    /// <summary>
    /// Stamps the save times and writes the whole store to the preferences (loading it first when it was
    /// never loaded). The document is written straight from the maps into a kept buffer, and the
    /// preferences take it from there: a save allocates next to nothing.
    /// </summary>
    public static void Save()
    {
        if (!initialized) Load();
        if (FirstLaunch == 0) FirstLaunch = GameTimer.Now;
        Date = GameTimer.Now;
        if (keysRemoved) CompactMaps();
        SaveJsonWriter.WriteLiveDocument(documentText, IntValues, FloatValues, StringValues, LongValues, Date, FirstLaunch);
        var store = Preferences.Current;
        // The save document is the game's progress: it goes to disk with every write, not only at exit.
        store.SaveOnWrite(FILE_NAME);
        store.SetText(FILE_NAME, documentText);
        documentBytes.Encode(documentText);
        // Cleared now rather than at the next save: a text that grew over several chunks is joined into
        // one by the clear, and that one allocation belongs to the save that grew it.
        documentText.Clear();
    }

    /// <summary>The save document of the live store as UTF-8 bytes: the cloud payload.</summary>
    public static byte[] Serialize() => Utf8.GetBytes(ToJson(Local));

    /// <summary>
    /// The UTF-8 bytes of the document the last <see cref="Save"/> wrote, in a buffer kept for them:
    /// valid until the next save.
    /// </summary>
    internal static ReadOnlyMemory<byte> SavedBytes() => documentBytes.Bytes;

    /// <summary>The snapshot in UTF-8 bytes; no bytes, or bytes that are no document, give the empty snapshot.</summary>
    public static GameData FromBytes(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return new GameData(null);
        var text = Utf8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
        return text.Length == 0 ? new GameData(null) : FromJson(text);
    }

    /// <summary>The snapshot in a JSON text; any failure gives the empty snapshot, silently.</summary>
    public static GameData FromJson(string? json) =>
        SaveJsonReader.TryReadDocument(json, out var data) ? data : new GameData(null);

    public static string ToJson(GameData data) => SaveJsonWriter.WriteDocument(data);

    /// <summary>
    /// Fills the live store from a snapshot. A key repeated within one list keeps its first record (as
    /// the snapshot's own reads do); records without a key, without a text or with a non-finite float
    /// are skipped.
    /// </summary>
    public static void WriteToStatic(GameData source)
    {
        var repeated = 0;
        var skipped = 0;

        IntValues.Clear();
        if (source.integers != null)
        {
            foreach (var record in source.integers)
            {
                if (record?.key == null) skipped++;
                else if (!IntValues.TryAdd(record.key, record.value)) repeated++;
            }
        }

        FloatValues.Clear();
        if (source.floats != null)
        {
            foreach (var record in source.floats)
            {
                if (record?.key == null || !float.IsFinite(record.value)) skipped++;
                else if (!FloatValues.TryAdd(record.key, record.value)) repeated++;
            }
        }

        StringValues.Clear();
        if (source.strings != null)
        {
            foreach (var record in source.strings)
            {
                if (record?.key == null) skipped++;
                else if (record.value == null) continue;
                else if (!StringValues.TryAdd(record.key, record.value)) repeated++;
            }
        }

        LongValues.Clear();
        if (source.longs != null)
        {
            foreach (var record in source.longs)
            {
                if (record?.key == null) skipped++;
                else if (!LongValues.TryAdd(record.key, record.value)) repeated++;
            }
        }

        Date = source.lastSave;
        FirstLaunch = source.firstLaunch;
        initialized = true;
        keysRemoved = false;

        if (repeated > 0 || skipped > 0)
        {
            Log.Warning("GameData: the save document repeats {0} key(s) (the first value of each was kept) and has {1} unusable record(s), which were skipped",
                repeated, skipped);
        }
    }

    /// <summary>The length in UTF-16 code units of the live store's document.</summary>
    public static int SaveFileLength => ToJson(Local).Length;

    /// <summary>Forgets the live store as if the process had just started (tests only).</summary>
    internal static void ResetLiveStore()
    {
        initialized = false;
        CloseWipeWindow();
        IntValues.Clear();
        FloatValues.Clear();
        StringValues.Clear();
        LongValues.Clear();
        keysRemoved = false;
        Date = 0;
        FirstLaunch = 0;
    }

    private static void CompactMaps()
    {
        Compact(IntValues, intScratch);
        Compact(FloatValues, floatScratch);
        Compact(StringValues, stringScratch);
        Compact(LongValues, longScratch);
        keysRemoved = false;
    }

    /// <summary>Rebuilds the map in its own order, so that its next new key goes last.</summary>
    private static void Compact<T>(Dictionary<string, T> map, List<KeyValuePair<string, T>> scratch)
    {
        scratch.Clear();
        foreach (var pair in map) scratch.Add(pair);
        map.Clear();
        foreach (var pair in scratch) map.Add(pair.Key, pair.Value);
        scratch.Clear();
    }

    private static void WriteDocument(string json)
    {
        var store = Preferences.Current;
        // The save document is the game's progress: it goes to disk with every write, not only at exit.
        store.SaveOnWrite(FILE_NAME);
        store.SetString(FILE_NAME, json);
    }

    private static GameData ReadStoredDocument()
    {
        var store = Preferences.Current;
        if (!store.HasKey(FILE_NAME)) return new GameData(null);
        var json = store.GetString(FILE_NAME, string.Empty);
        if (string.IsNullOrWhiteSpace(json)) return new GameData(null);
        if (SaveJsonReader.TryReadDocument(json, out var data)) return data;

        // The game starts empty and the next save replaces the document, so keep the text first.
        var copy = KeepUnreadableCopy(store.Folder, json);
        Log.Error("GameData: the save document cannot be read; starting with an empty store (its text is kept in {0})", copy ?? "no file: the copy failed");
        return new GameData(null);
    }

    /// <summary>Writes the text beside the preferences unless an earlier copy holds the same text.</summary>
    private static string? KeepUnreadableCopy(string folder, string json)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var earlier in Directory.EnumerateFiles(folder, UnreadableCopyPrefix + "*"))
            {
                if (new FileInfo(earlier).Length == Utf8.GetByteCount(json) && File.ReadAllText(earlier, Utf8) == json) return earlier;
            }
            var baseName = Path.Combine(folder, UnreadableCopyPrefix + SystemClock.UtcTicks.ToString(CultureInfo.InvariantCulture));
            var path = baseName;
            for (var n = 1; File.Exists(path); n++) path = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.WriteAllText(path, json, Utf8);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameData: cannot keep a copy of the unreadable save document in {0}: {1}", folder, e.Message);
            return null;
        }
    }
}
