/*
 * Planned lines are queued one at a time and then turned into the plan's nodes and roads in one
 * call, so the lines must be added before the build. The build finds where each two lines cross
 * and notes each crossing both as a raw node and as a distance along both lines. Raw nodes are
 * grouped by a union-find array, the one state carried between passes; each pass derives node
 * positions and edges afresh from it, and short edges add unions for the next pass. The surviving
 * edges are joined through two-road nodes, straightened, classified by the caller's function and
 * appended to the plan.
 */
using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// Turns the planned centre lines into a planar road network: every crossing of two lines becomes a
/// node, nodes closer than <see cref="MergeDistance"/> become one, each line is cut into roads between
/// its nodes, loose ends are dropped and short roads are pulled into junctions.
/// </summary>
internal sealed class CityNetworkBuilder
{
    public const float MergeDistance = 40f;
    /// <summary>
    /// Measured along the road between the merged node positions, so a bent road can pass where a
    /// straight one between the same nodes would not. Exactly 45 is kept.
    /// </summary>
    public const float MinRoadLength = 45f;
    private const float Overshoot = 2f;

    /// <summary>
    /// The order matters: where two lines offer a road between the same two nodes, the line added
    /// earlier supplies its shape and kind.
    /// </summary>
    private readonly List<PlannedLine> lines = new();

    /// <summary>
    /// The points are copied, so the caller's list is left alone. An open line needs at least two
    /// points, and the two at either end must differ, because the overshoot direction comes from
    /// normalizing their difference.
    /// </summary>
    public void AddLine(IReadOnlyList<Vector2> points, CityRoadKind kind, bool closed = false, bool anchor = false)
    {
        var pts = new List<Vector2>(points);
        if (!closed)
        {
            // Run a little past the ends so that a line ending on another one crosses it.
            pts[0] += Vector2.Normalize(pts[0] - pts[1]) * Overshoot;
            pts[^1] += Vector2.Normalize(pts[^1] - pts[^2]) * Overshoot;
        }
        else if (pts[0] != pts[^1])
        {
            // The first point is repeated at the end so that the closing side is a segment like
            // the others, is tested for crossings and counts in the line's length.
            pts.Add(pts[0]);
        }
        lines.Add(new PlannedLine(pts, kind, closed, anchor));
    }

