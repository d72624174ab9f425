/*
 * Answers path requests on one mesh for the navigation world. FindPath snaps both ends to
 * polygons, searches with a binary heap fed by Open, then walks the parent chain back into a
 * corridor that BuildCorners turns into corner points, with one Pull per stretch between links.
 * The search arrays, heap and corridor lists are fields shared by these steps, so an instance can
 * serve only one query at a time. Results are appended to the given path, so its lists must be
 * empty beforehand.
 */
using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// A* over the polygons of one mesh (moving from the entry point of one polygon to the middle of the
/// next portal, or across a link, costs the distance times the area cost of what is crossed), then the
/// corridor pulled straight through its portals. All buffers are kept between queries.
/// </summary>
internal sealed class NavQuery
{
    /// <summary>
    /// The far radius is tried only when nothing usable lies within this one, so a target well off
    /// the mesh still gives the search a goal.
    /// </summary>
    private const float TargetSnapRadius = 3f;
    private const float TargetFarRadius = 50f;
    private const float OnMeshTolerance = 0.75f;
    private const float StartSearchRadius = 2f;

    private readonly NavigationWorld world;
    private readonly NavigationMesh mesh;
    private readonly float[] cost;
    private readonly int[] parent;
    /// <summary>
    /// The start polygon holds -1, which is neither an adjacency entry nor a link.
    /// </summary>
    private readonly int[] via; // >= 0: adjacency entry into this polygon; <= -2: link -(via + 2)
    private readonly Vector3[] entry;
    /// <summary>
    /// The cost, parent, via and entry of a polygon count only while its stamp equals current;
    /// otherwise they are left over from an earlier query.
    /// </summary>
    private readonly int[] stamp;
    private readonly int[] closedStamp;
    private int current;

    /// <summary>
    /// A min-heap on f in three parallel arrays; a move in one must be repeated in the other two.
    /// </summary>
    private float[] heapF = new float[256];
    private float[] heapG = new float[256];
    private int[] heapPoly = new int[256];
    private int heapCount;

    private readonly List<int> corridor = new(256);
    private readonly List<int> steps = new(256); // how each corridor polygon was entered
    /// <summary>
    /// Portal ends by index for the stretch being pulled: the first pair is its start and the last
    /// its end, both with left equal to right.
    /// </summary>
    private readonly List<Vector3> left = new(256);
    private readonly List<Vector3> right = new(256);

    public NavQuery(NavigationWorld world, NavigationMesh mesh)
    {
        this.world = world;
        this.mesh = mesh;
        // The arrays are sized once and indexed by polygon, so a mesh with more polygons needs a
        // new query object.
        var n = mesh.PolygonCount;
        cost = new float[n];
        parent = new int[n];
        via = new int[n];
        entry = new Vector3[n];
        stamp = new int[n];
        closedStamp = new int[n];
    }

