using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// A good line round a race route and the speed a careful driver can hold along it: the route's
/// waypoints resampled every <see cref="Step"/> metres and smoothed while both sides of the car stay on
/// the road, then a speed plan from the line's curvature (the car's cornering grip), the car's measured
/// braking before each bend and its measured pulling power out of it.
/// </summary>
public sealed class RaceLine
{
    public const float Step = 2f;

    /// <summary>Half a car's width: the smoothed line keeps this much road on either side.</summary>
    public const float HalfWidth = 1.5f;

    private readonly Vector3[] points;
    private readonly float[] plan;
    private readonly float[] curvature;

    public bool Closed { get; }

    public int Count => points.Length;

    public float Length => Closed ? points.Length * Step : (points.Length - 1) * Step;

    private RaceLine(Vector3[] points, bool closed)
    {
        this.points = points;
        plan = new float[points.Length];
        curvature = new float[points.Length];
        Closed = closed;
    }

    /// <summary>
    /// The line from <paramref name="from"/> through <paramref name="waypoints"/> (and back to their
    /// first when <paramref name="closed"/>), smoothed <paramref name="passes"/> times on <paramref name="roads"/>.
    /// </summary>
    public static RaceLine Smoothed(Vector3 from, IReadOnlyList<Vector3> waypoints, bool closed, NavigationMesh roads, int passes = 60)
    {
        var corners = new List<Vector3>(waypoints.Count + 1);
        if (!closed) corners.Add(from);
        corners.AddRange(waypoints);
        var samples = RaceRoutes.Smooth(roads, corners, closed, passes, HalfWidth);
        return new RaceLine([.. samples], closed);
    }

    /// <summary>Whether <paramref name="p"/> stands on the road area (its height not minded).</summary>
    public static bool OnRoad(NavigationMesh roads, Vector3 p) => roads.FindNearest(p, 0.3f, CityLayers.RoadAreaMask, out _) >= 0;

    /// <summary>
    /// Sets the speed plan (m/s): at most <paramref name="top"/>, through a bend at the speed
    /// <paramref name="lateral"/> (m/s²) allows, braking at <paramref name="braking"/> (m/s²) and pulling
    /// away at <paramref name="accel"/>(speed). An open line starts from rest.
    /// </summary>
    public void PlanSpeeds(float top, float lateral, float braking, Func<float, float> accel)
    {
        var n = points.Length;
        const int span = 4;
        for (var i = 0; i < n; i++)
        {
            var radius = float.MaxValue;
            if (Closed || (i >= span && i < n - span))
            {
                radius = Radius(points[(i - span + n) % n], points[i], points[(i + span) % n]);
                // The tightest of the neighbours: a bend's apex governs its entry and exit.
                radius = MathF.Min(radius, Radius(points[(i - span / 2 + n) % n], points[(i + span / 2) % n], points[(i + span + span / 2) % n]));
            }
            plan[i] = MathF.Min(top, MathF.Sqrt(lateral * radius));
            curvature[i] = radius >= float.MaxValue ? 0f : 1f / radius;
        }
        // The tyres' whole grip (the plan corners a tenth under it): what a bend takes of it is not
        // there for braking or pulling away, so both shrink round the grip's circle in a bend.
        var limit = lateral / 0.9f;
        float Share(int i, float v)
        {
            var used = v * v * curvature[i] / limit;
            return MathF.Sqrt(MathF.Max(0.15f, 1f - used * used));
        }
        var laps = Closed ? 2 : 1;
        for (var lap = 0; lap < laps; lap++)
        for (var k = n - 2 + (Closed ? 1 : 0); k >= 0; k--)
        {
            var i = k % n;
            var j = (k + 1) % n;
            plan[i] = MathF.Min(plan[i], MathF.Sqrt(plan[j] * plan[j] + 2f * braking * Share(j, plan[j]) * Step));
        }
        if (!Closed) plan[0] = 0f;
        for (var lap = 0; lap < laps; lap++)
        for (var k = 1; k < n + (Closed ? 1 : 0); k++)
        {
            var i = k % n;
            var h = (k - 1) % n;
            var a = MathF.Max(0.1f, accel(plan[h]) * Share(h, plan[h]));
            plan[i] = MathF.Min(plan[i], MathF.Sqrt(plan[h] * plan[h] + 2f * a * Step));
        }
    }

