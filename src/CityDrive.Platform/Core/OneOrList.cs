using System.Runtime.CompilerServices;

namespace CityDrive.Platform.Core;

/// <summary>
/// Items kept in one field: none, the one item as it is, or from a second on a list (which stays,
/// emptied or not, so that adding again makes nothing). Most holders of such items (a collider's
/// library shapes, a transform's pose listeners) have one, and a list of one each (the list and its
/// array) weighed more than the field holding the item.
/// </summary>
/// <remarks>Held as a field of its owner and changed through it, never copied out to be changed.</remarks>
internal struct OneOrList<T> where T : class
{
    // None, the one item, or the list. Only ever this exact list type: an exact type test is the cheap one.
    private object? store;

    private readonly bool IsList => store != null && store.GetType() == typeof(List<T>);

    public readonly int Count => store == null ? 0 : IsList ? Unsafe.As<List<T>>(store).Count : 1;

    public readonly T this[int index]
    {
        get
        {
            if (IsList) return Unsafe.As<List<T>>(store!)[index];
            if (index != 0 || store == null) throw new ArgumentOutOfRangeException(nameof(index));
            return Unsafe.As<T>(store);
        }
    }

    public void Add(T item)
    {
        if (store == null) store = item;
        else if (IsList) Unsafe.As<List<T>>(store).Add(item);
        else store = new List<T>(2) { Unsafe.As<T>(store), item };
    }

    public void Remove(T item)
    {
        if (ReferenceEquals(store, item)) store = null;
        else if (IsList) Unsafe.As<List<T>>(store!).Remove(item);
    }

    /// <summary>Empties the set; a list made stays for the next items.</summary>
    public void Clear()
    {
        if (IsList) Unsafe.As<List<T>>(store!).Clear();
        else store = null;
    }

    /// <summary>The items as a list (a mesh's triangles built and handed to the library in one go).</summary>
    public List<T> AsList()
    {
        if (IsList) return Unsafe.As<List<T>>(store!);
        var many = new List<T>();
        if (store != null) many.Add(Unsafe.As<T>(store));
        store = many;
        return many;
    }
}
