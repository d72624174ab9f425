using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// A road's centre line on the ground (y = 0), walked by distance from its first point: positions,
/// directions and sideways offsets at any distance. "Left" and "right" are as seen driving along it.
/// </summary>
public sealed class CityPolyline
{
    private readonly Vector2[] points;
    private readonly float[] distances;

    public CityPolyline(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 2) throw new ArgumentException("A line needs two points", nameof(points));
        this.points = new Vector2[points.Count];
        distances = new float[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            this.points[i] = points[i];
            if (i > 0) distances[i] = distances[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        }
    }

    public float Length => distances[^1];

    public int PointCount => points.Length;

    public Vector2 this[int index] => points[index];

    public float DistanceAt(int index) => distances[index];

    public Vector2 Start => points[0];

    public Vector2 End => points[^1];

    /// <summary>The point at distance <paramref name="s"/> from the start (clamped to the line).</summary>
    public Vector2 PointAt(float s)
    {
        var i = Segment(s);
        var len = distances[i + 1] - distances[i];
        var t = len > 1e-6f ? (s - distances[i]) / len : 0f;
        return Vector2.Lerp(points[i], points[i + 1], Math.Clamp(t, 0f, 1f));
    }

    /// <summary>The unit direction of travel at distance <paramref name="s"/>; at a bend, the average of the two segments.</summary>
    public Vector2 DirectionAt(float s)
    {
        var i = Segment(s);
        var d = Dir(i);
        const float blend = 0.01f;
        if (i + 1 < points.Length - 1 && distances[i + 1] - s < blend) d = Vector2.Normalize(d + Dir(i + 1));
        else if (i > 0 && s - distances[i] < blend) d = Vector2.Normalize(d + Dir(i - 1));
        return d;
    }

    /// <summary>
    /// The point <paramref name="lateral"/> to the right of the line at distance <paramref name="s"/>
    /// (negative: to the left); at a bend the offset is mitred so that parallel lines stay parallel.
    /// </summary>
    public Vector2 Offset(float s, float lateral)
    {
        var p = PointAt(s);
        var i = Segment(s);
        var d = Dir(i);
        var right = Right(d);
        // At a vertex the offset line follows the mitre of the two segments.
        if (i + 1 < points.Length - 1 && MathF.Abs(distances[i + 1] - s) < 1e-3f) return MitreAt(i + 1, lateral);
        if (i > 0 && MathF.Abs(s - distances[i]) < 1e-3f) return MitreAt(i, lateral);
        return p + right * lateral;
    }

    /// <summary>The distances at which the line should be cut to follow it within <paramref name="maxStep"/>:
    /// every vertex between <paramref name="from"/> and <paramref name="to"/> and even steps between them.</summary>
    public void Stations(float from, float to, float maxStep, List<float> into)
    {
        into.Clear();
        if (to <= from) return;
        var prev = from;
        into.Add(from);
        for (var i = 1; i < points.Length - 1; i++)
        {
            var d = distances[i];
            if (d <= from + 0.01f || d >= to - 0.01f) continue;
            Fill(prev, d, maxStep, into);
            prev = d;
        }
        Fill(prev, to, maxStep, into);
    }

    /// <summary>Right of a direction on the ground: +x for a road heading +z.</summary>
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>Left of a direction on the ground.</summary>
    public static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    public static Vector3 To3(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    /// <summary>The same line driven the other way.</summary>
    public CityPolyline Reversed()
    {
        var r = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) r[i] = points[points.Length - 1 - i];
        return new CityPolyline(r);
    }

    private static void Fill(float a, float b, float maxStep, List<float> into)
    {
        var n = Math.Max(1, (int)MathF.Ceiling((b - a) / maxStep - 1e-4f));
        for (var k = 1; k <= n; k++) into.Add(a + (b - a) * k / n);
    }

    private Vector2 MitreAt(int vertex, float lateral)
    {
        var a = Dir(vertex - 1);
        var b = Dir(vertex);
        var n = Right(a) + Right(b);
        var len = n.Length();
        if (len < 1e-4f) return points[vertex] + Right(a) * lateral;
        n /= len;
        var cos = MathF.Max(Vector2.Dot(n, Right(a)), 0.5f);
        return points[vertex] + n * (lateral / cos);
    }

    private Vector2 Dir(int segment)
    {
        var d = points[segment + 1] - points[segment];
        var len = d.Length();
        return len > 1e-6f ? d / len : Vector2.UnitX;
    }

    private int Segment(float s)
    {
        if (s <= 0f) return 0;
        if (s >= distances[^1]) return points.Length - 2;
        int lo = 0, hi = points.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (distances[mid] <= s) lo = mid;
            else hi = mid;
        }
        return Math.Min(lo, points.Length - 2);
    }
}
