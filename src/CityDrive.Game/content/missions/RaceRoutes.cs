using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The races' routes, worked out from the city's plan: the lanes' own points give a line that stays on
/// the road, which is thinned where it runs straight (so the waypoints are denser in the bends), cut at a
/// start/finish line on the longest straight, given a grid behind the first waypoint and a chain of
/// brake zones from each braking point into the bend, each asking the speed a speed plan has there.
/// </summary>
public static class RaceRoutes
{
    /// <summary>How far (m) the thinned line may stray from the lane's: well inside a lane's half width.</summary>
    public const float LineTolerance = 0.6f;

    /// <summary>
    /// How far (m) a race route's waypoints may stray from its smoothed line. A driver aims at a waypoint
    /// until it is the pass distance away, then at the next: waypoints a few metres apart through a bend
    /// keep the point it aims at on the line, where sparse ones had it cut the corner over the kerb.
    /// </summary>
    public const float RouteTolerance = 0.15f;

    /// <summary>
    /// Road (m) a race route keeps on either side: a driver aiming a few metres ahead still runs a
    /// little inside the line through a tight corner, and the inner wheels must stay off the kerb.
    /// </summary>
    public const float RouteClearance = 2.4f;

    /// <summary>The first waypoint lies this far past the start/finish line: the grid stands between.</summary>
    public const float FirstWaypointAhead = 24f;

    /// <summary>The straight the line is on runs at least this far before it, out of the last bend.</summary>
    public const float LineClearance = 30f;

    /// <summary>Grid rows and columns, metres apart; the second column stands a lane to the left.</summary>
    public const float RowSpacing = 7f;
    public const float ColumnSpacing = 3.2f;

    /// <summary>Grip the speed through a bend is reckoned with (lateral g), kept under the tyres' limit.</summary>
    public const float BendGrip = 0.8f;

    /// <summary>Deceleration (m/s²) a brake zone leaves room for, from the speed a car can reach before it.</summary>
    public const float Braking = 6f;

    /// <summary>The fastest opponent's speed (km/h) on a long straight: no approach is reckoned faster.</summary>
    public const float ApproachSpeed = 240f;

    /// <summary>How hard (m/s², on average) a quick car gathers speed out of a bend, for the approach to the next.</summary>
    public const float Pull = 4.5f;

    /// <summary>No brake zone asks for less (km/h): a junction's tightest turn.</summary>
    public const float SlowestBend = 20f;

    /// <summary>A bend taken faster than this (km/h) needs no zone.</summary>
    public const float FastBend = 120f;

    public const float BrakeZoneWidth = 12f;

    /// <summary>The narrowest brake zone (m): a car a metre or two off the line still touches it.</summary>
    public const float NarrowestZone = 6f;

    /// <summary>The circuit on <see cref="CitySiteTable.Circuit"/> 1: the site's waypoints joined along their lanes.</summary>
    public static RaceLayout Circuit(CityPlan plan, NavigationMesh roads, int racers)
    {
        var site = plan.Site(CitySiteTable.Id(CitySiteTable.Circuit, 1)) ?? throw new InvalidOperationException("The city has no circuit");
        var stops = new List<int>();
        foreach (var p in site.Points) stops.Add(LanePointAt(plan, p.Position));
        return FromLaneStops(plan, roads, stops, racers);
    }

    /// <summary>
    /// A circuit through the junction entries nearest <paramref name="corners"/> (plan x, z), in that order
    /// and back to the first, along the lanes.
    /// </summary>
    public static RaceLayout Loop(CityPlan plan, NavigationMesh roads, IReadOnlyList<Vector2> corners, int racers, float bendGrip = BendGrip)
    {
        var stops = new List<int>();
        foreach (var c in corners) stops.Add(NearestEntry(plan, c));
        return FromLaneStops(plan, roads, stops, racers, bendGrip);
    }