    /// <summary>Builds the network into the plan's nodes and roads.</summary>
    public void Build(CityPlan plan, Func<CityPolyline, CityRoadKind, CityRoadKind> classify)
    {
        var rawNodes = new List<(Vector2 Position, int Anchors)>();
        // For each line, its crossings as distance from the line's start and raw node index; both
        // lines of a crossing hold the same index, which is what connects them.
        var events = new List<(float S, int Node)>[lines.Count];
        for (var i = 0; i < lines.Count; i++) events[i] = new List<(float, int)>();

        for (var a = 0; a < lines.Count; a++)
        for (var b = a + 1; b < lines.Count; b++)
            Intersect(a, b, rawNodes, events);

        // Clusters of nearby crossings become one node, at an anchor crossing (two grid lines) when there is one.
        var parent = new int[rawNodes.Count];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        // Merging is transitive: crossings at 0, 30 and 60 along a street all become one node,
        // since each neighbour is under 40 away, though the outer two are 60 apart.
        for (var i = 0; i < rawNodes.Count; i++)
        for (var j = i + 1; j < rawNodes.Count; j++)
            if (Vector2.Distance(rawNodes[i].Position, rawNodes[j].Position) < MergeDistance) Union(parent, i, j);

        var edges = new List<(int A, int B, List<Vector2> Points, CityRoadKind Kind)>();
        // Pulling in a short road moves nodes and can shorten others, so everything is rebuilt
        // until a pass merges nothing, with four passes at most.
        for (var pass = 0; pass < 4; pass++)
        {
            var clusterOf = new int[rawNodes.Count];
            var clusters = new List<(Vector2 Sum, int Count, Vector2 Anchor, int Anchors)>();
            var index = new Dictionary<int, int>();
            for (var i = 0; i < rawNodes.Count; i++)
            {
                var root = Find(parent, i);
                if (!index.TryGetValue(root, out var c))
                {
                    c = clusters.Count;
                    index[root] = c;
                    // Starting at -1 lets the first raw node always take the anchor place, even
                    // with a count of 0; later ones replace it only with a strictly higher count.
                    clusters.Add((Vector2.Zero, 0, Vector2.Zero, -1));
                }
                clusterOf[i] = c;
                var (sum, count, anchor, anchors) = clusters[c];
                if (rawNodes[i].Anchors > anchors)
                {
                    anchor = rawNodes[i].Position;
                    anchors = rawNodes[i].Anchors;
                }
                clusters[c] = (sum + rawNodes[i].Position, count + 1, anchor, anchors);
            }
            var positions = new Vector2[clusters.Count];
            for (var c = 0; c < clusters.Count; c++)
                positions[c] = clusters[c].Anchors >= 2 ? clusters[c].Anchor : clusters[c].Sum / clusters[c].Count;

            edges.Clear();
            var seenPairs = new HashSet<(int, int)>();
            for (var l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                var ev = events[l];
                ev.Sort((x, y) => x.S.CompareTo(y.S));
                var stops = new List<(float S, int Node)>();
                foreach (var (s, node) in ev)
                {
                    var c = clusterOf[node];
                    // Neighbouring crossings merged into one node count as one stop, kept at the
                    // first one's distance; otherwise the road would start with a stub inside its
                    // own junction.
                    if (stops.Count > 0 && stops[^1].Node == c) continue;
                    stops.Add((s, c));
                }
                // Round a closed line the last and first stops are neighbours too, so the same
                // collapse is needed across the seam.
                if (line.Closed && stops.Count > 1 && stops[0].Node == stops[^1].Node) stops.RemoveAt(stops.Count - 1);
                // A closed line has a road after each stop, the last leading back to the first: 4
                // stops give 4 roads, where an open line gives 3.
                var count = line.Closed ? stops.Count : stops.Count - 1;
                for (var k = 0; k < count; k++)
                {
                    var (s0, n0) = stops[k];
                    var (s1, n1) = stops[(k + 1) % stops.Count];
                    if (n0 == n1) continue;
                    var pair = n0 < n1 ? (n0, n1) : (n1, n0);
                    // The pair is ordered low to high, so a road from 5 to 2 counts as a repeat of
                    // one from 2 to 5 and is skipped.
                    if (!seenPairs.Add(pair)) continue;
                    var pts = new List<Vector2> { positions[n0] };
                    AppendInterior(line, s0, s1, pts);
                    pts.Add(positions[n1]);
                    edges.Add((n0, n1, pts, line.Kind));
                }
            }

            // Loose ends (the overshoot past the last crossing) are not roads.
            var degree = new int[clusters.Count];
            foreach (var e in edges)
            {
                degree[e.A]++;
                degree[e.B]++;
            }
            bool removed;
            // Removing an edge can leave its other end with a single road, so the sweep repeats
            // until nothing goes; a whole dead-end chain disappears, and a network without any
            // loop ends up empty.
            do
            {
                removed = false;
                // Going backwards keeps RemoveAt from shifting edges not yet visited.
                for (var i = edges.Count - 1; i >= 0; i--)
                {
                    var e = edges[i];
                    if (degree[e.A] > 1 && degree[e.B] > 1) continue;
                    degree[e.A]--;
                    degree[e.B]--;
                    edges.RemoveAt(i);
                    removed = true;
                }
            } while (removed);

            // A road too short to hold two junction mouths and a crossing each is pulled into one junction.
            var merged = false;
            foreach (var e in edges)
            {
                if (PolylineLength(e.Points) >= MinRoadLength) continue;
                // The union works on raw nodes, not on clusters, so any member can stand for its
                // cluster. The edges at hand stay as they are; the merge shows in the next pass.
                var ra = FirstRaw(clusterOf, e.A);
                var rb = FirstRaw(clusterOf, e.B);
                if (ra < 0 || rb < 0) continue;
                Union(parent, ra, rb);
                merged = true;
            }
            if (!merged) break;
        }

        JoinThroughNodes(edges);

        // Nodes in use, numbered in order of first use.
        var renumber = new Dictionary<int, int>();
        int NodeId(int cluster, Vector2 at)
        {
            if (renumber.TryGetValue(cluster, out var id)) return id;
            // The id is the node's index in the plan's list, which the lookups by a and b below
            // rely on.
            id = plan.Nodes.Count;
            renumber[cluster] = id;
            plan.Nodes.Add(new CityNode(id, at));
            return id;
        }

        foreach (var e in edges)
        {
            var a = NodeId(e.A, e.Points[0]);
            var b = NodeId(e.B, e.Points[^1]);
            var line = new CityPolyline(Simplify(e.Points));
            var road = new CityRoad(plan.Roads.Count, classify(line, e.Kind), a, b, line);
            plan.Roads.Add(road);
            plan.Nodes[a].Roads.Add(road.Id);
            plan.Nodes[b].Roads.Add(road.Id);
        }
    }

