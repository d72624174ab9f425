using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.world;

/// <summary>A pedestrian crossing: the off-mesh link from kerb to kerb, open while its phase is green.</summary>
public class CrosswalkLine : Behaviour
{
    public bool AvailableToCross;
    public Transform? from;
    public Transform? to;

    public event Action<CrosswalkLine, bool>? onStateChanged;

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

    public void SetAvailableToCross(bool available)
    {
        AvailableToCross = available;
        onStateChanged?.Invoke(this, available);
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
