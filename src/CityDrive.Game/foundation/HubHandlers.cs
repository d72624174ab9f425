namespace CityDrive.Game.foundation;

/// <summary>
/// The handlers of one hub event, in subscription order. The array is replaced on every change and
/// never written in place, so a raise walks the handlers it began with and costs no allocation;
/// subscribing and unsubscribing follow the language's own delegate rules (a combined delegate adds
/// its parts, a removal takes out the most recent matching subscription).
/// </summary>
internal sealed class HubHandlers<T> where T : Delegate
{
    private T[] items = Array.Empty<T>();

    /// <summary>The handlers now; the array is never changed afterwards.</summary>
    public T[] Current => items;

    public void Add(T? handler)
    {
        if (handler == null) return;
        var parts = handler.GetInvocationList();
        var next = new T[items.Length + parts.Length];
        Array.Copy(items, next, items.Length);
        for (var i = 0; i < parts.Length; i++) next[items.Length + i] = (T)parts[i];
        items = next;
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        var parts = handler.GetInvocationList();
        for (var start = items.Length - parts.Length; start >= 0; start--)
        {
            if (!RunMatches(start, parts)) continue;
            var next = new T[items.Length - parts.Length];
            Array.Copy(items, next, start);
            Array.Copy(items, start + parts.Length, next, start, items.Length - start - parts.Length);
            items = next;
            return;
        }
    }

    public void Clear() => items = Array.Empty<T>();

    private bool RunMatches(int start, Delegate[] parts)
    {
        for (var i = 0; i < parts.Length; i++)
            if (!items[start + i].Equals(parts[i])) return false;
        return true;
    }
}
