using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// Walks its object over the active navigation mesh to a destination: the path is found by A* over the
/// polygons (areas in <see cref="areas"/>, weighted by their costs) and pulled straight, then followed
/// corner by corner with acceleration, braking at the end, turning at <see cref="angularSpeed"/>, simple
/// avoidance of other agents and obstacles, and off-mesh links crossed on their own or left to the owner.
/// The object stands <see cref="baseOffset"/> above the mesh.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    private const float CornerReach = 0.1f;

    public int agentKind;
    public float baseOffset;
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    public AvoidanceQuality avoidanceQuality = AvoidanceQuality.High;

    /// <summary>0 (most important) to 99; agents give way to those with a lower number.</summary>
    public int yieldRank = 50;

    public bool autoCrossLinks = true;
    public bool autoRepath = true;

    private int mask = NavigationWorld.EveryArea;

    [NotCloned] private NavigationWorld? world;
    [NotCloned] internal int WorldSlot = -1;
    [NotCloned] private readonly NavPath path = new();
    // Sized for a crowded kerb beside parked cars, so that a pooled walker's steps make nothing.
    [NotCloned] private readonly List<NavigationAgent> nearAgents = new(16);
    [NotCloned] private readonly List<NavigationObstacle> nearObstacles = new(16);
    [NotCloned] private readonly List<int> visit = new(16);
    [NotCloned] private Vector3 navPosition;
    [NotCloned] private int polygon = -1;
    [NotCloned] private bool onMesh;
    [NotCloned] private bool hasRouteNow;
    [NotCloned] private bool pending;
    [NotCloned] private Vector3 pendingTarget;
    [NotCloned] private Vector3 requested;
    [NotCloned] private int corner;
    [NotCloned] private int pathVersion;
    [NotCloned] private Vector3 currentVelocity;
    [NotCloned] private Vector3 lastWritten = new(float.NaN);
    [NotCloned] private bool onLink;
    [NotCloned] private NavLinkData linkData;
    [NotCloned] private float remaining;

    /// <summary>The component's enabled flag (the same as <see cref="Behaviour.Enabled"/>).</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Whether the agent is enabled and stands on a polygon of the active mesh.</summary>
    public bool isOnMesh => IsRunning && onMesh;

    /// <summary>The point last given to <see cref="HeadFor"/>; setting it is the same as that call.</summary>
    public Vector3 destination
    {
        get => requested;
        set => HeadFor(value);
    }

    /// <summary>Whether the agent has a path to follow (it keeps it after arriving, until <see cref="ClearPath"/>).</summary>
    public bool hasRoute => hasRouteNow;

    /// <summary>Whether a destination waits to be planned (given while crossing a link).</summary>
    public bool pathInProgress => pending;

    public NavPathStatus pathResult => hasRouteNow ? path.Status : pending ? NavPathStatus.Partial : NavPathStatus.Invalid;

    /// <summary>Distance along the path still to go; infinite while a path is pending, 0 without one.</summary>
    public float distanceLeft => pending ? float.PositiveInfinity : hasRouteNow ? remaining : 0f;

    /// <summary>The agent's current velocity (m/s).</summary>
    public Vector3 velocity
    {
        get => currentVelocity;
        set => currentVelocity = value;
    }

    /// <summary>The navigation areas the agent may walk, one bit per area.</summary>
    public int areas
    {
        get => mask;
        set
        {
            if (mask == value) return;
            mask = value;
            if (hasRouteNow && autoRepath && isOnMesh && !onLink) Plan(requested);
        }
    }

    /// <summary>Whether the agent stands at or crosses an off-mesh link.</summary>
    public bool isOnLink => onLink;

    /// <summary>The link being crossed; not valid while not on a link.</summary>
    public NavLinkData currentLink => onLink ? linkData : default;

    /// <summary>The path being followed (read it, do not change it).</summary>
    public NavPath CurrentPath => path;

    /// <summary>Where the agent stands on the mesh (the object is <see cref="baseOffset"/> above it).</summary>
    internal Vector3 NavPosition => navPosition;

    /// <summary>Index of the corner of the path being walked to.</summary>
    public int CurrentCorner => corner;

    /// <summary>
    /// Plans a path to <paramref name="target"/>; false when the agent is not on the mesh. An unreachable target
    /// gives a partial path to the nearest point the agent can get to.
    /// </summary>
    public bool HeadFor(Vector3 target)
    {
        requested = target;
        if (!IsRunning) return false;
        SyncFromTransform();
        if (!onMesh) return false;
        if (onLink)
        {
            pending = true;
            pendingTarget = target;
            return true;
        }
        return Plan(target);
    }

    /// <summary>Drops the path; the agent slows to a stop.</summary>
    public void ClearPath()
    {
        path.Clear();
        hasRouteNow = false;
        pending = false;
        remaining = 0f;
        corner = 0;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> (within 2 m) and drops its path.</summary>
    public bool PlaceAt(Vector3 position)
    {
        var w = World;
        ClearPath();
        onLink = false;
        currentVelocity = Vector3.Zero;
        var mesh = w.Mesh;
        if (mesh == null) return false;
        var p = mesh.FindPolygon(position, 1.5f);
        var at = p >= 0 ? mesh.ClosestPoint(p, position) : Vector3.Zero;
        if (p < 0) p = mesh.FindNearest(position, 2f, NavigationWorld.EveryArea, out at);
        return StandOn(p, at);
    }

    /// <summary>
    /// Like <see cref="PlaceAt(Vector3)"/>, and failing that, moves the agent to the nearest point within
    /// <paramref name="reach"/> of <paramref name="position"/> on an area it may walk and that is not
    /// blocked: for an object that ended up where the mesh is far (thrown onto a roof, into water).
    /// </summary>
    public bool PlaceNear(Vector3 position, float reach)
    {
        if (PlaceAt(position)) return true;
        var w = World;
        var mesh = w.Mesh;
        if (mesh == null) return false;
        var p = mesh.FindNearest(position, reach, mask, w.BlockCounts, out var at);
        return StandOn(p, at);
    }

    private bool StandOn(int p, Vector3 at)
    {
        if (p < 0) return false;
        polygon = p;
        onMesh = true;
        navPosition = at;
        Write();
        return true;
    }

    /// <summary>Ends the link crossing at once: the agent stands at the link's far end and walks on.</summary>
    public void FinishLink()
    {
        if (!onLink) return;
        onLink = false;
        var end = linkData.EndPosition;
        var mesh = World.Mesh;
        if (mesh != null)
        {
            var p = mesh.FindNearest(end, 1f, NavigationWorld.EveryArea, out var at);
            if (p >= 0)
            {
                polygon = p;
                end = at;
            }
        }
        navPosition = end;
        currentVelocity = Vector3.Zero;
        if (hasRouteNow && corner < path.CornerCount - 1) corner++;
        Write();
        if (pending)
        {
            pending = false;
            Plan(pendingTarget);
        }
    }

    private NavigationWorld World => world ?? NavigationWorld.Current;

    protected override void OnEnabled()
    {
        world = NavigationWorld.Current;
        world.AddAgent(this);
        lastWritten = new Vector3(float.NaN);
        SyncFromTransform();
    }

    protected override void OnDisabled()
    {
        world?.RemoveAgent(this);
        world = null;
        ClearPath();
        onLink = false;
        onMesh = false;
        currentVelocity = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        var w = World;
        var mesh = w.Mesh;
        var dt = Engine.Time.Delta;
        if (mesh == null)
        {
            onMesh = false;
            return;
        }
        SyncFromTransform();
        if (!onMesh)
        {
            currentVelocity = Vector3.Zero;
            return;
        }

        if (onLink)
        {
            if (autoCrossLinks) CrossLink(dt);
            return;
        }
        if (hasRouteNow && autoRepath && pathVersion != w.Version) CheckPath(w);

        var desired = Vector3.Zero;
        var final = false;
        if (hasRouteNow)
        {
            while (corner < path.CornerCount - 1 && path.GetCornerLink(corner) < 0 && FlatDistance(navPosition, path.GetCorner(corner)) <= CornerReach)
                corner++;
            var target = path.GetCorner(corner);
            final = corner == path.CornerCount - 1;
            remaining = FlatDistance(navPosition, target);
            for (var i = corner + 1; i < path.CornerCount; i++) remaining += Vector3.Distance(path.GetCorner(i - 1), path.GetCorner(i));

            var link = path.GetCornerLink(corner);
            var toCorner = FlatDistance(navPosition, target);
            if (link >= 0 && toCorner <= MathF.Max(CornerReach, speed * dt))
            {
                StartLink(w, link, target);
                return;
            }
            var arrived = final && remaining <= MathF.Max(stoppingDistance, 0.01f);
            if (!arrived)
            {
                var dir = new Vector3(target.X - navPosition.X, 0f, target.Z - navPosition.Z);
                var len = dir.Length();
                if (len > 1e-5f)
                {
                    var want = speed;
                    if (autoBraking && final)
                    {
                        var brake = MathF.Max(speed * speed / (2f * MathF.Max(acceleration, 0.01f)), 0.1f);
                        var left = remaining - stoppingDistance;
                        if (left < brake) want = speed * MathF.Max(left / brake, 0.1f);
                    }
                    desired = dir / len * want;
                }
            }
            else
            {
                currentVelocity = Vector3.Zero;
            }
        }

        if (avoidanceQuality != AvoidanceQuality.None && (desired != Vector3.Zero || currentVelocity != Vector3.Zero))
            desired = Avoid(w, desired);

        currentVelocity = MathUtil.StepToward(currentVelocity, desired, MathF.Max(acceleration, 0f) * dt);
        var step = currentVelocity * dt;
        if (hasRouteNow && final)
        {
            var left = remaining - MathF.Min(stoppingDistance, remaining);
            var len = step.Length();
            if (len > left && len > 0f) step *= left / len;
        }
        if (step.LengthSquared() < 1e-12f) return;
        var moved = Constrain(mesh, navPosition + step);
        if (dt > 0f) currentVelocity = new Vector3(moved.X - navPosition.X, 0f, moved.Z - navPosition.Z) / dt;
        navPosition = moved;
        Turn(dt);
        Write();
    }

    // ---- planning ------------------------------------------------------------------------------

    private bool Plan(Vector3 target)
    {
        var w = World;
        pending = false;
        var ok = w.FindPath(navPosition, target, mask, path, radius);
        pathVersion = w.Version;
        corner = path.CornerCount > 1 ? 1 : 0;
        hasRouteNow = ok && path.CornerCount > 0;
        remaining = hasRouteNow ? path.Length : 0f;
        return hasRouteNow;
    }

    // Plans again when a polygon ahead became blocked or a link ahead went away.
    private void CheckPath(NavigationWorld w)
    {
        pathVersion = w.Version;
        var corridor = path.Corridor;
        var broken = false;
        for (var i = 1; i < corridor.Count && !broken; i++) broken = w.IsBlocked(corridor[i]);
        for (var i = corner; i < path.CornerCount && !broken; i++)
        {
            var id = path.GetCornerLink(i);
            if (id >= 0 && !w.IsLinkConnected(id)) broken = true;
        }
        if (broken) Plan(requested);
    }

    // ---- links ---------------------------------------------------------------------------------

    private void StartLink(NavigationWorld w, int link, Vector3 start)
    {
        var end = corner + 1 < path.CornerCount ? path.GetCorner(corner + 1) : start;
        onLink = true;
        linkData = new NavLinkData(w.GetLinkOwner(link), start, end);
        navPosition = start;
        currentVelocity = Vector3.Zero;
        Write();
    }

    private void CrossLink(float dt)
    {
        var end = linkData.EndPosition;
        var to = end - navPosition;
        var len = to.Length();
        var step = speed * dt;
        if (len <= step || len < 1e-4f)
        {
            FinishLink();
            return;
        }
        currentVelocity = to / len * speed;
        navPosition += to / len * step;
        Turn(dt);
        Write();
    }

    // ---- moving --------------------------------------------------------------------------------

    private void SyncFromTransform()
    {
        var mesh = World.Mesh;
        var p = Transform.Position;
        if (p == lastWritten && polygon >= 0) return;
        navPosition = p - new Vector3(0f, baseOffset, 0f);
        lastWritten = p;
        if (mesh == null)
        {
            onMesh = false;
            polygon = -1;
            return;
        }
        var poly = mesh.FindPolygon(navPosition, 1f);
        if (poly >= 0)
        {
            polygon = poly;
            onMesh = true;
            navPosition = mesh.ClosestPoint(poly, navPosition);
            return;
        }
        poly = mesh.FindNearest(navPosition, radius + 0.1f, NavigationWorld.EveryArea, out var near);
        onMesh = poly >= 0 && MathF.Abs(near.Y - navPosition.Y) < 1f;
        polygon = onMesh ? poly : -1;
        if (onMesh) navPosition = near;
    }

    // Keeps the step on the mesh: into a neighbouring polygon the agent may walk, else along the edge.
    private Vector3 Constrain(NavigationMesh mesh, Vector3 to)
    {
        var flat = new Vector2(to.X, to.Z);
        if (mesh.Contains(polygon, flat)) return new Vector3(to.X, mesh.HeightAt(polygon, flat), to.Z);
        var blocked = World.BlockCounts;
        visit.Clear();
        visit.Add(polygon);
        for (var k = 0; k < visit.Count && k < 12; k++)
        {
            var p = visit[k];
            for (var e = mesh.AdjFirst[p]; e < mesh.AdjFirst[p + 1]; e++)
            {
                var q = mesh.AdjPoly[e];
                if ((mask & (1 << mesh.Areas[q])) == 0 || blocked[q] > 0 || visit.Contains(q)) continue;
                if (mesh.Contains(q, flat))
                {
                    polygon = q;
                    return new Vector3(to.X, mesh.HeightAt(q, flat), to.Z);
                }
                if (visit.Count < 16) visit.Add(q);
            }
        }
        return mesh.ClosestPoint(polygon, to);
    }

    private Vector3 Avoid(NavigationWorld w, Vector3 desired)
    {
        w.PrepareNeighbours();
        var look = avoidanceQuality switch
        {
            AvoidanceQuality.Low => 0.5f,
            AvoidanceQuality.Medium => 1f,
            AvoidanceQuality.Good => 1.5f,
            _ => 2f,
        };
        var push = Vector3.Zero;
        var desiredLength = desired.Length();
        var heading = desiredLength > 1e-4f ? desired / desiredLength : Vector3.Zero;
        nearAgents.Clear();
        w.AgentGrid.Query(navPosition, radius + 1f + look, nearAgents);
        for (var i = 0; i < nearAgents.Count; i++)
        {
            var other = nearAgents[i];
            if (other == this) continue;
            var weight = other.yieldRank < yieldRank ? 1f : other.yieldRank == yieldRank ? 0.6f : 0.25f;
            push += Separation(other.navPosition, other.radius, heading, look, weight, other.WorldSlot);
        }
        nearObstacles.Clear();
        w.ObstacleGrid.Query(navPosition, radius + 6f + look, nearObstacles);
        for (var i = 0; i < nearObstacles.Count; i++)
        {
            var o = nearObstacles[i];
            if (!o.IsRunning) continue;
            var point = o.ClosestFlatPoint(navPosition);
            push += Separation(point, 0f, heading, look, 1f, i);
        }
        var result = desired + push * MathF.Max(speed, 0.5f);
        var max = MathF.Max(speed, 0.01f);
        if (result.LengthSquared() > max * max) result = Vector3.Normalize(result) * max;
        return result;
    }

    private Vector3 Separation(Vector3 otherPosition, float otherRadius, Vector3 heading, float look, float weight, int tie)
    {
        var d = new Vector3(navPosition.X - otherPosition.X, 0f, navPosition.Z - otherPosition.Z);
        var dist = d.Length();
        var reach = radius + otherRadius + 0.1f;
        if (dist > reach + look) return Vector3.Zero;
        var n = dist > 1e-4f ? d / dist : ((WorldSlot ^ tie) & 1) == 0 ? Vector3.UnitX : -Vector3.UnitX;
        var push = Vector3.Zero;
        if (dist < reach + 0.3f) push += n * ((reach + 0.3f - dist) / (reach + 0.3f)) * 2f * weight;
        if (heading != Vector3.Zero)
        {
            var ahead = -Vector3.Dot(heading, n);
            if (ahead > 0.3f)
            {
                // Step to the right of the heading, so two agents meeting head on pass each other.
                var side = new Vector3(heading.Z, 0f, -heading.X);
                push += side * (0.5f * weight * ahead * (1f - MathF.Max(0f, dist - reach) / look));
            }
        }
        return push;
    }

    private void Turn(float dt)
    {
        var v = new Vector2(currentVelocity.X, currentVelocity.Z);
        if (v.LengthSquared() < 0.01f) return;
        var target = MathF.Atan2(v.X, v.Y) * (180f / MathF.PI);
        var now = Transform.Angles.Y;
        var yaw = MathUtil.StepTowardAngle(now, target, angularSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }

    private void Write()
    {
        var p = navPosition + new Vector3(0f, baseOffset, 0f);
        Transform.Position = p;
        lastWritten = Transform.Position;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