    public void FindPath(Vector3 from, Vector3 to, int areaMask, float radius, NavPath path)
    {
        var blocked = world.BlockCounts;
        // This first lookup takes neither the area mask nor the block counts, so an agent already
        // standing on forbidden or blocked ground can still plan a way off it.
        var startPoly = mesh.FindPolygon(from, 1.5f);
        Vector3 startPos;
        if (startPoly >= 0) startPos = mesh.ClosestPoint(startPoly, from);
        else startPoly = mesh.FindNearest(from, StartSearchRadius, areaMask, out startPos);
        if (startPoly < 0)
        {
            path.Status = NavPathStatus.Invalid;
            return;
        }

        var targetPoly = mesh.FindNearest(to, TargetSnapRadius, areaMask, blocked, out var targetPos);
        if (targetPoly < 0) targetPoly = mesh.FindNearest(to, TargetFarRadius, areaMask, blocked, out targetPos);
        // Judges the snapped point against the requested one: a target 2 m to the side of the mesh
        // gets a path to the edge, but its status will be Partial.
        var targetOnMesh = targetPoly >= 0
                           && new Vector2(targetPos.X - to.X, targetPos.Z - to.Z).Length() <= OnMeshTolerance
                           && MathF.Abs(targetPos.Y - to.Y) <= 1.5f;

        // The cheapest allowed area cost scales the straight-line estimate, so that it does not
        // exceed the cost of walking allowed polygons. With area costs 1 and 3, 10 m to go is
        // estimated as 10. An empty mask falls back to 1.
        var minCost = float.MaxValue;
        for (var a = 0; a < 32; a++)
            if ((areaMask & (1 << a)) != 0) minCost = MathF.Min(minCost, world.CostOfArea(a));
        if (minCost == float.MaxValue) minCost = 1f;

        // A new number makes the old stamps stale without clearing the arrays. Zero is skipped
        // after a wrap because freshly cleared stamps hold it and would look current.
        unchecked { current++; }
        if (current == 0)
        {
            Array.Clear(stamp);
            Array.Clear(closedStamp);
            current = 1;
        }
        heapCount = 0;
        Open(startPoly, -1, -1, startPos, 0f, to, minCost);
        var best = startPoly;
        var bestH = Vector3.Distance(startPos, to);
        var reached = false;

        while (heapCount > 0)
        {
            Pop(out var p, out var g);
            // Open pushes a second entry when it finds a cheaper way instead of updating the
            // first. If a polygon was pushed at 12 and then at 9, the 9 closes it and the 12 is
            // dropped here.
            if (closedStamp[p] == current || g > cost[p]) continue;
            closedStamp[p] = current;
            var h = Vector3.Distance(entry[p], to);
            // Remembers the closed polygon whose entry point is nearest the requested target, as
            // the place to end if the goal is not reached.
            if (h < bestH)
            {
                bestH = h;
                best = p;
            }
            // The test waits until the polygon is popped, since a cheaper way in may turn up after
            // it is first opened. With targetPoly at -1 it cannot match, and the search runs until
            // the heap is empty.
            if (p == targetPoly)
            {
                reached = true;
                break;
            }
            var here = entry[p];
            var own = world.CostOfArea(mesh.Areas[p]);
            // The neighbours of p fill the slice from AdjFirst[p] up to, not including, AdjFirst[p
            // + 1].
            for (var e = mesh.AdjFirst[p]; e < mesh.AdjFirst[p + 1]; e++)
            {
                var q = mesh.AdjPoly[e];
                if ((areaMask & (1 << mesh.Areas[q])) == 0 || blocked[q] > 0 || closedStamp[q] == current) continue;
                var mid = (mesh.AdjA[e] + mesh.AdjB[e]) * 0.5f;
                // The stretch to the portal lies inside p, so it is charged at the cost of p and
                // not of q: 4 m over an area of cost 2 adds 8.
                Open(q, p, e, mid, g + Vector3.Distance(here, mid) * own, to, minCost);
            }
            var links = world.LinksAt(p);
            if (links == null) continue;
            for (var i = 0; i < links.Count; i++)
            {
                var id = links[i];
                ref readonly var l = ref world.Link(id);
                if ((areaMask & (1 << l.Area)) == 0) continue;
                int q;
                Vector3 a, b;
                if (l.StartPoly == p)
                {
                    q = l.EndPoly;
                    a = l.StartOnMesh;
                    b = l.EndOnMesh;
                }
                else if (l.Bidirectional && l.EndPoly == p)
                {
                    q = l.StartPoly;
                    a = l.EndOnMesh;
                    b = l.StartOnMesh;
                }
                else
                {
                    continue;
                }
                if (q == p || blocked[q] > 0 || closedStamp[q] == current) continue;
                // A custom cost of zero or more replaces the length-based one, so 0 makes the
                // crossing free; a negative one means distance times area cost.
                var across = l.CustomCost >= 0f ? l.CustomCost : Vector3.Distance(a, b) * world.CostOfArea(l.Area);
                // Link ids are stored as -(id + 2), so id 0 becomes -2 and stays distinct from the
                // -1 of the start.
                Open(q, p, -(id + 2), b, g + Vector3.Distance(here, a) * own + across, to, minCost);
            }
        }

        var endPoly = reached ? targetPoly : best;
        Vector3 endPos;
        if (reached) endPos = targetPos;
        else endPos = mesh.ClosestPoint(endPoly, to);
        path.Status = reached && targetOnMesh ? NavPathStatus.Complete : NavPathStatus.Partial;

        corridor.Clear();
        steps.Clear();
        // Follows parents until the start's -1. Both lists are then reversed together, so steps[k]
        // tells how corridor[k] was entered from corridor[k - 1].
        for (var p = endPoly; p >= 0; p = parent[p])
        {
            corridor.Add(p);
            steps.Add(via[p]);
        }
        corridor.Reverse();
        steps.Reverse();
        path.Corridor.AddRange(corridor);
        BuildCorners(startPos, endPos, radius, path);
    }

