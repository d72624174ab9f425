using System.Collections;

namespace CityDrive.Platform.Network;

/// <summary>
/// A player's or a room's properties: keys in the order they were first set, typed values (null,
/// bool, integers, floats, strings, bytes, vectors) that keep their type across the wire.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly OrderedDictionary<string, object?> entries = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> source)
    {
        foreach (var (k, v) in source) entries[k] = v;
    }

    public int Count => entries.Count;

    public object? this[string key]
    {
        get => entries.TryGetValue(key, out var v) ? v : null;
        set => entries[key] = value;
    }

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => entries.TryGetValue(key, out value);

    public bool Remove(string key) => entries.Remove(key);

    public void Clear() => entries.Clear();

    /// <summary>Applies a change set: a null value removes its key.</summary>
    public void Merge(IEnumerable<KeyValuePair<string, object?>> changes)
    {
        foreach (var (k, v) in changes)
            if (v == null) entries.Remove(k);
            else entries[k] = v;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
