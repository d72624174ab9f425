namespace CityDrive.Platform.Rendering;

/// <summary>
/// A growable list of draws with a sort key each. It keeps its arrays between frames, so filling and
/// sorting it allocates only when it grows past its largest size.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[64];
    private ulong[] keys = new ulong[64];

    public int Count { get; private set; }

    public ref readonly DrawItem this[int index] => ref items[index];

    /// <summary>The draws in order, the first <see cref="Count"/> entries.</summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop the references so that destroyed renderers do not linger.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item, ulong key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        items[Count] = item;
        keys[Count] = key;
        Count++;
    }

    /// <summary>Orders the draws by rising key (equal keys in no set order).</summary>
    public void Sort() => Array.Sort(keys, items, 0, Count);
}
