using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// Shapes every junction: sorts its arms, cuts each road back far enough that the sidewalk corners fit
/// with room to spare, and makes the asphalt outline with curved kerbs, the sidewalk corner pieces, the
/// road and sidewalk strips along every road, and the kerb runs.
/// </summary>
internal sealed class CityJunctionShaper
{
    public const float SidewalkHeight = 0.15f;
    public const float StripStep = 10f;
    private const float CornerMargin = 2f;
    private const int ArcSteps = 6;

    private readonly CityPlan plan;

    public CityJunctionShaper(CityPlan plan) => this.plan = plan;

    /// <summary>Arms per node in counter-clockwise order.</summary>
    public List<CityArm>[] Arms { get; private set; } = [];

    /// <summary>Corner k of node n is the gap from arm k to arm k+1.</summary>
    public List<CityCorner>[] Corners { get; private set; } = [];

    public void Shape()
    {
        SortArms();
        CutBack();
        for (var n = 0; n < plan.Nodes.Count; n++) ShapeNode(n);
        RoomForStrips();
        foreach (var road in plan.Roads) Strips(road);
    }

    // The strips are most of the plan's polygons and sidewalk pieces: their lists are grown once to hold
    // them all (and the plazas' floors, a few a city, that come later), not doubled on the way.
    private void RoomForStrips()
    {
        int polygons = PlazaRoom, pieces = 0;
        foreach (var road in plan.Roads)
        {
            stations.Clear();
            road.Line.Stations(road.CutStart, road.Length - road.CutEnd, StripStep, stations);
            var strips = Math.Max(0, stations.Count - 1);
            polygons += road.HasSidewalks ? 3 * strips : strips;
            if (road.HasSidewalks) pieces += 2 * strips;
        }
        plan.NavPolygons.Capacity = Math.Max(plan.NavPolygons.Capacity, plan.NavPolygons.Count + polygons);
        plan.SidewalkPieces.Capacity = Math.Max(plan.SidewalkPieces.Capacity, plan.SidewalkPieces.Count + pieces);
        plan.Kerbs.Capacity = Math.Max(plan.Kerbs.Capacity, plan.Kerbs.Count + 2 * plan.Roads.Count);
    }

    private const int PlazaRoom = 16;

    // The stations of the road being cut into strips: one list for every road.
    private readonly List<float> stations = new();

    /// <summary>A point beside arm <paramref name="arm"/>: <paramref name="along"/> metres out from the junction, <paramref name="right"/> to the right of the direction out.</summary>
    public Vector2 ArmPoint(CityArm arm, float along, float right)
    {
        var road = plan.Roads[arm.Road];
        return arm.AtStart ? road.Line.Offset(along, right) : road.Line.Offset(road.Length - along, -right);
    }

    public float CutOf(CityArm arm)
    {
        var road = plan.Roads[arm.Road];
        return arm.AtStart ? road.CutStart : road.CutEnd;
    }

    public int ArmIndex(int node, int road, bool atStart)
    {
        var arms = Arms[node];
        for (var i = 0; i < arms.Count; i++)
            if (arms[i].Road == road && arms[i].AtStart == atStart) return i;
        return -1;
    }

    private void SortArms()
    {
        Arms = new List<CityArm>[plan.Nodes.Count];
        Corners = new List<CityCorner>[plan.Nodes.Count];
        for (var n = 0; n < plan.Nodes.Count; n++)
        {
            var list = new List<CityArm>();
            foreach (var r in plan.Nodes[n].Roads)
            {
                var road = plan.Roads[r];
                if (road.From == n) list.Add(new CityArm(r, true, road.Line.DirectionAt(0f)));
                if (road.To == n) list.Add(new CityArm(r, false, -road.Line.DirectionAt(road.Length)));
            }
            list.Sort((a, b) => Angle(a.Direction).CompareTo(Angle(b.Direction)));
            Arms[n] = list;
            plan.Nodes[n].Roads.Clear();
            foreach (var a in list) plan.Nodes[n].Roads.Add(a.Road);
        }
    }

    private static float Angle(Vector2 d)
    {
        var a = MathF.Atan2(d.Y, d.X);
        return a < 0f ? a + MathF.Tau : a;
    }

    /// <summary>The angle turned counter-clockwise from arm a to arm b, in (0, 360) degrees.</summary>
    public static float Gap(CityArm a, CityArm b)
    {
        var g = (Angle(b.Direction) - Angle(a.Direction)) * 180f / MathF.PI;
        while (g <= 0f) g += 360f;
        while (g > 360f) g -= 360f;
        return g;
    }

