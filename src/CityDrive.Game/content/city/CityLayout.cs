using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// The shape of the city before it is cut into roads: the grid lines with their varied spacing, the
/// river and its two embankments, the two bridges, the diagonal avenues (placed so that they cross the
/// grid away from its junctions), the ring with its rounded corners and the curving highway in the north.
/// </summary>
internal sealed class CityLayout
{
    public const float Edge = 700f;
    public const float TopStreet = 500f;
    public const float CornerRadius = 70f;
    public const float HighwayZ = 670f;
    public const float RiverHalfWidth = 60f;
    private const float Clearance = 60f;

    public readonly List<float> XLines = new();
    public readonly List<float> SouthZLines = new();
    public readonly List<float> NorthZLines = new();
    public readonly HashSet<int> BridgeColumns = new();
    public readonly HashSet<int> BoulevardColumns = new();
    public float RiverZ;
    public float SouthBank => RiverZ - RiverHalfWidth;
    public float NorthBank => RiverZ + RiverHalfWidth;

    /// <summary>The north diagonal: x − z = NorthDiagonalK, from the north embankment to the top street.</summary>
    public float NorthDiagonalK;

    /// <summary>The south diagonal: x + z = SouthDiagonalK, from the south ring to the south embankment.</summary>
    public float SouthDiagonalK;

    public float NorthDiagonalStartX;
    public float SouthDiagonalStartX;

    public CityLayout(RandomSource random)
    {
        RiverZ = -130f + random.Range(-30f, 30f);

        // Columns: 11 gaps of 95 to 165 m across the city.
        Spread(-Edge, Edge, 11, 0.78f, 1.3f, random, XLines, null);

        // Two bridges, one either side of the middle; the middle column and the bridges are boulevards.
        BridgeColumns.Add(Nearest(XLines, -260f));
        BridgeColumns.Add(Nearest(XLines, 290f));
        foreach (var c in BridgeColumns) BoulevardColumns.Add(c);
        BoulevardColumns.Add(Nearest(XLines, 0f));

        // Diagonals start between columns, where their crossings with the grid keep clear of its junctions.
        var best = float.MinValue;
        var rows = new List<float>();
        foreach (var start in Midpoints(XLines, -560f, -300f))
        for (var gaps = 4; gaps <= 5; gaps++)
        {
            var k = start - NorthBank;
            rows.Clear();
            var clearance = Spread(NorthBank, TopStreet, gaps, 0.7f, 1.4f, random, rows, Crossings(x => x - k, NorthBank, TopStreet));
            if (clearance <= best) continue;
            best = clearance;
            NorthDiagonalStartX = start;
            NorthDiagonalK = k;
            NorthZLines.Clear();
            NorthZLines.AddRange(rows);
        }
        best = float.MinValue;
        foreach (var start in Midpoints(XLines, -60f, 420f))
        for (var gaps = 4; gaps <= 5; gaps++)
        {
            var k = start - Edge;
            rows.Clear();
            var clearance = Spread(-Edge, SouthBank, gaps, 0.7f, 1.4f, random, rows, Crossings(x => k - x, -Edge, SouthBank));
            if (clearance <= best) continue;
            best = clearance;
            SouthDiagonalStartX = start;
            SouthDiagonalK = k;
            SouthZLines.Clear();
            SouthZLines.AddRange(rows);
        }
    }

    private List<float> Crossings(Func<float, float> zAt, float zLo, float zHi)
    {
        var list = new List<float>();
        foreach (var x in XLines)
        {
            var z = zAt(x);
            if (z > zLo && z < zHi) list.Add(z);
        }
        return list;
    }

    private static IEnumerable<float> Midpoints(List<float> values, float from, float to)
    {
        for (var i = 0; i + 1 < values.Count; i++)
        {
            var m = MathF.Round((values[i] + values[i + 1]) / 2f);
            if (m >= from && m <= to) yield return m;
        }
    }

    /// <summary>The centre lines, most important first (they win where two would run between the same junctions).</summary>
    public void AddLines(CityNetworkBuilder network)
    {
        network.AddLine(Ring(), CityRoadKind.Ring, closed: true, anchor: true);

        var nd = new List<Vector2> { new(NorthDiagonalStartX, NorthBank), new(TopStreet + NorthDiagonalK, TopStreet) };
        network.AddLine(nd, CityRoadKind.Avenue);
        var sd = new List<Vector2> { new(SouthDiagonalStartX, -Edge), new(SouthDiagonalK - SouthBank, SouthBank) };
        network.AddLine(sd, CityRoadKind.Avenue);

        for (var i = 1; i < XLines.Count - 1; i++)
        {
            var x = XLines[i];
            var kind = BoulevardColumns.Contains(i) ? CityRoadKind.Boulevard : CityRoadKind.Street;
            if (BridgeColumns.Contains(i))
            {
                network.AddLine(new[] { new Vector2(x, -Edge), new Vector2(x, TopStreet) }, kind, anchor: true);
                continue;
            }
            network.AddLine(new[] { new Vector2(x, -Edge), new Vector2(x, SouthBank) }, kind, anchor: true);
            network.AddLine(new[] { new Vector2(x, NorthBank), new Vector2(x, TopStreet) }, kind, anchor: true);
        }

        AddRow(network, SouthZLines, CityRoadKind.Street);
        AddRow(network, NorthZLines, CityRoadKind.Street);
        network.AddLine(new[] { new Vector2(-Edge, SouthBank), new Vector2(Edge, SouthBank) }, CityRoadKind.Embankment, anchor: true);
        network.AddLine(new[] { new Vector2(-Edge, NorthBank), new Vector2(Edge, NorthBank) }, CityRoadKind.Embankment, anchor: true);
        network.AddLine(new[] { new Vector2(-Edge, TopStreet), new Vector2(Edge, TopStreet) }, CityRoadKind.Boulevard, anchor: true);
    }