    private void Open(int poly, int from, int how, Vector3 at, float g, Vector3 target, float minCost)
    {
        // An equal cost is refused too, so the first way found is kept on a tie. A stale stamp
        // lets the new cost in whatever the old one was.
        if (stamp[poly] == current && g >= cost[poly]) return;
        stamp[poly] = current;
        cost[poly] = g;
        parent[poly] = from;
        via[poly] = how;
        entry[poly] = at;
        Push(poly, g, g + Vector3.Distance(at, target) * minCost);
    }

    // ---- corners --------------------------------------------------------------------------------

    private void BuildCorners(Vector3 start, Vector3 end, float radius, NavPath path)
    {
        left.Clear();
        right.Clear();
        left.Add(start);
        right.Add(start);
        for (var k = 1; k < corridor.Count; k++)
        {
            var how = steps[k];
            if (how >= 0)
            {
                // The A end of an adjacency entry goes to the right side and the B end to the
                // left; swapping them would turn the funnel inside out.
                var a = mesh.AdjA[how];
                var b = mesh.AdjB[how];
                Shrink(ref a, ref b, radius);
                right.Add(a);
                left.Add(b);
                continue;
            }
            // A link: straighten up to its near end, then cross it.
            var id = -(how + 2);
            ref readonly var l = ref world.Link(id);
            // The polygon before the link tells which way it is crossed, as a two-way link may be
            // taken from its end.
            var forward = l.StartPoly == corridor[k - 1];
            var near = forward ? l.StartOnMesh : l.EndOnMesh;
            var far = forward ? l.EndOnMesh : l.StartOnMesh;
            left.Add(near);
            right.Add(near);
            // Ends this stretch at the near end, marked with the link id. The next stretch starts
            // at the far end, which therefore becomes the following corner.
            Pull(path, id);
            left.Clear();
            right.Clear();
            left.Add(far);
            right.Add(far);
        }
        left.Add(end);
        right.Add(end);
        Pull(path, -1);
    }

    /// <summary>
    /// Pulls both portal ends inwards to keep corners clear of the edges by the radius. The 0.45
    /// cap stops them crossing: with radius 0.5, a 4 m portal keeps 3 m and a 1 m portal keeps 0.1
    /// m.
    /// </summary>
    private static void Shrink(ref Vector3 a, ref Vector3 b, float radius)
    {
        if (radius <= 0f) return;
        var d = b - a;
        var len = d.Length();
        if (len < 1e-4f) return;
        var s = MathF.Min(radius, len * 0.45f) / len;
        var na = a + d * s;
        var nb = b - d * s;
        a = na;
        b = nb;
    }