    private void CutBack()
    {
        for (var n = 0; n < plan.Nodes.Count; n++)
        {
            var arms = Arms[n];
            var v = plan.Nodes[n].Position;
            var count = arms.Count;
            var cuts = new float[count];
            var widest = 0f;
            foreach (var a in arms) widest = MathF.Max(widest, plan.Roads[a.Road].HalfWidth);
            for (var k = 0; k < count; k++) cuts[k] = widest + 2f;
            for (var k = 0; k < count; k++)
            {
                var a = arms[k];
                var b = arms[(k + 1) % count];
                var gap = Gap(a, b);
                if (gap >= 170f) continue;
                var ra = plan.Roads[a.Road];
                var rb = plan.Roads[b.Road];
                // Where the backs of the two sidewalks (or the kerbs, without sidewalks) meet.
                if (!Meet(v, a.Direction, -(ra.HalfWidth + ra.SidewalkWidth), b.Direction, rb.HalfWidth + rb.SidewalkWidth, out var ta, out var tb)) continue;
                cuts[k] = MathF.Max(cuts[k], ta + CornerMargin);
                cuts[(k + 1) % count] = MathF.Max(cuts[(k + 1) % count], tb + CornerMargin);
            }
            for (var k = 0; k < count; k++)
            {
                var road = plan.Roads[arms[k].Road];
                if (arms[k].AtStart) road.CutStart = MathF.Round(cuts[k] * 10f) / 10f;
                else road.CutEnd = MathF.Round(cuts[k] * 10f) / 10f;
            }
        }
        foreach (var road in plan.Roads)
        {
            var room = road.Length - road.CutStart - road.CutEnd;
            if (room >= CityGenerator.MinRoadRoom) continue;
            // Short roads between close junctions give up a little of each corner's margin.
            var scale = (road.Length - CityGenerator.MinRoadRoom) / (road.CutStart + road.CutEnd);
            if (scale < 0.75f) Log.Warning("City road {0} is {1:F0} m long but its junctions need {2:F0} m", road.Name, road.Length, road.CutStart + road.CutEnd);
            road.CutStart *= scale;
            road.CutEnd *= scale;
        }
    }

    // The point where the line at `offA` to the right of ray (v, da) meets the line at `offB` to the right of
    // ray (v, db) (negative offsets: to the left), as distances along each ray.
    private static bool Meet(Vector2 v, Vector2 da, float offA, Vector2 db, float offB, out float ta, out float tb)
    {
        var pa = v + CityPolyline.Right(da) * offA;
        var pb = v + CityPolyline.Right(db) * offB;
        // pa + da·ta = pb + db·tb
        var denom = da.X * -db.Y - da.Y * -db.X;
        ta = tb = 0f;
        if (MathF.Abs(denom) < 1e-5f) return false;
        var d = pb - pa;
        ta = (d.X * -db.Y - d.Y * -db.X) / denom;
        tb = (da.X * d.Y - da.Y * d.X) / denom;
        return true;
    }

    // A corner's sidewalk outline as it is put together and cleaned: one pair of lists for every corner.
    private readonly List<Vector3> cornerPiece = new();
    private readonly List<Vector3> cleaned = new();