    /// <summary>The kind of a finished road: the stretch of the ring north of the top street is the highway.</summary>
    public CityRoadKind Classify(CityPolyline line, CityRoadKind kind) =>
        kind == CityRoadKind.Ring && line.PointAt(line.Length / 2f).Y > TopStreet + 1f ? CityRoadKind.Highway : kind;

    private void AddRow(CityNetworkBuilder network, List<float> zs, CityRoadKind kind)
    {
        for (var j = 1; j < zs.Count - 1; j++)
        {
            var middle = j == zs.Count / 2;
            network.AddLine(new[] { new Vector2(-Edge, zs[j]), new Vector2(Edge, zs[j]) }, middle ? CityRoadKind.Boulevard : kind, anchor: true);
        }
    }

    // The ring: straight sides with rounded corners in the south, the highway curving along the north.
    private static List<Vector2> Ring()
    {
        var pts = new List<Vector2>();
        const float e = Edge;
        const float r = CornerRadius;
        pts.Add(new Vector2(-e + r, -e));
        pts.Add(new Vector2(e - r, -e));
        Arc(pts, new Vector2(e - r, -e + r), -90f, 0f, r);
        pts.Add(new Vector2(e, HighwayZ - r));
        Arc(pts, new Vector2(e - r, HighwayZ - r), 0f, 90f, r);
        // Two gentle waves between the corners, level where they meet the corner arcs.
        const float amplitude = 30f;
        var span = 2f * (e - r);
        for (var x = e - r - 20f; x > -e + r + 1f; x -= 20f)
        {
            var t = (x + e - r) / span;
            pts.Add(new Vector2(x, HighwayZ - amplitude * (1f - MathF.Cos(t * 4f * MathF.PI))));
        }
        pts.Add(new Vector2(-e + r, HighwayZ));
        Arc(pts, new Vector2(-e + r, HighwayZ - r), 90f, 180f, r);
        pts.Add(new Vector2(-e, -e + r));
        Arc(pts, new Vector2(-e + r, -e + r), 180f, 270f, r);
        return pts;
    }

    private static void Arc(List<Vector2> pts, Vector2 c, float fromDeg, float toDeg, float r)
    {
        const int steps = 8;
        for (var i = 1; i < steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    // Cuts [from, to] into gaps of random relative size; with forbidden values, retries until every
    // inner line keeps its distance from them (else keeps the best try).
    private static float Spread(float from, float to, int gaps, float minWeight, float maxWeight, RandomSource random, List<float> into, List<float>? avoid)
    {
        // Hundreds of tries a call, for tens of calls: each writes into one of two kept rows, the best so far in the other.
        Span<float> weights = gaps <= 64 ? stackalloc float[gaps] : new float[gaps];
        var rows = gaps + 1 <= 64 ? stackalloc float[2 * (gaps + 1)] : new float[2 * (gaps + 1)];
        var lines = rows[..(gaps + 1)];
        var best = rows[(gaps + 1)..];
        var any = false;
        var bestClearance = float.MinValue;
        for (var attempt = 0; attempt < 400; attempt++)
        {
            var sum = 0f;
            for (var i = 0; i < gaps; i++)
            {
                weights[i] = random.Range(minWeight, maxWeight);
                sum += weights[i];
            }
            lines[0] = from;
            var at = from;
            for (var i = 0; i < gaps - 1; i++)
            {
                at += (to - from) * weights[i] / sum;
                lines[i + 1] = MathF.Round(at);
            }
            lines[gaps] = to;
            var clearance = float.MaxValue;
            if (avoid != null)
                for (var i = 1; i < gaps; i++)
                    foreach (var z in avoid)
                        clearance = MathF.Min(clearance, MathF.Abs(lines[i] - z));
            if (clearance > bestClearance)
            {
                bestClearance = clearance;
                lines.CopyTo(best);
                any = true;
            }
            if (avoid == null || clearance >= Clearance) break;
        }
        if (any)
            foreach (var line in best) into.Add(line);
        return bestClearance;
    }

    private static int Nearest(List<float> values, float target)
    {
        var best = 1;
        for (var i = 1; i < values.Count - 1; i++)
            if (MathF.Abs(values[i] - target) < MathF.Abs(values[best] - target)) best = i;
        return best;
    }

}