    /// <summary>
    /// The drag strip: a straight from the start lanes to the finish box, waypoints every third of the way
    /// and the last on the line; the cars stand on the start points.
    /// </summary>
    public static RaceLayout Drag(CityPlan plan, int racers)
    {
        var site = plan.Site(CitySiteTable.Id(CitySiteTable.DragStrip, 1)) ?? throw new InvalidOperationException("The city has no drag strip");
        var finish = site.Point("finish")!.Value;
        var grid = new List<RaceSlot>();
        foreach (var p in site.Points)
            if (p.Name.StartsWith("start_", StringComparison.Ordinal)) grid.Add(new RaceSlot(p.Position, p.Yaw));
        if (grid.Count < racers) throw new InvalidOperationException("The drag strip has lanes for " + grid.Count + " cars, not " + racers);
        var start = (grid[0].Position + grid[Math.Min(1, grid.Count - 1)].Position) / 2f;
        var end = new Vector3(finish.Position.X, start.Y, finish.Position.Z);
        var waypoints = new List<Vector3> { Vector3.Lerp(start, end, 1f / 3f), Vector3.Lerp(start, end, 2f / 3f), end };
        return new RaceLayout(waypoints, closed: false, grid, []);
    }

    /// <summary>The lane point standing at <paramref name="position"/> (the nearest one).</summary>
    public static int LanePointAt(CityPlan plan, Vector3 position)
    {
        var best = -1;
        var bestD = float.MaxValue;
        foreach (var p in plan.LanePoints)
        {
            var d = Vector3.DistanceSquared(p.Position, position);
            if (d < bestD)
            {
                bestD = d;
                best = p.Id;
            }
        }
        return best;
    }

    private static int NearestEntry(CityPlan plan, Vector2 near)
    {
        var best = -1;
        var bestD = float.MaxValue;
        foreach (var p in plan.LanePoints)
        {
            if (!p.IsJunctionEntry) continue;
            var d = Vector2.DistanceSquared(new Vector2(p.Position.X, p.Position.Z), near);
            if (d < bestD)
            {
                bestD = d;
                best = p.Id;
            }
        }
        if (best < 0) throw new InvalidOperationException("The city has no junction");
        return best;
    }

    // The closed lane line through the stops in order, then thinned, cut and dressed.
    private static RaceLayout FromLaneStops(CityPlan plan, NavigationMesh roads, List<int> stops, int racers, float bendGrip = BendGrip)
    {
        var line = new List<Vector3>();
        for (var i = 0; i < stops.Count; i++)
        {
            var leg = LanePath(plan, stops[i], stops[(i + 1) % stops.Count]);
            if (leg.Count == 0) throw new InvalidOperationException("No lane leads from road point " + stops[i] + " to " + stops[(i + 1) % stops.Count]);
            leg.RemoveAt(leg.Count - 1);
            foreach (var id in leg) line.Add(plan.LanePoints[id].Position);
        }
        var thin = KeepOnRoad(roads, Thin(Smooth(roads, KeepOnRoad(roads, line), closed: true, halfWidth: RouteClearance), RouteTolerance));
        var waypoints = CutAtLine(thin);
        var grid = Grid(waypoints, racers);
        var zones = BrakeZones(waypoints, bendGrip);
        return new RaceLayout(waypoints, closed: true, grid, zones);
    }

    /// <summary>The lane points from <paramref name="from"/> to <paramref name="to"/> in driving order (both ends in), fewest first; none when no lane leads there.</summary>
    public static List<int> LanePath(CityPlan plan, int from, int to)
    {
        var path = new List<int>();
        if (from == to)
        {
            path.Add(from);
            return path;
        }
        var prev = new int[plan.LanePoints.Count];
        Array.Fill(prev, -2);
        var queue = new Queue<int>();
        queue.Enqueue(from);
        prev[from] = -1;
        while (queue.Count > 0 && prev[to] == -2)
        {
            var p = queue.Dequeue();
            foreach (var q in plan.LanePoints[p].Next)
            {
                if (prev[q] != -2) continue;
                prev[q] = p;
                queue.Enqueue(q);
            }
        }
        if (prev[to] == -2) return path;
        for (var p = to; p >= 0; p = prev[p]) path.Add(p);
        path.Reverse();
        return path;
    }