    private void ShapeNode(int n)
    {
        var arms = Arms[n];
        var v = plan.Nodes[n].Position;
        var count = arms.Count;
        var corners = new List<CityCorner>(count);
        for (var k = 0; k < count; k++)
        {
            var a = arms[k];
            var b = arms[(k + 1) % count];
            var ra = plan.Roads[a.Road];
            var rb = plan.Roads[b.Road];
            var ca = CutOf(a);
            var cb = CutOf(b);
            var corner = new CityCorner
            {
                OuterStart = ArmPoint(a, ca, -(ra.HalfWidth + ra.SidewalkWidth)),
                OuterEnd = ArmPoint(b, cb, rb.HalfWidth + rb.SidewalkWidth),
                HasSidewalk = ra.HasSidewalks || rb.HasSidewalks,
            };
            var ka = ArmPoint(a, ca, -ra.HalfWidth);
            var kb = ArmPoint(b, cb, rb.HalfWidth);
            var gap = Gap(a, b);
            corner.Kerb.Add(ka);
            if (gap < 170f || gap > 190f)
            {
                if (Meet(v, a.Direction, -ra.HalfWidth, b.Direction, rb.HalfWidth, out var t, out _))
                {
                    var p = v + a.Direction * t + CityPolyline.Right(a.Direction) * -ra.HalfWidth;
                    for (var i = 1; i < ArcSteps; i++)
                    {
                        var s = (float)i / ArcSteps;
                        var u = 1f - s;
                        corner.Kerb.Add(u * u * ka + 2f * u * s * p + s * s * kb);
                    }
                }
                if (Meet(v, a.Direction, -(ra.HalfWidth + ra.SidewalkWidth), b.Direction, rb.HalfWidth + rb.SidewalkWidth, out var to, out _))
                    corner.OuterCorner = v + a.Direction * to + CityPolyline.Right(a.Direction) * -(ra.HalfWidth + ra.SidewalkWidth);
            }
            corner.Kerb.Add(kb);
            corners.Add(corner);
        }
        Corners[n] = corners;

        // The asphalt: each arm's mouth, then the kerb round to the next arm.
        if (count >= 3)
        {
            var junction = new CityJunction(plan.Junctions.Count, n, v);
            junction.Arms.AddRange(arms);
            for (var k = 0; k < count; k++)
            {
                var arm = arms[k];
                var road = plan.Roads[arm.Road];
                var cut = CutOf(arm);
                junction.Outline.Add(CityPolyline.To3(ArmPoint(arm, cut, road.HalfWidth)));
                var kerb = corners[k].Kerb;
                for (var i = 0; i < kerb.Count - 1; i++) junction.Outline.Add(CityPolyline.To3(kerb[i]));
            }
            plan.Nodes[n].Junction = junction.Id;
            plan.Junctions.Add(junction);
            plan.NavPolygons.Add(new CityNavPolygon(junction.Outline.ToArray(), CityLayers.RoadArea));
        }

        foreach (var corner in corners)
        {
            var run = new Vector3[corner.Kerb.Count];
            for (var i = 0; i < run.Length; i++) run[i] = To3(corner.Kerb[corner.Kerb.Count - 1 - i]);
            plan.Kerbs.Add(run);
            if (!corner.HasSidewalk) continue;
            var piece = cornerPiece;
            piece.Clear();
            piece.Add(To3(corner.OuterStart));
            if (corner.OuterCorner is { } q) piece.Add(To3(q));
            piece.Add(To3(corner.OuterEnd));
            for (var i = corner.Kerb.Count - 1; i >= 0; i--) piece.Add(To3(corner.Kerb[i]));
            var outline = Clean(piece);
            if (outline.Length < 3 || MathF.Abs(CityDrive.Platform.Navigation.Polygon2D.SignedArea(outline)) < 0.5f) continue;
            plan.SidewalkPieces.Add(outline);
            plan.SidewalkCorners.Add(outline);
            plan.NavPolygons.Add(new CityNavPolygon(outline, CityLayers.SidewalkArea));
        }
    }

    // Road and sidewalk strips along a road, cut at the same stations so their edges meet exactly.
    private void Strips(CityRoad road)
    {
        stations.Clear();
        road.Line.Stations(road.CutStart, road.Length - road.CutEnd, StripStep, stations);
        var w = road.HalfWidth;
        var s = road.SidewalkWidth;
        var line = road.Line;
        for (var i = 0; i + 1 < stations.Count; i++)
        {
            var a = stations[i];
            var b = stations[i + 1];
            plan.NavPolygons.Add(new CityNavPolygon(new[]
            {
                Point(line, a, w, 0f), Point(line, b, w, 0f), Point(line, b, -w, 0f), Point(line, a, -w, 0f),
            }, CityLayers.RoadArea));
            if (!road.HasSidewalks) continue;
            var right = new[] { Point(line, a, w + s), Point(line, b, w + s), Point(line, b, w), Point(line, a, w) };
            var left = new[] { Point(line, a, -w), Point(line, b, -w), Point(line, b, -w - s), Point(line, a, -w - s) };
            plan.SidewalkPieces.Add(right);
            plan.SidewalkPieces.Add(left);
            plan.NavPolygons.Add(new CityNavPolygon(right, CityLayers.SidewalkArea));
            plan.NavPolygons.Add(new CityNavPolygon(left, CityLayers.SidewalkArea));
        }
        var rightKerb = new Vector3[stations.Count];
        var leftKerb = new Vector3[stations.Count];
        for (var i = 0; i < stations.Count; i++)
        {
            rightKerb[i] = Point(line, stations[stations.Count - 1 - i], w);
            leftKerb[i] = Point(line, stations[i], -w);
        }
        plan.Kerbs.Add(rightKerb);
        plan.Kerbs.Add(leftKerb);
    }

    private static Vector3 Point(CityPolyline line, float s, float lateral, float y = SidewalkHeight) => CityPolyline.To3(line.Offset(s, lateral), y);

    private static Vector3 To3(Vector2 p) => CityPolyline.To3(p, SidewalkHeight);

    private Vector3[] Clean(List<Vector3> pts)
    {
        var result = cleaned;
        result.Clear();
        foreach (var p in pts)
        {
            if (result.Count > 0 && Vector3.DistanceSquared(result[^1], p) < 1e-4f) continue;
            result.Add(p);
        }
        if (result.Count > 1 && Vector3.DistanceSquared(result[0], result[^1]) < 1e-4f) result.RemoveAt(result.Count - 1);
        return result.ToArray();
    }
}
