using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.world;

/// <summary>A pedestrian crossing: the off-mesh link from kerb to kerb, open while its phase is green.</summary>
public class CrosswalkLine : Behaviour
{
    public bool AvailableToCross;
    public Transform? from;
    public Transform? to;

    // Pedestrians join and leave this event all day as they wait at the kerb: a list, not a combined
    // delegate, so joining and leaving allocate nothing; made for a kerbful of them from the start,
    // so that the first crowd at a crossing grows nothing either.
    [NotCloned] private readonly List<Action<CrosswalkLine, bool>> stateHandlers = new(ReadyHandlers);
    [NotCloned] private Action<CrosswalkLine, bool>[] raising = new Action<CrosswalkLine, bool>[ReadyHandlers];

    private const int ReadyHandlers = 8;
    [NotCloned] private bool isRaising;

    public event Action<CrosswalkLine, bool>? onStateChanged
    {
        add
        {
            if (value != null) stateHandlers.Add(value);
        }
        remove
        {
            if (value == null) return;
            // Compared by hand: the list's own search would make the delegate type's default comparer,
            // once, the first time a pedestrian leaves a crossing on the street.
            for (var i = stateHandlers.Count - 1; i >= 0; i--)
            {
                if (stateHandlers[i] != value) continue;
                stateHandlers.RemoveAt(i);
                return;
            }
        }
    }

    protected override void OnWake() => Initialize();

    public void Initialize()
    {
        var link = Get<NavigationLink>();
        if (link == null) return;
        // Woken before its ends are given (added to a live object), it leaves the link's own ends.
        if (from != null) link.Start = from;
        if (to != null) link.End = to;
        link.Area = CityLifeSettings.Instance?.crosswalkArea ?? 0;
        link.Bidirectional = true;
        link.TracksEnds = true;
    }

    /// <summary>How many handlers listen to the state event (tests read it).</summary>
    internal int StateListenerCount => stateHandlers.Count;

    public void SetAvailableToCross(bool available)
    {
        AvailableToCross = available;
        var n = stateHandlers.Count;
        if (n == 0) return;
        // Handlers leave while it is raised (a pedestrian that may cross stops listening): raise a copy.
        var copy = isRaising ? new Action<CrosswalkLine, bool>[n] : raising;
        if (copy.Length < n) copy = raising = new Action<CrosswalkLine, bool>[n * 2];
        stateHandlers.CopyTo(copy);
        var outer = !isRaising;
        isRaising = true;
        try
        {
            for (var i = 0; i < n; i++) copy[i](this, available);
        }
        finally
        {
            if (outer)
            {
                isRaising = false;
                Array.Clear(copy, 0, n);
            }
        }
    }

    /// <summary>Puts a crossing on <paramref name="from"/>'s object (a tool for building junctions).</summary>
    public static CrosswalkLine Create(Transform from, Transform to)
    {
        var line = from.SceneObject.Attach<CrosswalkLine>();
        line.from = from;
        line.to = to;
        line.Initialize();
        return line;
    }
}