    // The simple stupid funnel: left is where the cross product with the heading is positive.
    private void Pull(NavPath path, int endLink)
    {
        var n = left.Count;
        var apex = left[0];
        var portalLeft = left[0];
        var portalRight = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        AddCorner(path, apex, -1);
        for (var i = 1; i < n; i++)
        {
            var l = left[i];
            var r = right[i];
            // The right side moves only if r does not widen the funnel. If r also stays right of
            // the left edge, the funnel narrows; if it crosses that edge, the path must bend at
            // portalLeft. A side still at the apex has no direction yet, so r is accepted.
            if (TriArea2(apex, portalRight, r) <= 0f)
            {
                if (Same(apex, portalRight) || TriArea2(apex, portalLeft, r) > 0f)
                {
                    portalRight = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(path, portalLeft, -1);
                    apex = portalLeft;
                    apexIndex = leftIndex;
                    portalLeft = apex;
                    portalRight = apex;
                    leftIndex = apexIndex;
                    rightIndex = apexIndex;
                    // Scanning resumes at the portal after the new apex, because the ones beyond
                    // it were measured from the old apex. The left check is skipped, as l belongs
                    // to the abandoned position.
                    i = apexIndex;
                    continue;
                }
            }
            // Mirror of the right side, with the signs reversed: a left point crossing the right
            // edge makes portalRight the corner.
            if (TriArea2(apex, portalLeft, l) >= 0f)
            {
                if (Same(apex, portalLeft) || TriArea2(apex, portalRight, l) < 0f)
                {
                    portalLeft = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, portalRight, -1);
                    apex = portalRight;
                    apexIndex = rightIndex;
                    portalLeft = apex;
                    portalRight = apex;
                    leftIndex = apexIndex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(path, left[n - 1], endLink);
    }

    private static void AddCorner(NavPath path, Vector3 p, int link)
    {
        var list = path.CornerList;
        // A repeated point is merged, but its link id is still recorded; otherwise a link starting
        // right at the last corner would be lost. A plain -1 does not erase an id already there.
        if (list.Count > 0 && Same(list[^1], p))
        {
            if (link >= 0) path.CornerLinks[^1] = link;
            return;
        }
        list.Add(p);
        path.CornerLinks.Add(link);
    }

    /// <summary>
    /// Equal means within 0.001 on the ground and under 0.5 in height, so points stacked on
    /// different levels stay apart.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-6f && MathF.Abs(a.Y - b.Y) < 0.5f;

    // Minus the cross product on the ground: negative when c lies to the left of a→b.
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        // With a at the origin and b at (0, 0, 1), c at (1, 0, 0) gives 1, so +X is on the right
        // when heading along +Z.
        var ax = b.X - a.X;
        var az = b.Z - a.Z;
        var bx = c.X - a.X;
        var bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    // ---- heap -----------------------------------------------------------------------------------

    private void Push(int poly, float g, float f)
    {
        if (heapCount == heapF.Length)
        {
            Array.Resize(ref heapF, heapCount * 2);
            Array.Resize(ref heapG, heapCount * 2);
            Array.Resize(ref heapPoly, heapCount * 2);
        }
        var i = heapCount++;
        // Larger parents slide down into the gap until f fits, and the new entry is written once
        // at the end.
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapF[up] <= f) break;
            heapF[i] = heapF[up];
            heapG[i] = heapG[up];
            heapPoly[i] = heapPoly[up];
            i = up;
        }
        heapF[i] = f;
        heapG[i] = g;
        heapPoly[i] = poly;
    }

    /// <summary>
    /// Needs a non-empty heap, which the search loop checks. The last entry is taken out and sinks
    /// from the root, with the smaller child moving up at each level, until neither child is below
    /// it.
    /// </summary>
    private void Pop(out int poly, out float g)
    {
        poly = heapPoly[0];
        g = heapG[0];
        heapCount--;
        if (heapCount == 0) return;
        var f = heapF[heapCount];
        var lg = heapG[heapCount];
        var lp = heapPoly[heapCount];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapF[c + 1] < heapF[c]) c++;
            if (heapF[c] >= f) break;
            heapF[i] = heapF[c];
            heapG[i] = heapG[c];
            heapPoly[i] = heapPoly[c];
            i = c;
        }
        heapF[i] = f;
        heapG[i] = lg;
        heapPoly[i] = lp;
    }
}