    /// <summary>How far (m) into the road a waypoint moved off a kerb is put.</summary>
    public const float KerbMargin = 1.2f;

    /// <summary>
    /// The closed line with every stretch that leaves the road (a lane's tight right turn crosses the
    /// corner's pavement) bent back onto it: a waypoint off the road moves onto it, and a segment that
    /// leaves it gains a waypoint where it strays most, moved back in.
    /// </summary>
    public static List<Vector3> KeepOnRoad(NavigationMesh roads, List<Vector3> loop)
    {
        var route = new List<Vector3>(loop.Count);
        foreach (var p in loop) route.Add(OntoRoad(roads, p));
        for (var pass = 0; pass < 6; pass++)
        {
            var changed = false;
            for (var i = 0; i < route.Count; i++)
            {
                var a = route[i];
                var b = route[(i + 1) % route.Count];
                var n = (int)MathF.Ceiling(Vector3.Distance(a, b));
                for (var k = 1; k < n; k++)
                {
                    var q = Vector3.Lerp(a, b, k / (float)n);
                    if (OnRoad(roads, q)) continue;
                    route.Insert(i + 1, OntoRoad(roads, q));
                    changed = true;
                    break;
                }
            }
            if (!changed) break;
        }
        return route;
    }

    /// <summary>Metres between the points of a smoothed line.</summary>
    public const float SmoothStep = 2f;