    // Where only two roads meet there is no junction: the two become one road.
    private static void JoinThroughNodes(List<(int A, int B, List<Vector2> Points, CityRoadKind Kind)> edges)
    {
        // Each round joins one pair of edges and counts the degrees again, as the join changes the
        // list. Taking the lowest such node keeps the result independent of dictionary order.
        while (true)
        {
            var degree = new Dictionary<int, int>();
            foreach (var e in edges)
            {
                degree[e.A] = degree.GetValueOrDefault(e.A) + 1;
                degree[e.B] = degree.GetValueOrDefault(e.B) + 1;
            }
            var node = -1;
            foreach (var (n, d) in degree)
            {
                if (d != 2) continue;
                if (node < 0 || n < node) node = n;
            }
            if (node < 0) return;
            int first = -1, second = -1;
            for (var i = 0; i < edges.Count; i++)
            {
                if (edges[i].A != node && edges[i].B != node) continue;
                if (first < 0) first = i;
                else second = i;
            }
            // A ring counts twice at its own node, so a degree of 2 can come from a single edge,
            // which leaves nothing to join.
            if (second < 0 || edges[first].A == edges[first].B) return;
            var e1 = edges[first];
            var e2 = edges[second];
            // The first path is turned to end at the node and the second to start there: 3-7 and
            // 9-7 meeting at 7 become 3-9, with the second reversed.
            var p1 = new List<Vector2>(e1.Points);
            var a = e1.A;
            if (e1.A == node)
            {
                p1.Reverse();
                a = e1.B;
            }
            var p2 = new List<Vector2>(e2.Points);
            var b = e2.B;
            if (e2.B == node)
            {
                p2.Reverse();
                b = e2.A;
            }
            // The second path starts with the shared node's point, which the first already ends
            // with.
            p1.AddRange(p2.Skip(1));
            // The second index is the higher one, so removing it leaves the first valid.
            edges.RemoveAt(second);
            edges[first] = (a, b, p1, e1.Kind);
            if (a == b) return;
        }
    }

    private static int FirstRaw(int[] clusterOf, int cluster)
    {
        for (var i = 0; i < clusterOf.Length; i++)
            if (clusterOf[i] == cluster) return i;
        return -1;
    }

    private static float PolylineLength(List<Vector2> pts)
    {
        var sum = 0f;
        for (var i = 1; i < pts.Count; i++) sum += Vector2.Distance(pts[i - 1], pts[i]);
        return sum;
    }

