using System.Numerics;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.city;

/// <summary>
/// Finds the blocks: every face of the road network (walked with the block on the left), outlined by the
/// backs of the sidewalks round it, and decides what fills each: water in the river, parks in the north
/// and here and there, one central plaza, buildings elsewhere.
/// </summary>
internal sealed class CityBlockPlanner
{
    /// <summary>Blocks smaller than this are green islands between roads.</summary>
    public const float IslandArea = 1500f;

    private readonly CityPlan plan;
    private readonly CityJunctionShaper shaper;
    private readonly CityLayout layout;

    public CityBlockPlanner(CityPlan plan, CityJunctionShaper shaper, CityLayout layout)
    {
        this.plan = plan;
        this.shaper = shaper;
        this.layout = layout;
    }

    /// <summary>Where downtown is: offices round it, the plaza at it.</summary>
    public Vector2 Downtown { get; private set; }

    public void FindBlocks(Platform.Core.RandomSource random)
    {
        var roads = plan.Roads;
        var visited = new bool[roads.Count * 2];
        var faceEdges = new List<int>();
        for (var h = 0; h < visited.Length; h++)
        {
            if (visited[h]) continue;
            faceEdges.Clear();
            var cur = h;
            var guard = 0;
            do
            {
                visited[cur] = true;
                faceEdges.Add(cur);
                cur = Next(cur);
            } while (cur != h && guard++ < 10000);
            Trace(faceEdges);
        }

        Downtown = new Vector2(40f, (layout.NorthBank + CityLayout.TopStreet) / 2f - 40f);
        CityBlock? plaza = null;
        foreach (var b in plan.Blocks)
        {
            if (b.Kind != CityBlockKind.Buildings || b.Area < 6000f || b.Area > 30000f) continue;
            if (plaza == null || Vector2.Distance(b.Center, Downtown) < Vector2.Distance(plaza.Center, Downtown)) plaza = b;
        }
        if (plaza != null)
        {
            plaza.Kind = CityBlockKind.Plaza;
            Downtown = plaza.Center;
        }
        foreach (var b in plan.Blocks)
        {
            if (b.Kind != CityBlockKind.Buildings) continue;
            var d = Vector2.Distance(b.Center, Downtown);
            if (b.Center.Y > CityLayout.TopStreet) b.Kind = CityBlockKind.Park;
            else if (d > 250f && random.Chance(0.09f)) b.Kind = CityBlockKind.Park;
        }
    }

    private int Next(int h)
    {
        var road = plan.Roads[h / 2];
        var forward = (h & 1) == 0;
        var v = forward ? road.To : road.From;
        var j = shaper.ArmIndex(v, road.Id, !forward);
        var arms = shaper.Arms[v];
        var k = (j - 1 + arms.Count) % arms.Count;
        var next = arms[k];
        return next.Road * 2 + (next.AtStart ? 0 : 1);
    }

    private void Trace(List<int> faceEdges)
    {
        var outline = new List<Vector2>();
        var owners = new List<int>();
        var stations = new List<float>();
        foreach (var h in faceEdges)
        {
            var road = plan.Roads[h / 2];
            var forward = (h & 1) == 0;
            var lateral = road.HalfWidth + road.SidewalkWidth;
            stations.Clear();
            // Only the line's corners matter for the outline; strips between them are straight.
            road.Line.Stations(road.CutStart, road.Length - road.CutEnd, 1e6f, stations);
            if (forward)
            {
                for (var i = 0; i < stations.Count; i++) Add(outline, owners, road.Line.Offset(stations[i], -lateral), road.Id);
            }
            else
            {
                for (var i = stations.Count - 1; i >= 0; i--) Add(outline, owners, road.Line.Offset(stations[i], lateral), road.Id);
            }
            var v = forward ? road.To : road.From;
            var j = shaper.ArmIndex(v, road.Id, !forward);
            var k = (j - 1 + shaper.Arms[v].Count) % shaper.Arms[v].Count;
            if (shaper.Corners[v][k].OuterCorner is { } q) Add(outline, owners, q, road.Id);
        }
        if (outline.Count > 2 && Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-4f)
        {
            outline.RemoveAt(outline.Count - 1);
            owners.RemoveAt(owners.Count - 1);
        }
        if (outline.Count < 3) return;
        var area = Polygon2D.SignedArea(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline));
        if (area < 5f) return; // the outside of the city (wound the other way), or nothing

        // Straight sides: drop corners where the outline does not turn.
        var simple = new List<Vector2>();
        var simpleOwners = new List<int>();
        for (var i = 0; i < outline.Count; i++)
        {
            var prev = outline[(i - 1 + outline.Count) % outline.Count];
            var p = outline[i];
            var next = outline[(i + 1) % outline.Count];
            var a = p - prev;
            var b = next - p;
            if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) continue;
            if (Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) > 0.9995f && owners[i] == owners[(i + 1) % owners.Count]) continue;
            simple.Add(p);
            simpleOwners.Add(owners[i]);
        }
        if (simple.Count < 3) return;

        var center = Centroid(simple);
        var kind = center.Y > layout.SouthBank && center.Y < layout.NorthBank ? CityBlockKind.Water
            : area < IslandArea ? CityBlockKind.Park
            : CityBlockKind.Buildings;
        var block = new CityBlock(plan.Blocks.Count, kind, simple) { Center = center, Area = area };
        for (var i = 0; i < simple.Count; i++)
        {
            // A side belongs to the road of the point it ends at (the corner point before a road's run comes from the road before it).
            var road = simpleOwners[(i + 1) % simple.Count];
            block.Sides.Add(new CityBlockSide(simple[i], simple[(i + 1) % simple.Count], road));
            if (!block.Roads.Contains(road)) block.Roads.Add(road);
        }
        plan.Blocks.Add(block);
    }

    private static void Add(List<Vector2> outline, List<int> owners, Vector2 p, int road)
    {
        if (outline.Count > 0 && Vector2.DistanceSquared(outline[^1], p) < 1e-4f) return;
        outline.Add(p);
        owners.Add(road);
    }

    private static Vector2 Centroid(List<Vector2> pts)
    {
        var a = 0f;
        var c = Vector2.Zero;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var cross = pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
            a += cross;
            c += (pts[j] + pts[i]) * cross;
        }
        return MathF.Abs(a) < 1e-6f ? pts[0] : c / (3f * a);
    }
}
