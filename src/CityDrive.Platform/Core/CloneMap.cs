namespace CityDrive.Platform.Core;

/// <summary>
/// The correspondence between an original object tree and its clone while cloning: references to
/// objects, transforms and components inside the tree map to their copies; everything else is shared.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> records = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of a reference inside the cloned tree, or the reference itself when it lies outside.</summary>
    public T? Remap<T>(T? original) where T : class
    {
        if (original == null) return null;
        return map.TryGetValue(original, out var copy) && copy is T t ? t : original;
    }

    public bool Contains(object original) => map.ContainsKey(original);

    internal bool TryGetRecord(object original, out object copy) => records.TryGetValue(original, out copy!);

    internal void AddRecord(object original, object copy) => records[original] = copy;
}
