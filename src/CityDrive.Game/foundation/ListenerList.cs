namespace CityDrive.Game.foundation;

/// <summary>
/// The listeners of an event that components join and leave each time they are switched on and off (a
/// car's chassis swapped near the camera, a localized label): kept in a list changed in place, so joining and leaving make
/// nothing once the list has grown, unlike a delegate's invocation list, which is copied on every
/// change. A raise calls the listeners present when it began, in the order they joined; a change made
/// during a raise goes to a fresh copy, left to the raise in progress.
/// </summary>
public sealed class ListenerList<T> where T : Delegate
{
    private List<T> listeners = new();
    private int raising;

    public int Count => listeners.Count;

    public void Add(T? listener)
    {
        if (listener == null) return;
        Writable().Add(listener);
    }

    /// <summary>Takes out the last entry equal to <paramref name="listener"/>, as removing a delegate from an event does.</summary>
    public void Remove(T? listener)
    {
        if (listener == null) return;
        var at = listeners.LastIndexOf(listener);
        if (at >= 0) Writable().RemoveAt(at);
    }

    public void Clear()
    {
        if (listeners.Count > 0) Writable().Clear();
    }

    /// <summary>The listeners to call now; pair with <see cref="EndRaise"/> in a finally.</summary>
    public List<T> BeginRaise()
    {
        raising++;
        return listeners;
    }

    /// <summary>Ends the raise that <see cref="BeginRaise"/> returned <paramref name="raised"/> to.</summary>
    public void EndRaise(List<T> raised)
    {
        // A list replaced during the raise is no longer counted.
        if (ReferenceEquals(raised, listeners) && raising > 0) raising--;
    }

    private List<T> Writable()
    {
        if (raising > 0)
        {
            listeners = new List<T>(listeners);
            raising = 0;
        }
        return listeners;
    }
}
