using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>
/// Makes the city from a seed, as plain data: the same seed gives the same names, ids and counts on every
/// run, and the same positions on the same build and platform. The game's city is <see cref="GameSeed"/>.
/// </summary>
public static class CityGenerator
{
    /// <summary>The seed of the city the game is played in.</summary>
    public const int GameSeed = 20240611;

    public const float LaneWidth = 3.5f;
    public const float HighwayShoulder = 1.5f;
    public const float HighwayMedian = 1f;

    /// <summary>Road left between two junction mouths: two crossings, two stop lines and some lane.</summary>
    public const float MinRoadRoom = 18f;

    public const float WaterSurface = -1.5f;
    public const float RiverBed = -6f;
    public const float PedestrianPointSpacing = 25f;

    /// <summary>How far the ground and the river run past the ring, so the city has a horizon.</summary>
    public const float Countryside = 1600f;

    public static CityPlan Generate(int seed) => Generate(seed, null);

    /// <summary>
    /// The city of <paramref name="seed"/>; <paramref name="blocksLaid"/> is handed the plan as soon as its
    /// blocks and their buildings are final, and nothing after writes to them (the lanes, the sites laid over
    /// them, the props and the water are still to come): work that reads only the blocks may begin then.
    /// </summary>
    public static CityPlan Generate(int seed, Action<CityPlan>? blocksLaid)
    {
        var random = new RandomSource(seed);
        var plan = new CityPlan(seed)
        {
            Min = new Vector2(-760f, -760f),
            Max = new Vector2(760f, 760f),
            WaterLevel = WaterSurface,
        };

        var layout = new CityLayout(random);
        var network = new CityNetworkBuilder();
        layout.AddLines(network);
        network.Build(plan, layout.Classify);
        foreach (var road in plan.Roads)
        {
            var mid = road.Line.PointAt(road.Length / 2f);
            road.IsBridge = mid.Y > layout.SouthBank + 1f && mid.Y < layout.NorthBank - 1f;
        }

        var shaper = new CityJunctionShaper(plan);
        shaper.Shape();

        var blocks = new CityBlockPlanner(plan, shaper, layout);
        blocks.FindBlocks(random);
        PedestrianPoints(plan);

        var sites = new CitySitePlanner(plan, layout, blocks.Downtown);
        sites.BeforeLanes();
        new CityBuildingPlanner(plan, random, blocks.Downtown).Fill();
        blocksLaid?.Invoke(plan);
        var lanes = new CityLanePlanner(plan, shaper);
        lanes.Plan();
        sites.AfterLanes();
        new CityPropPlanner(plan, random, lanes.Sweep!).Place(sites.KeepClear);
        Water(plan, layout);
        return plan;
    }

    // Evenly along the middle of every sidewalk, and in rings over the plaza.
    // How many stretches a road's sidewalks are cut into between their points, or −1 for none.
    private static int PointsAlong(CityRoad road)
    {
        if (!road.HasSidewalks) return -1;
        var from = road.CutStart + 3f;
        var to = road.Length - road.CutEnd - 3f;
        if (to <= from) return -1;
        return Math.Max(1, (int)MathF.Round((to - from) / PedestrianPointSpacing));
    }

    private static void PedestrianPoints(CityPlan plan)
    {
        // Counted first, so the list is made once at its size.
        var count = 0;
        foreach (var road in plan.Roads) count += 2 * (PointsAlong(road) + 1);
        foreach (var block in plan.Blocks)
            if (block.Kind == CityBlockKind.Plaza) count += 9;
        plan.PedestrianPoints.Capacity = Math.Max(plan.PedestrianPoints.Capacity, plan.PedestrianPoints.Count + count);
        foreach (var road in plan.Roads)
        {
            var n = PointsAlong(road);
            if (n < 0) continue;
            var from = road.CutStart + 3f;
            var to = road.Length - road.CutEnd - 3f;
            var lateral = road.HalfWidth + road.SidewalkWidth / 2f;
            for (var i = 0; i <= n; i++)
            {
                var s = from + (to - from) * i / n;
                plan.PedestrianPoints.Add(CityPolyline.To3(road.Line.Offset(s, lateral), CityJunctionShaper.SidewalkHeight));
                plan.PedestrianPoints.Add(CityPolyline.To3(road.Line.Offset(s, -lateral), CityJunctionShaper.SidewalkHeight));
            }
        }
        foreach (var block in plan.Blocks)
        {
            if (block.Kind != CityBlockKind.Plaza) continue;
            plan.PedestrianPoints.Add(CityPolyline.To3(block.Center, CityJunctionShaper.SidewalkHeight));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8f + 0.2f;
                plan.PedestrianPoints.Add(CityPolyline.To3(block.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12f, CityJunctionShaper.SidewalkHeight));
            }
        }
    }

    // The river: deep water between the quay walls in every water block, and on past the ring both ways.
    private static void Water(CityPlan plan, CityLayout layout)
    {
        foreach (var block in plan.Blocks)
        {
            if (block.Kind != CityBlockKind.Water) continue;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in block.Outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            plan.Water.Add(new CityWaterBody(plan.Water.Count, min, max, WaterSurface, RiverBed));
        }
        var bankZ0 = layout.SouthBank + RiverBankInset;
        var bankZ1 = layout.NorthBank - RiverBankInset;
        var ringOuter = CityLayout.Edge + RingOuterOffset;
        plan.Water.Add(new CityWaterBody(plan.Water.Count, new Vector2(-Countryside, bankZ0), new Vector2(-ringOuter, bankZ1), WaterSurface, RiverBed));
        plan.Water.Add(new CityWaterBody(plan.Water.Count, new Vector2(ringOuter, bankZ0), new Vector2(Countryside, bankZ1), WaterSurface, RiverBed));
    }

    /// <summary>From an embankment's centre line to its quay edge.</summary>
    public const float RiverBankInset = 8f;

    /// <summary>From the ring's centre line to the back of its outer sidewalk.</summary>
    public const float RingOuterOffset = 12.5f;
}
