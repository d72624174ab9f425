using System.Diagnostics.CodeAnalysis;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The game's one store of persistent values: four typed maps (int, float, text, 64-bit) shared by the
/// whole process, read and written by key. The maps reach the preferences only when <see cref="Save"/>
/// writes them as one JSON document under <see cref="FILE_NAME"/>. An instance is a snapshot: one such
/// document, as the reconciliation and the conflict display handle them.
/// </summary>
public partial class GameData
{
    /// <summary>The preferences key of the save document.</summary>
    public const string FILE_NAME = "save.vx";

    // The live store. Gets and sets touch only these maps, so per-frame code may read freely. Each has
    // room for a save's values from the start: a first value stored mid-drive (the first prop knocked
    // over in a new save counts it) would otherwise grow its map there.
    internal const int RoomForValues = 64;
    internal static bool initialized;
    internal static readonly Dictionary<string, int> IntValues = new(RoomForValues, StringComparer.Ordinal);
    internal static readonly Dictionary<string, float> FloatValues = new(RoomForValues, StringComparer.Ordinal);
    internal static readonly Dictionary<string, string> StringValues = new(RoomForValues, StringComparer.Ordinal);
    internal static readonly Dictionary<string, long> LongValues = new(RoomForValues, StringComparer.Ordinal);

    public List<IntValue> integers;
    public List<FloatValue> floats;
    public List<StringValue> strings;
    public List<LongValue> longs;
    public long lastSave;
    public long firstLaunch;

    /// <summary>A snapshot of the live store: one record per map entry and the store's two times.</summary>
    public GameData()
    {
        integers = new List<IntValue>(IntValues.Count);
        foreach (var pair in IntValues) integers.Add(new IntValue(pair.Key, pair.Value));
        floats = new List<FloatValue>(FloatValues.Count);
        foreach (var pair in FloatValues) floats.Add(new FloatValue(pair.Key, pair.Value));
        strings = new List<StringValue>(StringValues.Count);
        foreach (var pair in StringValues) strings.Add(new StringValue(pair.Key, pair.Value));
        longs = new List<LongValue>(LongValues.Count);
        foreach (var pair in LongValues) longs.Add(new LongValue(pair.Key, pair.Value));
        lastSave = Date;
        firstLaunch = FirstLaunch;
    }

    /// <summary>A copy sharing the lists of <paramref name="source"/>; with no source, the empty snapshot.</summary>
    public GameData(GameData? source)
    {
        if (source == null)
        {
            integers = [];
            floats = [];
            strings = [];
            longs = [];
            return;
        }
        integers = source.integers;
        floats = source.floats;
        strings = source.strings;
        longs = source.longs;
        lastSave = source.lastSave;
        firstLaunch = source.firstLaunch;
    }

    /// <summary>The last-save time of the live store, in UTC ticks.</summary>
    public static long Date { get; private set; }

    /// <summary>The first-save time of the live store, in UTC ticks.</summary>
    public static long FirstLaunch { get; set; }

