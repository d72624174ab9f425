using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// Street furniture along every road: lamps at the kerb on both sides (staggered), trees along the wide
/// roads, bins, benches and bus shelters, name signs past every junction, lamps and guard rails along the
/// highway. Nothing stands on a crossing or where a site needs the pavement.
/// </summary>
internal sealed class CityPropPlanner
{
    public const float LampSpacing = 32f;

    private readonly CityPlan plan;
    private readonly RandomSource random;
    private readonly CityTurnSweep sweep;

    public CityPropPlanner(CityPlan plan, RandomSource random, CityTurnSweep sweep)
    {
        this.plan = plan;
        this.random = random;
        this.sweep = sweep;
    }

    public void Place(List<(Vector2 Center, float Radius)> keepClear)
    {
        // Walked once only to count the props it could place (every chance taken, nothing in the way, no
        // random number drawn): the plan's list is grown once, not doubled on the way to some thousands.
        counting = true;
        counted = 0;
        Walk(keepClear);
        counting = false;
        plan.Props.Capacity = Math.Max(plan.Props.Capacity, plan.Props.Count + counted);
        Walk(keepClear);
    }

    private bool counting;
    private int counted;

    private bool Chance(float p) => counting || random.Chance(p);

    private float Range(float min, float max) => counting ? min : random.Range(min, max);

    private void Keep(CityProp prop)
    {
        if (counting) counted++;
        else plan.Props.Add(prop);
    }

    private void Walk(List<(Vector2 Center, float Radius)> keepClear)
    {
        foreach (var road in plan.Roads)
        {
            if (road.Kind == CityRoadKind.Highway)
            {
                Highway(road);
                continue;
            }
            if (!road.HasSidewalks) continue;
            var from = road.CutStart + CityLanePlanner.ExitPoint;
            var to = road.Length - road.CutEnd - CityLanePlanner.ExitPoint;
            if (to - from < 8f) continue;
            var wide = road.Kind is CityRoadKind.Boulevard or CityRoadKind.Avenue or CityRoadKind.Ring;
            for (var side = 1f; side >= -1f; side -= 2f)
            {
                var phase = side > 0f ? 0f : LampSpacing / 2f;
                var kerb = road.HalfWidth + 0.45f;
                for (var s = from + 4f + phase; s < to - 2f; s += LampSpacing)
                    Add(road, CityPropKind.StreetLamp, s, side * kerb, side, keepClear);
                if (wide)
                    for (var s = from + 12f + phase; s < to - 6f; s += 16f)
                        if (((int)((s - from) / 16f) & 1) == 0) Add(road, CityPropKind.Tree, s, side * (road.HalfWidth + 1.4f), side, keepClear, Range(0.85f, 1.15f));
                for (var s = from + 22f + phase; s < to - 10f; s += 75f)
                    Add(road, CityPropKind.Bin, s, side * (road.HalfWidth + 0.8f), side, keepClear);
                if (Chance(0.4f))
                    Add(road, CityPropKind.Hydrant, from + 6f + Range(0f, MathF.Max(0f, to - from - 12f)), side * (road.HalfWidth + 0.5f), side, keepClear);
                if (wide && to - from > 60f)
                {
                    for (var s = from + 40f + phase; s < to - 30f; s += 260f)
                    {
                        var back = road.HalfWidth + road.SidewalkWidth - 1.1f;
                        if (Add(road, CityPropKind.BusShelter, s, side * back, side, keepClear))
                            Add(road, CityPropKind.Bench, s + 5.5f, side * back, side, keepClear);
                    }
                }
                else if (to - from > 50f && Chance(0.35f))
                {
                    Add(road, CityPropKind.Bench, (from + to) / 2f, side * (road.HalfWidth + road.SidewalkWidth - 0.7f), side, keepClear);
                }
            }
            // A name sign just past each junction, on the right.
            Add(road, CityPropKind.Sign, from + 1f, road.HalfWidth + 0.5f, 1f, keepClear);
            Add(road, CityPropKind.Sign, to - 1f, -(road.HalfWidth + 0.5f), -1f, keepClear);
        }
    }

    private void Highway(CityRoad road)
    {
        var from = road.CutStart + 10f;
        var to = road.Length - road.CutEnd - 10f;
        for (var s = from; s < to; s += 45f)
        {
            var p = road.Line.Offset(s, 0f);
            Keep(new CityProp(CityPropKind.HighwayLamp, CityPolyline.To3(p), Yaw(road.Line.DirectionAt(s))));
        }
        const float rail = 12f;
        for (var side = 1f; side >= -1f; side -= 2f)
        for (var s = from; s + rail < to; s += rail)
        {
            var a = road.Line.Offset(s, side * (road.HalfWidth - 0.3f));
            var b = road.Line.Offset(s + rail, side * (road.HalfWidth - 0.3f));
            var d = b - a;
            Keep(new CityProp(CityPropKind.GuardRail, CityPolyline.To3((a + b) / 2f), Yaw(Vector2.Normalize(d)), d.Length()));
        }
    }

    /// <summary>How much farther from its junction a prop may stand to keep out of turning cars' rays (m).</summary>
    public const float FarthestShift = 12f;

    // A prop beside the road, facing the carriageway; skipped on crossings and where sites keep the pavement.
    // Near a junction it keeps out of the turning cars' rays: set back to the back of the pavement, or
    // farther from the junction, and skipped only when neither is clear.
    private bool Add(CityRoad road, CityPropKind kind, float s, float lateral, float side, List<(Vector2 Center, float Radius)> keepClear, float size = 1f)
    {
        if (counting)
        {
            counted++;
            return true;
        }
        var reach = new CityProp(kind, Vector3.Zero, 0f, size).Reach;
        var away = s < (road.CutStart + road.Length - road.CutEnd) / 2f ? 1f : -1f;
        var setback = MathF.Max(0f, road.HalfWidth + road.SidewalkWidth - 0.5f - reach - MathF.Abs(lateral));
        if (!sweep.TryClear(static (spot, on, back) => spot.Line.Offset(spot.S + spot.Away * on, spot.Lateral + spot.Side * back), (road.Line, S: s, Away: away, Lateral: lateral, Side: side), setback, FarthestShift, reach, true, out var shift, out var set)) return false;
        s += away * shift;
        lateral += side * set;
        if (s <= road.CutStart || s >= road.Length - road.CutEnd) return false;
        if (OnCrossing(road.CrossingStart, s) || OnCrossing(road.CrossingEnd, s)) return false;
        var p = road.Line.Offset(s, lateral);
        foreach (var (center, radius) in keepClear)
            if (Vector2.DistanceSquared(center, p) < radius * radius) return false;
        var toRoad = CityPolyline.Right(road.Line.DirectionAt(s)) * -side;
        plan.Props.Add(new CityProp(kind, CityPolyline.To3(p, CityJunctionShaper.SidewalkHeight), Yaw(toRoad), size));
        return true;
    }

    private static bool OnCrossing(float crossing, float s) => crossing >= 0f && MathF.Abs(s - crossing) < 4.5f;

    private static float Yaw(Vector2 facing) => MathF.Atan2(facing.X, facing.Y) * 180f / MathF.PI;
}