    // The line's own corners strictly between distances s0 and s1 (wrapping round a closed line).
    private static void AppendInterior(PlannedLine line, float s0, float s1, List<Vector2> into)
    {
        // The half-unit margin keeps out corners that coincide with a crossing, whose place the
        // node position takes.
        var d = line.Distances;
        if (s1 > s0)
        {
            for (var i = 0; i < line.Points.Count; i++)
                if (d[i] > s0 + 0.5f && d[i] < s1 - 0.5f) into.Add(line.Points[i]);
            return;
        }
        // Here the stretch passes the seam: on a loop 400 long, from 300 to 100, corners beyond
        // 300.5 come first, then those before 99.5. The last point is left out because it repeats
        // the first.
        for (var i = 0; i < line.Points.Count - 1; i++)
            if (d[i] > s0 + 0.5f) into.Add(line.Points[i]);
        for (var i = 0; i < line.Points.Count; i++)
            if (d[i] < s1 - 0.5f) into.Add(line.Points[i]);
    }

    // Drops corners that do not bend the line (and doubled points).
    private static List<Vector2> Simplify(List<Vector2> pts)
    {
        var result = new List<Vector2> { pts[0] };
        for (var i = 1; i < pts.Count - 1; i++)
        {
            var prev = result[^1];
            var p = pts[i];
            var next = pts[i + 1];
            if (Vector2.Distance(prev, p) < 0.5f) continue;
            var a = Vector2.Normalize(p - prev);
            var b = next - p;
            if (b.Length() < 0.5f) continue;
            b = Vector2.Normalize(b);
            // The incoming direction runs from the last kept corner. The limit is a turn of about
            // a quarter of a degree.
            if (Vector2.Dot(a, b) > 0.99999f) continue;
            result.Add(p);
        }
        // The end point must stay exact because it is the node's position, so a kept corner too
        // close to it gives way, though never the start point.
        if (Vector2.Distance(result[^1], pts[^1]) < 0.5f && result.Count > 1) result.RemoveAt(result.Count - 1);
        result.Add(pts[^1]);
        return result;
    }

    private void Intersect(int a, int b, List<(Vector2, int)> nodes, List<(float S, int Node)>[] events)
    {
        var la = lines[a];
        var lb = lines[b];
        for (var i = 0; i < la.Points.Count - 1; i++)
        {
            var p = la.Points[i];
            var r = la.Points[i + 1] - p;
            for (var j = 0; j < lb.Points.Count - 1; j++)
            {
                var q = lb.Points[j];
                var s = lb.Points[j + 1] - q;
                // Solves p + r·t = q + s·u. With p (0,0), r (10,0), q (4,-5) and s (0,10), denom
                // is 100, t is 0.4 and u is 0.5, so they cross at (4,0). Near zero the segments
                // are parallel, and even overlapping ones give no crossing.
                var denom = Cross(r, s);
                if (MathF.Abs(denom) < 1e-6f) continue;
                var t = Cross(q - p, s) / denom;
                var u = Cross(q - p, r) / denom;
                // Both ends count, so a crossing right at a corner may be recorded for both
                // adjoining segments; the merge by distance makes those one node.
                if (t < 0f || t > 1f || u < 0f || u > 1f) continue;
                var at = p + r * t;
                var id = nodes.Count;
                nodes.Add((at, (la.Anchor ? 1 : 0) + (lb.Anchor ? 1 : 0)));
                events[a].Add((la.Distances[i] + r.Length() * t, id));
                events[b].Add((lb.Distances[j] + s.Length() * u, id));
            }
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            // Points each visited entry at its grandparent, which shortens later searches.
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a == b) return;
        // The lower index becomes the root, so the outcome does not depend on the argument order.
        if (a < b) parent[b] = a;
        else parent[a] = b;
    }

    private sealed class PlannedLine
    {
        public PlannedLine(List<Vector2> points, CityRoadKind kind, bool closed, bool anchor)
        {
            Points = points;
            Kind = kind;
            Closed = closed;
            Anchor = anchor;
            // Distance from the line's start to each point, worked out once, so the points must
            // not change afterwards. For a closed line the last entry is the full way round.
            Distances = new float[points.Count];
            for (var i = 1; i < points.Count; i++) Distances[i] = Distances[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        }

        public List<Vector2> Points { get; }
        public CityRoadKind Kind { get; }
        public bool Closed { get; }
        public bool Anchor { get; }
        public float[] Distances { get; }
    }
}
