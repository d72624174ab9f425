using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// A computed path: its status, the corners from the start to the end (straightened through the
/// polygons), which corners begin an off-mesh link crossing, and the polygons passed. Reused from
/// query to query: filling it does not allocate once its lists have grown.
/// </summary>
public sealed class NavPath
{
    // A pedestrian's walk across its 150 m ring, round blocks and over crossings, turns up to about 40 corners.
    internal readonly List<Vector3> CornerList = new(64);
    internal readonly List<int> CornerLinks = new(64);
    internal readonly List<int> Corridor = new(128);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The point the path was asked to reach.</summary>
    public Vector3 Target { get; internal set; }

    public int CornerCount => CornerList.Count;

    public Vector3 GetCorner(int index) => CornerList[index];

    /// <summary>The corners in order, the start first.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>The link id when the corner starts an off-mesh link crossing (the next corner is its other end), else -1.</summary>
    public int GetCornerLink(int index) => CornerLinks[index];

    /// <summary>Whether some corner starts an off-mesh link crossing.</summary>
    public bool UsesLinks
    {
        get
        {
            for (var i = 0; i < CornerLinks.Count; i++)
                if (CornerLinks[i] >= 0) return true;
            return false;
        }
    }

    /// <summary>The polygons the path passes, in order (a link crossing jumps from one to the next).</summary>
    public IReadOnlyList<int> Polygons => Corridor;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        CornerLinks.Clear();
        Corridor.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void CopyFrom(NavPath other)
    {
        Clear();
        CornerList.AddRange(other.CornerList);
        CornerLinks.AddRange(other.CornerLinks);
        Corridor.AddRange(other.Corridor);
        Status = other.Status;
        Target = other.Target;
    }
}
