using System.Numerics;
using System.Runtime.InteropServices;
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

    private const float Stray = 1.5f;

    /// <summary>A car is handed its next point this far from the one it drives to (as the traffic car reckons it).</summary>
    private const float Handover = 2.5f;

    private const float SampleStep = 1f;

    /// <summary>
    /// How far either way of its target a kerb-side prop's sweep lets a car's ray point: cars that swing
    /// wide out of a turn face the far kerb. Signal poles, which must stand by their line and crossing,
    /// are kept out of the rays along the turns' own line alone.
    /// </summary>
    public const float PropSpread = 20f;

    private static readonly Vector2[] Fanned = [new(1f, 0f), Turn(PropSpread), Turn(-PropSpread)];
    private static readonly Vector2[] Straight = [new(1f, 0f)];
    // Each turn's run of ground points, one after another: its rays are laid out again from them as a
    // spot is checked (a ray's origin and its heading unfanned): a few times fewer to keep than the rays.
    private readonly List<Vector2> points = new();
    private readonly List<(int First, int Count)> runs = new();
    // One run's rays at a time, as they are checked: an array of its own, read and written in place (every
    // prop of the city is checked against them, and a list's calls are not folded into the loops here).
    private (Vector2 Origin, Vector2 Dir)[] rays = new (Vector2, Vector2)[64];
    private int rayCount;
    // Each junction's turns are a stretch of the runs, with a circle round their rays: a spot is checked
    // only against the junctions whose circle it is in.
    private readonly List<(Vector2 Center, float Radius, int First, int Count)> junctions = new();

    public CityTurnSweep(CityPlan plan)
    {
        RayLength = TrafficCarTemplates.Looks.Max(l => l.obstacleDistance);
        var entries = new List<int>[plan.Junctions.Count];
        foreach (var lane in plan.Lanes)
        {
            if (lane.Points.Count < 2) continue;
            var j = plan.LanePoints[lane.Points[^1]].Junction;
            if (j >= 0) (entries[j] ??= new List<int>()).Add(lane.Id);
        }
        // The turns are walked twice, counted and then kept, so their lists are made once at their size.
        int pointCount = 0, runCount = 0;
        foreach (var lanes in entries)
            foreach (var laneId in lanes ?? [])
                Turns(plan, plan.Lanes[laneId], keep: false, ref pointCount, ref runCount);
        points.Capacity = pointCount;
        runs.Capacity = runCount;
        junctions.Capacity = entries.Length;
        for (var j = 0; j < entries.Length; j++)
        {
            var first = runs.Count;
            foreach (var laneId in entries[j] ?? [])
                Turns(plan, plan.Lanes[laneId], keep: true, ref pointCount, ref runCount);
            var center = plan.Junctions[j].Position;
            var radius = 0f;
            for (var r = first; r < runs.Count; r++)
            {
                Rays(r, center, float.PositiveInfinity);
                for (var k = 0; k < rayCount; k++) radius = MathF.Max(radius, Vector2.Distance(rays[k].Origin, center) + RayLength);
            }
            junctions.Add((center, radius, first, runs.Count - first));
        }
    }

    // Every turn out of a lane's entry point, from just short of it to the lane point after the first one
    // out: kept as runs of points, or only counted.
    private void Turns(CityPlan plan, CityLane lane, bool keep, ref int pointCount, ref int runCount)
    {
        var entry = plan.LanePoints[lane.Points[^1]];
        var before = Flat(plan.LanePoints[lane.Points[^2]].Position);
        var e = Flat(entry.Position);
        var din = e - before;
        if (din.LengthSquared() < 1e-4f) return;
        var start = e - Vector2.Normalize(din) * MathF.Min(Handover + 1f, din.Length());
        foreach (var first in entry.Next)
        {
            var from = points.Count;
            var n = 2;
            if (keep)
            {
                points.Add(start);
                points.Add(e);
            }
            var p = plan.LanePoints[first];
            // Through the turn's own points to the first point out, then the one after it.
            for (; ; p = plan.LanePoints[p.Next[0]])
            {
                n++;
                if (keep) points.Add(Flat(p.Position));
                if (p.Lane >= 0 || p.Next.Count == 0) break;
            }
            if (p.Next.Count > 0)
            {
                n++;
                if (keep) points.Add(Flat(plan.LanePoints[p.Next[0]].Position));
            }
            if (keep) runs.Add((from, n));
            pointCount += n;
            runCount++;
        }
    }

    /// <summary>The longest obstacle ray a traffic car casts (m).</summary>
    public float RayLength { get; }

    /// <summary>
    /// Whether a round collider of <paramref name="radius"/> at <paramref name="p"/> lies within the sweep:
    /// fanned by <see cref="PropSpread"/>, or along the turns' own line alone.
    /// </summary>
    public bool Meets(Vector2 p, float radius, bool fanned)
    {
        var reach = radius + Stray;
        var fan = fanned ? Fanned : Straight;
        var near = (RayLength + reach) * (RayLength + reach);
        foreach (var (center, around, first, count) in CollectionsMarshal.AsSpan(junctions))
        {
            if (Vector2.DistanceSquared(p, center) > (around + reach) * (around + reach)) continue;
            for (var r = first; r < first + count; r++)
            {
                Rays(r, p, RayLength + reach);
                for (var k = 0; k < rayCount; k++)
                {
                    var (origin, dir) = rays[k];
                    if (Vector2.DistanceSquared(p, origin) > near) continue;
                    foreach (var turn in fan)
                    {
                        var end = origin + new Vector2(dir.X * turn.X - dir.Y * turn.Y, dir.X * turn.Y + dir.Y * turn.X) * RayLength;
                        if (DistanceToSegment(p, origin, end) < reach) return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The first spot the sweep leaves clear for a collider of <paramref name="radius"/>, trying where it
    /// was meant to stand, then set back by <paramref name="setback"/>, then each of those a step farther from
    /// the junction up to <paramref name="farthest"/>: <paramref name="at"/> gives the ground point for a
    /// distance on from the meant spot and a setback, from <paramref name="spot"/> (what it needs to know of
    /// the meant spot: a static function and its state, as every prop of the city is tried here, so that
    /// none of them makes a closure).
    /// False when none is clear.
    /// </summary>
    public bool TryClear<TSpot>(Func<TSpot, float, float, Vector2> at, TSpot spot, float setback, float farthest, float radius, bool fanned, out float on, out float back)
    {
        for (on = 0f; on <= farthest; on += 2f)
        {
            back = 0f;
            if (!Meets(at(spot, on, back), radius, fanned)) return true;
            back = setback;
            if (setback > 0f && !Meets(at(spot, on, back), radius, fanned)) return true;
        }
        on = back = 0f;
        return false;
    }

    // The rays of run r whose origins may lie within reach of p, into the rays. The origins of a
    // stretch's rays lie on the stretch moved on by the front reach, so a stretch farther than that from p
    // (with a metre to spare for rounding) gives none that could count.
    private void Rays(int r, Vector2 p, float reach)
    {
        rayCount = 0;
        var (start, n) = CollectionsMarshal.AsSpan(runs)[r];
        var run = CollectionsMarshal.AsSpan(points).Slice(start, n);
        for (var i = 0; i + 1 < run.Length; i++)
        {
            var a = run[i];
            var b = run[i + 1];
            var chord = b - a;
            var length = chord.Length();
            if (length < 1e-3f) continue;
            var heading = chord / length;
            if (DistanceToSegment(p, a, b + heading * FrontReach) > reach + 1f) continue;
            var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleStep));
            for (var k = 0; k < steps; k++)
            {
                var q = a + chord * ((float)k / steps);
                Ray(q, heading, b);
                if (i + 2 < run.Length && Vector2.Distance(q, b) < Handover) Ray(q, heading, run[i + 2]);
            }
        }
    }

    private void Ray(Vector2 middle, Vector2 heading, Vector2 target)
    {
        var origin = middle + heading * FrontReach;
        var to = target - middle;
        if (to.LengthSquared() < 1e-4f) return;
        // A car swinging wide or cutting in faces off its line; its ray, steered at the target from there,
        // fans out (see Meets).
        if (rayCount == rays.Length) Array.Resize(ref rays, rays.Length * 2);
        rays[rayCount++] = (origin, Vector2.Normalize(to));
    }

    private static Vector2 Turn(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
