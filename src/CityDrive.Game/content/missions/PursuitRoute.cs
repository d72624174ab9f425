using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.missions;

/// <summary>
/// Where the pursuit runs, from the city's lanes: the police car's spawn just past the checkpoint, the
/// mission place a few hundred metres down the road, the suspects' places ahead of it, and their escape
/// route on from there by the lanes, from one far side of town to the other, thinned to the points that
/// keep it on the lane.
/// </summary>
public sealed class PursuitRoute
{
    /// <summary>Metres along the road from the checkpoint to the police car: clear of its zone (90 m long, centred).</summary>
    public const float SpawnAhead = 55f;

    /// <summary>Metres from the police car to the mission place.</summary>
    public const float PlaceAhead = 300f;

    /// <summary>Metres from the mission place to the first suspect, and between suspects.</summary>
    public const float SuspectAhead = 35f;
    public const float SuspectSpacing = 12f;

    /// <summary>Metres from the last suspect place to the route's first waypoint.</summary>
    public const float RouteAhead = 25f;

    /// <summary>The way from the checkpoint to the route's end is at least this long.</summary>
    public const float WholeLength = 2900f;

    private PursuitRoute(RaceSlot spawn, RaceSlot place, IReadOnlyList<RaceSlot> suspects, IReadOnlyList<Vector3> waypoints)
    {
        Spawn = spawn;
        Place = place;
        Suspects = suspects;
        Waypoints = waypoints;
        for (var i = 1; i < waypoints.Count; i++) Length += Vector3.Distance(waypoints[i - 1], waypoints[i]);
    }

    public RaceSlot Spawn { get; }

    /// <summary>The mission place, facing down the road.</summary>
    public RaceSlot Place { get; }

    public IReadOnlyList<RaceSlot> Suspects { get; }

    /// <summary>The escape route in driving order; the last one is its end.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; }

    /// <summary>Metres from the first waypoint to the last.</summary>
    public float Length { get; }

    /// <summary>The pursuit from the checkpoint <paramref name="checkpointId"/>, for <paramref name="suspects"/> suspects.</summary>
    public static PursuitRoute Build(CityPlan plan, NavigationMesh roads, string checkpointId, int suspects)
    {
        var site = plan.Site(checkpointId) ?? throw new InvalidOperationException("The city has no " + checkpointId);
        var start = StartPoint(plan, site);
        var line = LongWay(plan, start);
        var at = new float[line.Count];
        for (var i = 1; i < line.Count; i++) at[i] = at[i - 1] + Vector3.Distance(line[i - 1], line[i]);

        var spawn = SlotAt(line, at, SpawnAhead);
        var placeAt = SpawnAhead + PlaceAhead;
        var place = SlotAt(line, at, placeAt);
        var slots = new List<RaceSlot>();
        for (var k = 0; k < suspects; k++) slots.Add(SlotAt(line, at, placeAt + SuspectAhead + k * SuspectSpacing));
        var from = placeAt + SuspectAhead + Math.Max(0, suspects - 1) * SuspectSpacing + RouteAhead;
        var route = new List<Vector3> { PointAt(line, at, from) };
        for (var i = 0; i < line.Count; i++)
            if (at[i] > from) route.Add(line[i]);
        return new PursuitRoute(spawn, place, slots, KeepOnRoad(roads, Thin(route)));
    }

    // The lane point nearest the checkpoint that runs the way the checkpoint faces.
    private static int StartPoint(CityPlan plan, CitySite site)
    {
        var facing = new Vector2(MathF.Sin(site.Yaw * MathF.PI / 180f), MathF.Cos(site.Yaw * MathF.PI / 180f));
        var best = -1;
        var bestD = float.MaxValue;
        foreach (var p in plan.LanePoints)
        {
            if (p.Lane < 0 || p.Next.Count == 0) continue;
            var next = plan.LanePoints[p.Next[0]].Position - p.Position;
            var dir = new Vector2(next.X, next.Z);
            if (dir.LengthSquared() < 1e-4f || Vector2.Dot(Vector2.Normalize(dir), facing) < 0.7f) continue;
            var d = Vector3.DistanceSquared(p.Position, site.Position);
            if (d < bestD)
            {
                bestD = d;
                best = p.Id;
            }
        }
        if (best < 0) throw new InvalidOperationException("No lane runs past " + site.Id);
        return best;
    }

