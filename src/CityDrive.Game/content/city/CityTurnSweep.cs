using System.Numerics;
using CityDrive.Game.content.cars;

namespace CityDrive.Game.content.city;

/// <summary>
/// The ground a traffic car's obstacle ray sweeps while it drives through a junction: from every spot
/// along each turn (from just short of the entry point to the lane point after the first one out), a ray
/// from its front axle towards the point it drives to, as long as the longest traffic car's check, and
/// towards the point after that once the car is near enough to be handed it. The car steers its ray with
/// its wheels at its target, so a kerb-side pole inside this ground brakes a turning car to a halt.
/// </summary>
internal sealed class CityTurnSweep
{
    /// <summary>How far ahead of the car's middle its ray starts (about a front axle), and how far a car strays off its line.</summary>
    private const float FrontReach = 1.6f;

    private const float Stray = 0.4f;

    /// <summary>A car is handed its next point this far from the one it drives to (as the traffic car reckons it).</summary>
    private const float Handover = 2.5f;

    private const float SampleStep = 1f;
    private const float Cell = 8f;

    private readonly List<(Vector2 A, Vector2 B)> rays = new();
    private readonly Dictionary<(int X, int Y), List<int>> cells = new();

    public CityTurnSweep(CityPlan plan)
    {
        RayLength = TrafficCarTemplates.Looks.Max(l => l.obstacleDistance);
        var run = new List<Vector2>();
        foreach (var lane in plan.Lanes)
        {
            if (lane.Points.Count < 2) continue;
            var entry = plan.LanePoints[lane.Points[^1]];
            if (entry.Junction < 0) continue;
            var before = Flat(plan.LanePoints[lane.Points[^2]].Position);
            var e = Flat(entry.Position);
            var din = e - before;
            if (din.LengthSquared() < 1e-4f) continue;
            var start = e - Vector2.Normalize(din) * MathF.Min(Handover + 1f, din.Length());
            foreach (var first in entry.Next)
            {
                run.Clear();
                run.Add(start);
                run.Add(e);
                var p = plan.LanePoints[first];
                // Through the turn's own points to the first point out, then the one after it.
                while (p.Lane < 0 && p.Next.Count > 0)
                {
                    run.Add(Flat(p.Position));
                    p = plan.LanePoints[p.Next[0]];
                }
                run.Add(Flat(p.Position));
                if (p.Next.Count > 0) run.Add(Flat(plan.LanePoints[p.Next[0]].Position));
                Sweep(run);
            }
        }
    }

    /// <summary>The longest obstacle ray a traffic car casts (m).</summary>
    public float RayLength { get; }

    /// <summary>Whether a round collider of <paramref name="radius"/> at <paramref name="p"/> lies within the sweep.</summary>
    public bool Meets(Vector2 p, float radius)
    {
        var reach = radius + Stray;
        var (x, y) = CellOf(p);
        if (!cells.TryGetValue((x, y), out var list)) return false;
        foreach (var i in list)
        {
            var (a, b) = rays[i];
            if (DistanceToSegment(p, a, b) < reach) return true;
        }
        return false;
    }

    /// <summary>
    /// The first spot the sweep leaves clear for a collider of <paramref name="radius"/>, trying where it
    /// was meant to stand, then set back to <paramref name="back"/>, then each of those a step farther from
    /// the junction up to <paramref name="farthest"/>: <paramref name="at"/> gives the ground point for a
    /// distance on from the meant spot and a setback. False when none is clear.
    /// </summary>
    public bool TryClear(Func<float, float, Vector2> at, float setback, float farthest, float radius, out float on, out float back)
    {
        for (on = 0f; on <= farthest; on += 2f)
        {
            back = 0f;
            if (!Meets(at(on, back), radius)) return true;
            back = setback;
            if (setback > 0f && !Meets(at(on, back), radius)) return true;
        }
        on = back = 0f;
        return false;
    }

    private void Sweep(List<Vector2> run)
    {
        for (var i = 0; i + 1 < run.Count; i++)
        {
            var a = run[i];
            var b = run[i + 1];
            var chord = b - a;
            var length = chord.Length();
            if (length < 1e-3f) continue;
            var heading = chord / length;
            var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleStep));
            for (var k = 0; k < steps; k++)
            {
                var q = a + chord * ((float)k / steps);
                Ray(q, heading, b);
                if (i + 2 < run.Count && Vector2.Distance(q, b) < Handover) Ray(q, heading, run[i + 2]);
            }
        }
    }

    private void Ray(Vector2 middle, Vector2 heading, Vector2 target)
    {
        var origin = middle + heading * FrontReach;
        var to = target - middle;
        if (to.LengthSquared() < 1e-4f) return;
        var end = origin + Vector2.Normalize(to) * RayLength;
        var index = rays.Count;
        rays.Add((origin, end));
        var reach = Stray + 3f;
        var (x0, y0) = CellOf(Vector2.Min(origin, end) - new Vector2(reach));
        var (x1, y1) = CellOf(Vector2.Max(origin, end) + new Vector2(reach));
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = new List<int>();
            if (list.Count == 0 || list[^1] != index) list.Add(index);
        }
    }

    private static (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
