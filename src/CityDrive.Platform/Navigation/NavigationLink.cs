using CityDrive.Platform.Core;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// A way across a gap in the navigation mesh from <see cref="Start"/> to <see cref="End"/> (a crosswalk
/// from kerb to kerb, a jump, a door) in its own <see cref="Area"/>. It joins the mesh while it is enabled
/// and both ends lie near polygons; with <see cref="TracksEnds"/> it follows its end transforms.
/// </summary>
public sealed class NavigationLink : Behaviour
{
    private Transform? start;
    private Transform? end;
    private int area;
    private bool bidirectional = true;
    private bool tracksEnds;
    private float costOverride = -1f;

    [NotCloned] private NavigationWorld? world;
    [NotCloned] private int id = -1;
    [NotCloned] private System.Numerics.Vector3 startAt;
    [NotCloned] private System.Numerics.Vector3 endAt;

    public Transform? Start
    {
        get => start;
        set
        {
            start = value;
            Refresh();
        }
    }

    public Transform? End
    {
        get => end;
        set
        {
            end = value;
            Refresh();
        }
    }

    /// <summary>The navigation area of the crossing (0..31).</summary>
    public int Area
    {
        get => area;
        set
        {
            area = value & 31;
            if (id >= 0) world!.SetLinkOptions(id, area, bidirectional, costOverride);
        }
    }

    /// <summary>Whether agents may cross both ways.</summary>
    public bool Bidirectional
    {
        get => bidirectional;
        set
        {
            bidirectional = value;
            if (id >= 0) world!.SetLinkOptions(id, area, bidirectional, costOverride);
        }
    }

    /// <summary>Whether the link follows its end transforms when they move.</summary>
    public bool TracksEnds
    {
        get => tracksEnds;
        set => tracksEnds = value;
    }

    /// <summary>The cost of crossing, or below 0 for the length times the area cost.</summary>
    public float CustomCost
    {
        get => costOverride;
        set
        {
            costOverride = value;
            if (id >= 0) world!.SetLinkOptions(id, area, bidirectional, costOverride);
        }
    }

    /// <summary>The id the navigation world knows the link by while it is enabled, else -1.</summary>
    public int LinkId => id;

    /// <summary>Whether both ends found a polygon to stand on.</summary>
    public bool IsConnected => id >= 0 && world!.IsLinkConnected(id);

    /// <summary>Joins the link to the mesh again where its ends are now.</summary>
    public void RefreshEnds()
    {
        if (id < 0 || start == null || end == null) return;
        startAt = start.Position;
        endAt = end.Position;
        world!.MoveLink(id, startAt, endAt);
    }

    protected override void OnEnabled()
    {
        world = NavigationWorld.Current;
        Register();
    }

    protected override void OnDisabled()
    {
        if (id >= 0) world?.RemoveLink(id);
        id = -1;
        world = null;
    }

    protected override void OnFrame()
    {
        if (!tracksEnds || id < 0 || start == null || end == null) return;
        if (start.Position != startAt || end.Position != endAt) RefreshEnds();
    }

    private void Refresh()
    {
        if (world == null) return;
        if (id >= 0) world.RemoveLink(id);
        id = -1;
        Register();
    }

    private void Register()
    {
        if (world == null || start == null || end == null) return;
        startAt = start.Position;
        endAt = end.Position;
        id = world.AddLink(startAt, endAt, area, bidirectional, costOverride, this);
    }
}