    // The way by the lanes from the start: the shortest way to a point that far, or, where the town is
    // not that wide, legs each to the point farthest from where the last one ended until it is that long.
    private static List<Vector3> LongWay(CityPlan plan, int start)
    {
        var path = new List<Vector3> { plan.LanePoints[start].Position };
        var length = 0f;
        var from = start;
        for (var leg = 0; leg < 4 && length < WholeLength; leg++)
        {
            var (distance, previous) = ShortestWays(plan, from);
            var goal = -1;
            var need = WholeLength - length;
            for (var i = 0; i < distance.Length; i++)
            {
                if (float.IsInfinity(distance[i]) || i == from) continue;
                if (goal < 0) goal = i;
                var enough = distance[i] >= need;
                var goalEnough = distance[goal] >= need;
                // The shortest way that is long enough, else the longest there is.
                if (enough && (!goalEnough || distance[i] < distance[goal])) goal = i;
                else if (!enough && !goalEnough && distance[i] > distance[goal]) goal = i;
            }
            if (goal < 0) break;
            var way = new List<int>();
            for (var p = goal; p >= 0 && p != from; p = previous[p]) way.Add(p);
            way.Reverse();
            foreach (var p in way)
            {
                length += Vector3.Distance(path[^1], plan.LanePoints[p].Position);
                path.Add(plan.LanePoints[p].Position);
            }
            from = goal;
        }
        if (length < WholeLength) throw new InvalidOperationException("No lane way of " + WholeLength + " m from road point " + start);
        return path;
    }

    private static (float[] Distance, int[] Previous) ShortestWays(CityPlan plan, int start)
    {
        var n = plan.LanePoints.Count;
        var distance = new float[n];
        var previous = new int[n];
        Array.Fill(distance, float.PositiveInfinity);
        Array.Fill(previous, -1);
        distance[start] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var p, out var d))
        {
            if (d > distance[p]) continue;
            foreach (var q in plan.LanePoints[p].Next)
            {
                var dq = d + Vector3.Distance(plan.LanePoints[p].Position, plan.LanePoints[q].Position);
                if (dq >= distance[q]) continue;
                distance[q] = dq;
                previous[q] = p;
                queue.Enqueue(q, dq);
            }
        }
        return (distance, previous);
    }

    /// <summary>
    /// The open line with every stretch that leaves the road (a lane's tight turn crosses the corner's
    /// pavement once thinned) bent back onto it: a segment that strays gains a waypoint where it first
    /// leaves the road, moved back in by <see cref="RaceRoutes.KerbMargin"/>.
    /// </summary>
    public static List<Vector3> KeepOnRoad(NavigationMesh roads, List<Vector3> line)
    {
        var route = new List<Vector3>(line.Count);
        foreach (var p in line) route.Add(Inside(roads, p) ? p : Inward(roads, p));
        for (var i = 0; i + 1 < route.Count && route.Count < line.Count * 4; i++)
        {
            var (a, b) = (route[i], route[i + 1]);
            // Every quarter metre: a pushed-in point's segment can graze the kerb for less than a metre.
            var n = (int)MathF.Ceiling(Vector3.Distance(a, b) * 4f);
            for (var k = 1; k < n; k++)
            {
                var q = Vector3.Lerp(a, b, k / (float)n);
                if (Inside(roads, q)) continue;
                // The next segment, from the new point, is looked at again in the next step.
                route.Insert(i + 1, Inward(roads, q));
                break;
            }
        }
        return route;
    }

    // On the road area itself, not merely within the road test's tolerance of it.
    private static bool Inside(NavigationMesh roads, Vector3 p) => roads.FindNearest(p, 0.05f, CityLayers.RoadAreaMask, out _) >= 0;

    private static Vector3 Inward(NavigationMesh roads, Vector3 p)
    {
        if (roads.FindNearest(p, 6f, CityLayers.RoadAreaMask, out var near) < 0) return p;
        var inward = new Vector2(near.X - p.X, near.Z - p.Z);
        if (inward.LengthSquared() < 1e-6f) return new Vector3(near.X, p.Y, near.Z);
        inward = Vector2.Normalize(inward) * RaceRoutes.KerbMargin;
        var moved = new Vector3(near.X + inward.X, p.Y, near.Z + inward.Y);
        return Inside(roads, moved) ? moved : new Vector3(near.X, p.Y, near.Z);
    }

    private static Vector3 PointAt(List<Vector3> line, float[] at, float s)
    {
        for (var i = 1; i < line.Count; i++)
        {
            if (s > at[i]) continue;
            var span = at[i] - at[i - 1];
            return Vector3.Lerp(line[i - 1], line[i], span < 1e-4f ? 0f : (s - at[i - 1]) / span);
        }
        return line[^1];
    }

    private static RaceSlot SlotAt(List<Vector3> line, float[] at, float s)
    {
        var p = PointAt(line, at, s);
        var ahead = PointAt(line, at, s + 4f);
        return new RaceSlot(p, RaceRoutes.YawOf(ahead - p));
    }

    /// <summary>The open line's points that keep it within <see cref="RaceRoutes.LineTolerance"/> of itself, both ends kept.</summary>
    public static List<Vector3> Thin(List<Vector3> open)
    {
        if (open.Count < 3) return new List<Vector3>(open);
        var keep = new bool[open.Count];
        keep[0] = keep[^1] = true;
        RaceRoutes.Simplify(open, 0, open.Count - 1, keep);
        var result = new List<Vector3>();
        for (var i = 0; i < open.Count; i++)
            if (keep[i]) result.Add(open[i]);
        return result;
    }
}