    /// <summary>Planned speed (m/s) at distance <paramref name="s"/>.</summary>
    public float SpeedAt(float s)
    {
        var (i, t) = Index(s);
        var j = Closed ? (i + 1) % points.Length : Math.Min(i + 1, points.Length - 1);
        return plan[i] + (plan[j] - plan[i]) * t;
    }

    public Vector3 PointAt(float s)
    {
        var (i, t) = Index(s);
        var j = Closed ? (i + 1) % points.Length : Math.Min(i + 1, points.Length - 1);
        return Vector3.Lerp(points[i], points[j], t);
    }

    /// <summary>The time the plan takes from <paramref name="from"/> to <paramref name="to"/> metres.</summary>
    public float PlannedTime(float from, float to)
    {
        var time = 0f;
        for (var s = from; s < to; s += 0.5f) time += 0.5f / MathF.Max(0.5f, SpeedAt(s + 0.25f));
        return time;
    }

    /// <summary>
    /// The distance along the line nearest <paramref name="p"/>; searched near <paramref name="hint"/>
    /// (the last answer, not wrapped) when it is not negative, else over the whole line.
    /// </summary>
    public float Nearest(Vector3 p, float hint)
    {
        var n = points.Length;
        int from, to;
        if (hint < 0f)
        {
            from = 0;
            to = n - 1;
        }
        else
        {
            var at = (int)(hint / Step);
            from = at - 4;
            to = at + 10;
        }
        var best = from;
        var bestD = float.MaxValue;
        for (var k = from; k <= to; k++)
        {
            var i = Closed ? ((k % n) + n) % n : Math.Clamp(k, 0, n - 1);
            var d = Flat(points[i] - p).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }
        if (!Closed) best = Math.Clamp(best, 0, n - 1);
        // Onto the segment either side of the nearest sample.
        var s = best * Step;
        var prev = PointAt(s - Step);
        var here = PointAt(s);
        var after = PointAt(s + Step);
        var tb = Project(p, here, after);
        if (tb > 0f) return s + tb * Step;
        var ta = Project(p, prev, here);
        var back = s - Step + ta * Step;
        return Closed ? back : MathF.Max(0f, back);
    }

    /// <summary>The line's flat heading (radians about y, 0 along +z) at <paramref name="s"/>.</summary>
    public float HeadingAt(float s)
    {
        var d = Flat(PointAt(s + Step) - PointAt(s - Step));
        return MathF.Atan2(d.X, d.Y);
    }

    /// <summary>
    /// The line's curvature (1/m, positive turning right, as the car's steering counts) at
    /// <paramref name="s"/>, over a span either side that irons out the samples' jitter.
    /// </summary>
    public float CurvatureAt(float s, float span = 3f * Step)
    {
        var a = Flat(PointAt(s - span));
        var b = Flat(PointAt(s));
        var c = Flat(PointAt(s + span));
        var ab = b - a;
        var bc = c - b;
        var cross = ab.X * bc.Y - ab.Y * bc.X;
        var r = Radius(PointAt(s - span), PointAt(s), PointAt(s + span));
        if (r >= float.MaxValue) return 0f;
        // A left turn (+ cross in x-z) is a negative steer.
        return -MathF.Sign(cross) / r;
    }

    private (int Index, float T) Index(float s)
    {
        var n = points.Length;
        if (Closed)
        {
            var f = s / Step;
            var k = (int)MathF.Floor(f);
            return (((k % n) + n) % n, f - k);
        }
        var c = Math.Clamp(s / Step, 0f, n - 1);
        var i = Math.Min((int)c, n - 2);
        return (i, c - i);
    }

    private static float Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var l = ab.LengthSquared();
        return l < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(Flat(p - a), ab) / l, 0f, 1f);
    }

    private static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = Flat(b - a);
        var bc = Flat(c - b);
        var ca = Flat(a - c);
        var cross = MathF.Abs(ab.X * bc.Y - ab.Y * bc.X);
        if (cross < 1e-5f) return float.MaxValue;
        return ab.Length() * bc.Length() * ca.Length() / (2f * cross);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