    public static int GetInt(string key, int defaultValue) =>
        IntValues.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (RefusedByWipe(key)) return;
        IntValues[key] = value;
    }

    public static float GetFloat(string key, float defaultValue) =>
        FloatValues.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores a float; NaN and infinities have no place in the document and are refused.</summary>
    public static void SetFloat(string key, float value)
    {
        if (RefusedByWipe(key)) return;
        if (!float.IsFinite(value))
        {
            Log.Warning("GameData: the value {0} for \"{1}\" is not a finite number; the old value is kept", value, key);
            return;
        }
        FloatValues[key] = value;
    }

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue) =>
        StringValues.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores a text; no text (null) means no value, so the key leaves the text map.</summary>
    public static void SetString(string key, string? value)
    {
        if (RefusedByWipe(key)) return;
        if (value == null) keysRemoved |= StringValues.Remove(key);
        else StringValues[key] = value;
    }

    public static long GetLong(string key, long defaultValue) =>
        LongValues.TryGetValue(key, out var value) ? value : defaultValue;

    public static void SetLong(string key, long value)
    {
        if (RefusedByWipe(key)) return;
        LongValues[key] = value;
    }

    public static bool HasKey(string key) =>
        IntValues.ContainsKey(key) || FloatValues.ContainsKey(key) || StringValues.ContainsKey(key) || LongValues.ContainsKey(key);

    /// <summary>Removes the key from the first map holding it (int, float, text, 64-bit): at most one map.</summary>
    public static void DeleteKey(string key)
    {
        if (RefusedByWipe(key)) return;
        keysRemoved |= IntValues.Remove(key) || FloatValues.Remove(key) || StringValues.Remove(key) || LongValues.Remove(key);
    }

    /// <summary>
    /// Empties the four maps and saves; the first-launch time survives. <see cref="onStoreReplaced"/> is
    /// raised at once, and until the next scene has loaded (or for a few real seconds at most) sets and
    /// deletes are ignored (see <see cref="IsWiped"/>).
    /// </summary>
    public static void DeleteAll()
    {
        IntValues.Clear();
        FloatValues.Clear();
        StringValues.Clear();
        LongValues.Clear();
        keysRemoved = false;
        Save();
        OpenWipeWindow();
        RaiseStoreReplaced();
    }

    /// <summary>Stores a plain record as the JSON text of its fields; a value with no JSON form is refused.</summary>
    public static void Set<T>(string key, T value)
    {
        if (!SaveJsonWriter.TryWriteValue(value, typeof(T), out var json, out var error))
        {
            Log.Warning("GameData: the value for \"{0}\" cannot be stored ({1}); the old value is kept", key, error);
            return;
        }
        SetString(key, json);
    }

    /// <summary>The record stored under the key, or the default when there is none or it does not read as a T.</summary>
    public static T Get<T>(string key, T defaultValue)
    {
        var json = GetString(key, null);
        if (json == null) return defaultValue;
        return SaveJsonReader.TryReadValue(json, typeof(T), out var value) && value is T record ? record : defaultValue;
    }

    public static void SetArray<T>(string key, T[] array) => Set(key, new SerializableArray<T>(array));

    /// <summary>The array stored under the key; the default when the key is absent or its text is no array record.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static T[]? GetArray<T>(string key, T[]? defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        var record = Get<SerializableArray<T>?>(key, null);
        return record?.array ?? defaultValue;
    }

    /// <summary>The value of the first text record under the key in this snapshot, else the default.</summary>
    public string? FindString(string key, string? defaultValue)
    {
        if (strings == null) return defaultValue;
        foreach (var record in strings)
        {
            if (record != null && record.key == key) return record.value;
        }
        return defaultValue;
    }

    public int FindInt(string key, int defaultValue)
    {
        if (integers == null) return defaultValue;
        foreach (var record in integers)
        {
            if (record != null && record.key == key) return record.value;
        }
        return defaultValue;
    }

    public float FindFloat(string key, float defaultValue)
    {
        if (floats == null) return defaultValue;
        foreach (var record in floats)
        {
            if (record != null && record.key == key) return record.value;
        }
        return defaultValue;
    }

    public long FindLong(string key, long defaultValue)
    {
        if (longs == null) return defaultValue;
        foreach (var record in longs)
        {
            if (record != null && record.key == key) return record.value;
        }
        return defaultValue;
    }

    /// <summary>The last-save time as a date; ticks outside the calendar clamp to its first or last day.</summary>
    public DateTime LastSavedDate => SystemClock.DateFromTicks(lastSave);

    public DateTime FirstLaunchDate => SystemClock.DateFromTicks(firstLaunch);

    /// <summary>Ticks from the first save to the last one, saturating instead of wrapping round.</summary>
    public long TimeSinceSaveCreated
    {
        get
        {
            var difference = unchecked(lastSave - firstLaunch);
            // Overflow happened exactly when the operands have different signs and the result's sign
            // differs from the minuend's.
            if (((lastSave ^ firstLaunch) & (lastSave ^ difference)) < 0) return lastSave < 0 ? long.MinValue : long.MaxValue;
            return difference;
        }
    }

    /// <summary>The JSON text of the live store (loading it first when it was never loaded).</summary>
    public override string ToString() => ToJson(Local);
}