    /// <summary>
    /// The line resampled every <see cref="SmoothStep"/> m and eased <paramref name="passes"/> times
    /// (each point halfway to its neighbours' middle) wherever a car's width of road stays under it on
    /// both sides: corners open up to the radius the streets leave, hugging the inside where they must.
    /// An open line keeps its ends.
    /// </summary>
    public static List<Vector3> Smooth(NavigationMesh roads, List<Vector3> line, bool closed, int passes = 60, float halfWidth = Clearance)
    {
        var corners = new List<Vector3>(line);
        if (closed) corners.Add(line[0]);
        var total = 0f;
        for (var i = 1; i < corners.Count; i++) total += Vector2.Distance(Flat(corners[i]), Flat(corners[i - 1]));
        var n = Math.Max(3, (int)MathF.Round(total / SmoothStep));
        var step = total / n;
        var samples = new Vector3[closed ? n : n + 1];
        var seg = 1;
        var segStart = 0f;
        for (var k = 0; k < samples.Length; k++)
        {
            var s = k * step;
            while (seg < corners.Count - 1 && segStart + Vector2.Distance(Flat(corners[seg]), Flat(corners[seg - 1])) < s)
            {
                segStart += Vector2.Distance(Flat(corners[seg]), Flat(corners[seg - 1]));
                seg++;
            }
            var len = Vector2.Distance(Flat(corners[seg]), Flat(corners[seg - 1]));
            samples[k] = Vector3.Lerp(corners[seg - 1], corners[seg], len < 1e-4f ? 0f : Math.Clamp((s - segStart) / len, 0f, 1f));
        }
        var next = new Vector3[samples.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                next[i] = samples[i];
                if (!closed && (i == 0 || i == samples.Length - 1)) continue;
                var a = samples[(i - 1 + samples.Length) % samples.Length];
                var b = samples[(i + 1) % samples.Length];
                var moved = samples[i] + ((a + b) * 0.5f - samples[i]) * 0.5f;
                var side = Side(b - a) * halfWidth;
                if (OnRoad(roads, moved) && OnRoad(roads, moved + side) && OnRoad(roads, moved - side)) next[i] = moved;
                else next[i] = AwayFromKerb(roads, samples[i], Side(b - a), halfWidth);
            }
            (samples, next) = (next, samples);
        }
        return [.. samples];
    }

    /// <summary>How far (m) a smoothing pass moves a point off a kerb it is too close to.</summary>
    public const float KerbStep = 0.25f;

    // A point with too little road on one side (a lane's line hugging a corner's kerb) steps across,
    // as long as the other side has the road for it; the smoothing then eases the line round it.
    private static Vector3 AwayFromKerb(NavigationMesh roads, Vector3 p, Vector3 side, float halfWidth)
    {
        var right = OnRoad(roads, p + side * halfWidth);
        var left = OnRoad(roads, p - side * halfWidth);
        if (right == left) return p;
        var moved = p + side * (right ? KerbStep : -KerbStep);
        var far = moved + side * (right ? halfWidth : -halfWidth);
        return OnRoad(roads, moved) && OnRoad(roads, far) ? moved : p;
    }

    /// <summary>Road a car on the line keeps on either side of its centre (m): half a car and a margin.</summary>
    public const float Clearance = 1.8f;

    /// <summary>
    /// The closed line moved off the kerbs far enough for a car's width: a waypoint with too little road on
    /// one side moves to the other, and a segment passing too close to a kerb (a lane hugging a corner)
    /// gains a waypoint there, moved off it.
    /// </summary>
    public static List<Vector3> KeepClear(NavigationMesh roads, List<Vector3> loop)
    {
        var route = new List<Vector3>(loop);
        for (var i = 0; i < route.Count; i++) route[i] = Cleared(roads, route[(i - 1 + route.Count) % route.Count], route[i], route[(i + 1) % route.Count]);
        for (var pass = 0; pass < 4; pass++)
        {
            var changed = false;
            for (var i = 0; i < route.Count && route.Count < loop.Count * 3; i++)
            {
                var a = route[i];
                var b = route[(i + 1) % route.Count];
                var n = (int)MathF.Ceiling(Vector3.Distance(a, b) / 2f);
                for (var k = 1; k < n; k++)
                {
                    var q = Vector3.Lerp(a, b, k / (float)n);
                    if (HasClearance(roads, q, b - a)) continue;
                    var moved = Cleared(roads, a, q, b);
                    if (Vector3.DistanceSquared(moved, q) < 0.01f) continue;
                    route.Insert(i + 1, moved);
                    changed = true;
                    break;
                }
            }
            if (!changed) break;
        }
        return route;
    }

    private static bool HasClearance(NavigationMesh roads, Vector3 p, Vector3 along)
    {
        var side = Side(along) * Clearance;
        return OnRoad(roads, p + side) && OnRoad(roads, p - side);
    }

    // The point shifted across the way (at most a lane) until both sides of a car have road.
    private static Vector3 Cleared(NavigationMesh roads, Vector3 before, Vector3 p, Vector3 after)
    {
        var along = after - before;
        if (HasClearance(roads, p, along)) return p;
        var side = Side(along);
        for (var shift = 0.4f; shift <= 3.2f; shift += 0.4f)
        {
            var right = p + side * shift;
            if (OnRoad(roads, right) && HasClearance(roads, right, along)) return right;
            var left = p - side * shift;
            if (OnRoad(roads, left) && HasClearance(roads, left, along)) return left;
        }
        return p;
    }

    private static Vector3 Side(Vector3 along)
    {
        var d = new Vector2(along.X, along.Z);
        if (d.LengthSquared() < 1e-6f) return Vector3.Zero;
        d = Vector2.Normalize(d);
        return new Vector3(-d.Y, 0f, d.X);
    }

    /// <summary>Whether <paramref name="p"/> stands on the road area (its height not minded).</summary>
    public static bool OnRoad(NavigationMesh roads, Vector3 p) => roads.FindNearest(p, 0.3f, CityLayers.RoadAreaMask, out _) >= 0;

    private static Vector3 OntoRoad(NavigationMesh roads, Vector3 p)
    {
        if (OnRoad(roads, p)) return p;
        if (roads.FindNearest(p, 6f, CityLayers.RoadAreaMask, out var near) < 0) return p;
        var away = new Vector2(near.X - p.X, near.Z - p.Z);
        if (away.LengthSquared() < 1e-6f) return new Vector3(near.X, p.Y, near.Z);
        away = Vector2.Normalize(away) * KerbMargin;
        var moved = new Vector3(near.X + away.X, p.Y, near.Z + away.Y);
        return OnRoad(roads, moved) ? moved : new Vector3(near.X, p.Y, near.Z);
    }

    /// <summary>The closed line's points that keep it within <see cref="LineTolerance"/> of itself.</summary>
    public static List<Vector3> Thin(List<Vector3> closed, float tolerance = LineTolerance)
    {
        var n = closed.Count;
        if (n < 4) return new List<Vector3>(closed);
        // Split the loop at its first point and the point farthest from it; thin both halves.
        var far = 0;
        for (var i = 1; i < n; i++)
            if (Vector3.DistanceSquared(closed[i], closed[0]) > Vector3.DistanceSquared(closed[far], closed[0])) far = i;
        var keep = new bool[n];
        keep[0] = keep[far] = true;
        Simplify(closed, 0, far, keep, tolerance);
        var tail = new List<Vector3>(closed.GetRange(far, n - far)) { closed[0] };
        var keepTail = new bool[tail.Count];
        Simplify(tail, 0, tail.Count - 1, keepTail, tolerance);
        for (var i = 1; i < tail.Count - 1; i++) keep[far + i] |= keepTail[i];
        var result = new List<Vector3>();
        for (var i = 0; i < n; i++)
            if (keep[i]) result.Add(closed[i]);
        return result;
    }

    /// <summary>Marks in <paramref name="keep"/> the points between <paramref name="a"/> and <paramref name="b"/> that hold the line within <see cref="LineTolerance"/>.</summary>
    internal static void Simplify(List<Vector3> points, int a, int b, bool[] keep, float tolerance = LineTolerance)
    {
        if (b <= a + 1) return;
        var worst = -1;
        var worstD = tolerance;
        for (var i = a + 1; i < b; i++)
        {
            var d = FlatDistanceToSegment(points[i], points[a], points[b]);
            if (d > worstD)
            {
                worstD = d;
                worst = i;
            }
        }
        if (worst < 0) return;
        keep[worst] = true;
        Simplify(points, a, worst, keep, tolerance);
        Simplify(points, worst, b, keep, tolerance);
    }

    public static float FlatDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var pa = Flat(p) - Flat(a);
        var ab = Flat(b) - Flat(a);
        var l = ab.LengthSquared();
        var t = l < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(pa, ab) / l, 0f, 1f);
        return Vector2.Distance(pa, ab * t);
    }

    // The start/finish line on the longest straight, far enough out of the bend before it; the route
    // re-ordered so it begins just past the line and ends on it.
    private static List<Vector3> CutAtLine(List<Vector3> loop)
    {
        var n = loop.Count;
        var best = 0;
        for (var i = 1; i < n; i++)
            if (Vector3.Distance(loop[i], loop[(i + 1) % n]) > Vector3.Distance(loop[best], loop[(best + 1) % n])) best = i;
        var a = loop[best];
        var b = loop[(best + 1) % n];
        var length = Vector3.Distance(a, b);
        var dir = (b - a) / length;
        var lineAt = Math.Min(MathF.Max(LineClearance, length * 0.35f), length - FirstWaypointAhead - 6f);
        if (lineAt < 6f) throw new InvalidOperationException("The route has no straight long enough for a grid");
        var line = a + dir * lineAt;
        var first = line + dir * FirstWaypointAhead;
        var route = new List<Vector3> { first };
        for (var k = 1; k <= n; k++) route.Add(loop[(best + k) % n]);
        route.Add(line);
        return route;
    }

    // Two columns, staggered, between the line and the first waypoint; each car faces the second waypoint.
    private static List<RaceSlot> Grid(List<Vector3> route, int racers)
    {
        var line = route[^1];
        var first = route[0];
        var dir = Vector3.Normalize(first - line);
        var left = new Vector3(-dir.Z, 0f, dir.X);
        var grid = new List<RaceSlot>();
        for (var k = 0; k < racers; k++)
        {
            var row = k / 2;
            var along = FirstWaypointAhead - 8f - row * RowSpacing - (k % 2) * RowSpacing * 0.5f;
            var at = line + dir * along + left * ((k % 2) * ColumnSpacing);
            grid.Add(new RaceSlot(at, YawOf(route[1] - at)));
        }
        return grid;
    }

    /// <summary>Metres between the points the zones' speed plan is reckoned on.</summary>
    public const float ZoneStep = 2f;

    /// <summary>The longest brake zone (m): a chain of them steps the speed down a long approach.</summary>
    public const float ZoneLength = 40f;

    /// <summary>
    /// Free road (m) between one zone and the next: a driver tracks one zone at a time, so its body must
    /// have left a zone before it touches the next, or it would not hear the next one.
    /// </summary>
    public const float ZoneGap = 6f;

    // A speed plan along the route, as a careful driver would make one: the speed each bend's curvature
    // allows at bendGrip (lateral g), braking into it at Braking and gathering speed out of it at Pull (never above
    // ApproachSpeed). Wherever the plan does not rise (braking towards a bend, or through it) the route
    // is covered by straight boxes one after another, each asking the plan's speed at its far end, so a
    // driver that brakes whenever it is faster than its zone asks is never faster than the plan.
    private static List<RaceBrakeZone> BrakeZones(List<Vector3> route, float bendGrip)
    {
        var n = route.Count;
        var at = new float[n + 1];
        for (var i = 1; i <= n; i++) at[i] = at[i - 1] + Vector3.Distance(route[i - 1], route[i % n]);
        var total = at[n];
        var m = Math.Max(8, (int)MathF.Round(total / ZoneStep));
        var step = total / m;
        var p = new Vector3[m];
        for (var k = 0; k < m; k++) p[k] = PointAt(route, at, k * step);

        const int span = 4;
        var plan = new float[m];
        var cap = ApproachSpeed / 3.6f;
        for (var k = 0; k < m; k++)
        {
            var r = MathF.Min(Radius(p[(k - span + m) % m], p[k], p[(k + span) % m]),
                Radius(p[(k - span / 2 + m) % m], p[(k + span / 2) % m], p[(k + span + span / 2) % m]));
            plan[k] = MathF.Min(cap, MathF.Sqrt(bendGrip * 9.81f * r));
        }
        for (var lap = 0; lap < 2; lap++)
            for (var k = m - 1; k >= 0; k--)
            {
                var next = plan[(k + 1) % m];
                plan[k] = MathF.Min(plan[k], MathF.Sqrt(next * next + 2f * Braking * step));
            }
        for (var lap = 0; lap < 2; lap++)
            for (var k = 1; k <= m; k++)
            {
                var before = plan[k - 1];
                plan[k % m] = MathF.Min(plan[k % m], MathF.Sqrt(before * before + 2f * Pull * step));
            }

        // Held: the plan does not rise here and asks less than a fast bend.
        bool Held(int k) => plan[k % m] * 3.6f < FastBend * 1.6f && plan[(k + 1) % m] <= plan[k % m] + 0.01f;
        var from = 0;
        while (from < m && Held(from)) from++;
        var zones = new List<RaceBrakeZone>();
        if (from >= m) return zones;
        var kk = from;
        while (kk < from + m)
        {
            if (!Held(kk))
            {
                kk++;
                continue;
            }
            // A box from here as far as the route stays inside it and the plan stays held.
            var e = kk + 1;
            while (e + 1 < from + m && Held(e) && (e + 1 - kk) * step <= ZoneLength && StraightSamples(p, kk, e + 1, m)) e++;
            var speed = MathF.Max(SlowestBend, MathF.Min(FastBend, MathF.Floor(plan[e % m] * 3.6f / 5f) * 5f));
            var a = p[kk % m];
            var b = p[e % m];
            var length = Vector3.Distance(a, b);
            if (length >= 4f)
            {
                // Where the route comes back the other way along the same street, the other lane's
                // zones stand a lane away: a narrower box still covers this lane, where a full-width
                // one would overlap them and be dropped, leaving the approach with no zone at all.
                for (var width = BrakeZoneWidth; width >= NarrowestZone; width -= 2f)
                {
                    var zone = new RaceBrakeZone((a + b) / 2f + new Vector3(0f, 2f, 0f), YawOf(b - a), length, width, speed, kk * step % total, kk * step % total + length);
                    if (Overlaps(zones, zone)) continue;
                    zones.Add(zone);
                    break;
                }
            }
            kk = e + (int)MathF.Ceiling(ZoneGap / step);
        }
        return zones;
    }

    // Whether the samples between a and b keep within a quarter of a zone's width of the straight between them.
    private static bool StraightSamples(Vector3[] p, int a, int b, int m)
    {
        for (var k = a + 1; k < b; k++)
            if (FlatDistanceToSegment(p[k % m], p[a % m], p[b % m]) > BrakeZoneWidth / 4f) return false;
        return true;
    }

    private static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = Flat(b - a);
        var bc = Flat(c - b);
        var ca = Flat(a - c);
        var cross = MathF.Abs(ab.X * bc.Y - ab.Y * bc.X);
        if (cross < 1e-5f) return 1e6f;
        return ab.Length() * bc.Length() * ca.Length() / (2f * cross);
    }

    private static bool Overlaps(List<RaceBrakeZone> zones, RaceBrakeZone zone)
    {
        var c = Corners(zone);
        foreach (var z in zones)
            if (Overlap(Corners(z), c)) return true;
        return false;
    }

    private static Vector2[] Corners(RaceBrakeZone z)
    {
        var r = z.Yaw * MathF.PI / 180f;
        var f = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (z.Length / 2f);
        var s = new Vector2(f.Y, -f.X) / MathF.Max(1e-4f, z.Length / 2f) * (z.Width / 2f);
        var o = Flat(z.Center);
        return [o + f + s, o + f - s, o - f - s, o - f + s];
    }

    // Separating axes of two rectangles.
    private static bool Overlap(Vector2[] p, Vector2[] q)
    {
        foreach (var poly in new[] { p, q })
            for (var i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                var axis = new Vector2(-e.Y, e.X);
                float pMin = float.MaxValue, pMax = float.MinValue, qMin = float.MaxValue, qMax = float.MinValue;
                foreach (var v in p) { var d = Vector2.Dot(v, axis); pMin = MathF.Min(pMin, d); pMax = MathF.Max(pMax, d); }
                foreach (var v in q) { var d = Vector2.Dot(v, axis); qMin = MathF.Min(qMin, d); qMax = MathF.Max(qMax, d); }
                if (pMax < qMin || qMax < pMin) return false;
            }
        return true;
    }

    private static Vector3 PointAt(List<Vector3> route, float[] at, float s)
    {
        var n = route.Count;
        for (var i = 1; i <= n; i++)
        {
            if (s > at[i]) continue;
            var span = at[i] - at[i - 1];
            return Vector3.Lerp(route[i - 1], route[i % n], span < 1e-4f ? 0f : (s - at[i - 1]) / span);
        }
        return route[0];
    }

    /// <summary>The turn (degrees, left positive) from the way in to the way out at <paramref name="at"/>.</summary>
    public static float TurnAt(Vector3 before, Vector3 at, Vector3 after)
    {
        var a = Flat(at) - Flat(before);
        var b = Flat(after) - Flat(at);
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        return MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) * 180f / MathF.PI;
    }

    /// <summary>The yaw (degrees about y, 0 along +z) of a flat direction.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
