namespace CityDrive.Game.foundation;

/// <summary>
/// A process-wide bag of keyed values that one scene leaves for the next. Each value keeps its type: a
/// read of another type gives the caller's default. Entries stay across any number of loads until they
/// are removed, popped or cleared.
/// </summary>
public sealed class SceneTransaction
{
    /// <summary>The key of the online flag: int 1 for online play, 0 otherwise.</summary>
    public const string ONLINE_TAG = "online";

    public const string LOADING_LEVEL_TAG = "level";

    private static SceneTransaction? instance;

    public readonly Dictionary<string, object?> data = new(StringComparer.Ordinal);

    /// <summary>The bag, made empty on first use.</summary>
    public static SceneTransaction Instance => instance ??= new SceneTransaction();

    /// <summary>Stores a value, replacing an earlier one of any type.</summary>
    public SceneTransaction Put(string key, object? value)
    {
        data[key] = value;
        return this;
    }

    public T Get<T>(string key, T def) => data.TryGetValue(key, out var value) && value is T typed ? typed : def;

    /// <summary>Reads like <see cref="Get{T}"/>, then removes the key whatever its value's type.</summary>
    public T Pop<T>(string key, T def)
    {
        var value = Get(key, def);
        data.Remove(key);
        return value;
    }

    public int GetInt(string key, int def) => Get(key, def);

    public string GetString(string key, string def) => Get(key, def);

    public float GetFloat(string key, float def) => Get(key, def);

    public SceneTransaction Clear()
    {
        data.Clear();
        return this;
    }

    public bool HasKey(string key) => data.ContainsKey(key);

    public SceneTransaction Remove(string key)
    {
        data.Remove(key);
        return this;
    }

    /// <summary>Drops the bag (tests).</summary>
    internal static void ResetForTests() => instance = null;
}
