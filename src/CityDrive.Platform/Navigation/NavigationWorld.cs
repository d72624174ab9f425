using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// The navigation of the running engine: the active <see cref="NavigationMesh"/>, the area costs, the off-mesh
/// links joined to it, the polygons that carving obstacles block, and the agents and obstacles that
/// steer round each other. There is one per engine: <see cref="Current"/> starts afresh after
/// <see cref="Engine.Reset"/>. Path queries reuse their buffers and allocate nothing once warmed up.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Every area: the mask for "walk anywhere".</summary>
    public const int EveryArea = -1;

    /// <summary>How far from an off-mesh link's end its polygon may lie (m).</summary>
    public const float LinkConnectRadius = 1.5f;

    private static NavigationWorld? current;
    private static GameLoop? currentLoop;

    private readonly float[] areaCosts = new float[32];
    private NavLinkRecord[] links = new NavLinkRecord[16];
    private readonly Stack<int> freeLinks = new();
    private int linkSlots;
    private List<int>?[] polyLinks = [];
    // A polygon's list of links goes back here when its last link leaves: links that move with their
    // ends (a car's) cross new polygons all the time, and would otherwise leave a list on each.
    private readonly Stack<List<int>> spareLinkLists = new();
    private int[] blocked = [];
    private NavQuery? query;

    internal readonly NeighbourGrid<NavigationAgent> AgentGrid = new();
    internal readonly NeighbourGrid<NavigationObstacle> ObstacleGrid = new();
    internal readonly List<NavigationAgent> Agents = new();
    internal readonly List<NavigationObstacle> AvoidedObstacles = new();
    // Cars carve as they stop: room for a city's worth carving at once, so a new high grows nothing.
    private readonly List<NavigationObstacle> carvers = new(64);
    private int gridFrame = -1;

    public NavigationWorld()
    {
        for (var i = 0; i < areaCosts.Length; i++) areaCosts[i] = 1f;
    }

    /// <summary>The world of the running engine.</summary>
    public static NavigationWorld Current
    {
        get
        {
            if (current == null || !ReferenceEquals(currentLoop, Engine.Loop))
            {
                current = new NavigationWorld();
                currentLoop = Engine.Loop;
            }
            return current;
        }
    }

    /// <summary>The mesh agents walk on; none before a scene sets one.</summary>
    public NavigationMesh? Mesh { get; private set; }

    /// <summary>Rises whenever what paths may cross changes: a new mesh, a link joined or dropped, polygons blocked or freed.</summary>
    public int Version { get; private set; }

    /// <summary>Path queries run so far (benchmarks read it).</summary>
    public long QueryCount { get; private set; }

    /// <summary>Makes <paramref name="mesh"/> the active mesh; links join it again and carving obstacles carve it.</summary>
    public void SetMesh(NavigationMesh? mesh)
    {
        Mesh = mesh;
        var count = mesh?.PolygonCount ?? 0;
        polyLinks = new List<int>?[count];
        blocked = new int[count];
        query = mesh == null ? null : new NavQuery(this, mesh);
        for (var i = 0; i < linkSlots; i++)
        {
            if (!links[i].InUse) continue;
            ConnectLink(i);
        }
        for (var i = 0; i < carvers.Count; i++) carvers[i].Recarve();
        Version++;
    }

    public float CostOfArea(int area) => areaCosts[area & 31];

    /// <summary>Sets the cost of walking a metre over polygons (and links) of <paramref name="area"/>; at least 0.01.</summary>
    public void SetCostOfArea(int area, float cost)
    {
        areaCosts[area & 31] = MathF.Max(cost, 0.01f);
        Version++;
    }

    // ---- links ---------------------------------------------------------------------------------

    /// <summary>
    /// Adds an off-mesh link from <paramref name="start"/> to <paramref name="end"/> in <paramref name="area"/>;
    /// returns its id. It joins the mesh when both ends lie within <see cref="LinkConnectRadius"/> of a polygon.
    /// </summary>
    public int AddLink(Vector3 start, Vector3 end, int area, bool bidirectional = true, float costOverride = -1f) =>
        AddLink(start, end, area, bidirectional, costOverride, null);

    internal int AddLink(Vector3 start, Vector3 end, int area, bool bidirectional, float costOverride, NavigationLink? owner)
    {
        int id;
        if (freeLinks.Count > 0)
        {
            id = freeLinks.Pop();
        }
        else
        {
            if (linkSlots == links.Length) Array.Resize(ref links, links.Length * 2);
            id = linkSlots++;
        }
        links[id] = new NavLinkRecord
        {
            InUse = true, Start = start, End = end, Area = area & 31, Bidirectional = bidirectional, CustomCost = costOverride,
            Owner = owner, StartPoly = -1, EndPoly = -1,
        };
        ConnectLink(id);
        Version++;
        return id;
    }

    /// <summary>Drops link <paramref name="id"/>.</summary>
    public void RemoveLink(int id)
    {
        if ((uint)id >= (uint)linkSlots || !links[id].InUse) return;
        Disconnect(id);
        links[id] = default;
        freeLinks.Push(id);
        Version++;
    }

    /// <summary>Moves the ends of link <paramref name="id"/> and joins it to the mesh again.</summary>
    public void MoveLink(int id, Vector3 start, Vector3 end)
    {
        if ((uint)id >= (uint)linkSlots || !links[id].InUse) return;
        links[id].Start = start;
        links[id].End = end;
        ConnectLink(id);
        Version++;
    }

    internal void SetLinkOptions(int id, int area, bool bidirectional, float costOverride)
    {
        if ((uint)id >= (uint)linkSlots || !links[id].InUse) return;
        links[id].Area = area & 31;
        links[id].Bidirectional = bidirectional;
        links[id].CustomCost = costOverride;
        Version++;
    }

    /// <summary>How many links are in use.</summary>
    public int LinkCount => linkSlots - freeLinks.Count;

    public bool IsLinkConnected(int id) => (uint)id < (uint)linkSlots && links[id].InUse && links[id].Connected;

    /// <summary>The polygons link <paramref name="id"/> joins (-1 for an end that found none).</summary>
    public (int Start, int End) GetLinkPolygons(int id) =>
        (uint)id < (uint)linkSlots && links[id].InUse ? (links[id].StartPoly, links[id].EndPoly) : (-1, -1);

    public int GetLinkArea(int id) => links[id].Area;

    public NavigationLink? GetLinkOwner(int id) => (uint)id < (uint)linkSlots ? links[id].Owner : null;

    internal ref readonly NavLinkRecord Link(int id) => ref links[id];

    internal List<int>? LinksAt(int poly) => polyLinks[poly];

    private void ConnectLink(int id)
    {
        Disconnect(id);
        ref var l = ref links[id];
        if (Mesh == null) return;
        l.StartPoly = Mesh.FindNearest(l.Start, LinkConnectRadius, EveryArea, out l.StartOnMesh);
        l.EndPoly = Mesh.FindNearest(l.End, LinkConnectRadius, EveryArea, out l.EndOnMesh);
        if (!l.Connected) return;
        LinkListAt(l.StartPoly).Add(id);
        if (l.EndPoly != l.StartPoly) LinkListAt(l.EndPoly).Add(id);
    }

    private void Disconnect(int id)
    {
        ref var l = ref links[id];
        Unlist(l.StartPoly, id);
        Unlist(l.EndPoly, id);
        l.StartPoly = -1;
        l.EndPoly = -1;
    }

    private List<int> LinkListAt(int poly) =>
        polyLinks[poly] ??= spareLinkLists.Count > 0 ? spareLinkLists.Pop() : new List<int>(2);

    private void Unlist(int poly, int id)
    {
        if (poly < 0 || poly >= polyLinks.Length) return;
        var list = polyLinks[poly];
        if (list == null || !list.Remove(id) || list.Count > 0) return;
        polyLinks[poly] = null;
        spareLinkLists.Push(list);
    }

    // ---- blocking ------------------------------------------------------------------------------

    /// <summary>Whether a carving obstacle stands on polygon <paramref name="polygon"/>.</summary>
    public bool IsBlocked(int polygon) => (uint)polygon < (uint)blocked.Length && blocked[polygon] > 0;

    internal int[] BlockCounts => blocked;

    internal void Block(List<int> polygons, int delta)
    {
        if (polygons.Count == 0) return;
        for (var i = 0; i < polygons.Count; i++)
        {
            var p = polygons[i];
            if ((uint)p < (uint)blocked.Length) blocked[p] = Math.Max(0, blocked[p] + delta);
        }
        Version++;
    }

    internal void AddCarver(NavigationObstacle obstacle)
    {
        if (!carvers.Contains(obstacle)) carvers.Add(obstacle);
    }

    internal void RemoveCarver(NavigationObstacle obstacle) => carvers.Remove(obstacle);

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/> over polygons and links whose areas are in
    /// <paramref name="areaMask"/>, into <paramref name="path"/>. Returns false only when there is no path at
    /// all (no mesh, or the start is off it); an unreachable target gives a partial path.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, NavPath path, float radius = 0f)
    {
        path.Clear();
        path.Target = to;
        if (query == null) return false;
        QueryCount++;
        query.FindPath(from, to, areaMask, radius, path);
        return path.Status != NavPathStatus.Invalid;
    }

    /// <summary>The nearest point of the mesh to <paramref name="position"/> within <paramref name="maxDistance"/> on allowed areas.</summary>
    public bool FindNearestPoint(Vector3 position, float maxDistance, int areaMask, out Vector3 hit)
    {
        hit = position;
        if (Mesh == null) return false;
        return Mesh.FindNearest(position, maxDistance, areaMask, out hit) >= 0;
    }

    /// <summary>The polygon under <paramref name="position"/>, or -1.</summary>
    public int FindPolygon(Vector3 position, float maxVertical = 1f) => Mesh?.FindPolygon(position, maxVertical) ?? -1;

    internal NavQuery? Query => query;

    // ---- agents and avoidance ------------------------------------------------------------------

    internal void AddAgent(NavigationAgent agent)
    {
        agent.WorldSlot = Agents.Count;
        Agents.Add(agent);
    }

    internal void RemoveAgent(NavigationAgent agent)
    {
        var slot = agent.WorldSlot;
        if (slot < 0 || slot >= Agents.Count || Agents[slot] != agent) return;
        var last = Agents[^1];
        Agents[slot] = last;
        last.WorldSlot = slot;
        Agents.RemoveAt(Agents.Count - 1);
        agent.WorldSlot = -1;
        ForgetNeighbours();
    }

    internal void AddAvoided(NavigationObstacle obstacle)
    {
        if (!AvoidedObstacles.Contains(obstacle)) AvoidedObstacles.Add(obstacle);
    }

    internal void RemoveAvoided(NavigationObstacle obstacle)
    {
        if (AvoidedObstacles.Remove(obstacle)) ForgetNeighbours();
    }

    // The grids are filled only while something steers; left filled, they would hold what just left the
    // world (a whole unloaded scene, through its objects) for as long as nothing steers again.
    private void ForgetNeighbours()
    {
        AgentGrid.Clear();
        ObstacleGrid.Clear();
        gridFrame = -1;
    }

    /// <summary>Puts agents and avoided obstacles into their grids once per frame, at the first agent that steers.</summary>
    internal void PrepareNeighbours()
    {
        var frame = Engine.Time.FrameCount;
        if (frame == gridFrame) return;
        gridFrame = frame;
        AgentGrid.Clear();
        for (var i = 0; i < Agents.Count; i++) AgentGrid.Add(Agents[i], Agents[i].NavPosition);
        ObstacleGrid.Clear();
        for (var i = 0; i < AvoidedObstacles.Count; i++) ObstacleGrid.Add(AvoidedObstacles[i], AvoidedObstacles[i].Transform.Position);
    }
}
