/*
 * Checks the planned city's street corners from two opposing sides: props and signal poles must
 * stay out of the area turning cars sweep, yet signs and first lamps must still stand close to
 * where they are meant to be. Both tests read the plan shared through the class fixture and
 * collect the offenders before asserting, so one failure reports the total and up to twelve
 * places. Moving or dropping props to satisfy one test can therefore break the other.
 */
using System.Numerics;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

public class CityTurnSweepTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan;

    public CityTurnSweepTests(CityPlanFixture fixture) => plan = fixture.Plan;

    [Fact]
    public void No_corner_prop_or_signal_pole_stands_in_a_turning_cars_ray_sweep()
    {
        var sweep = new CityTurnSweep(plan);
        var met = new List<string>();
        foreach (var prop in plan.Props)
            if (prop.Kind is not (CityPropKind.HighwayLamp or CityPropKind.GuardRail) && sweep.Meets(Flat(prop.Position), prop.Reach, fanned: true))
                met.Add($"{prop.Kind} at ({prop.Position.X:0.0},{prop.Position.Z:0.0})");
        foreach (var head in plan.SignalHeads)
            if (sweep.Meets(Flat(head.Position), CityProp.SignalReach, fanned: false))
                met.Add($"{head.Kind} signal at ({head.Position.X:0.0},{head.Position.Z:0.0})");
        Assert.True(met.Count == 0, $"{met.Count} in the sweep: " + string.Join("; ", met.Take(12)));
    }

    [Fact]
    public void Every_street_mouth_keeps_its_name_sign_and_first_lamp_near_the_corner()
    {
        var missing = new List<string>();
        foreach (var road in plan.Roads)
        {
            if (road.Kind == CityRoadKind.Highway || !road.HasSidewalks) continue;
            var from = road.CutStart + CityLanePlanner.ExitPoint;
            var to = road.Length - road.CutEnd - CityLanePlanner.ExitPoint;
            // The stretch must hold the points from + 4 and to - 1 even after a shift; if
            // FarthestShift were 2, stretches under 10 would be skipped.
            if (to - from < 8f + CityPropPlanner.FarthestShift) continue;
            // Where the planner means them to stand, and how far off it may have set them to clear the turns.
            var within = CityPropPlanner.FarthestShift + road.SidewalkWidth + 1f;
            void Near(CityPropKind kind, float s, float lateral)
            {
                var meant = road.Line.Offset(s, lateral);
                if (!plan.Props.Any(p => p.Kind == kind && Vector2.Distance(Flat(p.Position), meant) < within))
                    missing.Add($"{kind} of road {road.Id} at ({meant.X:0},{meant.Y:0})");
            }
            Near(CityPropKind.Sign, from + 1f, road.HalfWidth + 0.5f);
            // The far end's sign is looked for on the opposite side of the road, hence the
            // negative lateral.
            Near(CityPropKind.Sign, to - 1f, -road.HalfWidth - 0.5f);
            Near(CityPropKind.StreetLamp, from + 4f, road.HalfWidth + 0.45f);
        }
        Assert.True(missing.Count == 0, $"{missing.Count} missing: " + string.Join("; ", missing.Take(12)));
    }

    /// <summary>
    /// Drops the height, so the Y of a flattened point is world Z.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
