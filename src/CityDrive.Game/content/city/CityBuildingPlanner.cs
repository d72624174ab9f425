/*
 * Turns planned blocks into content according to their kind: Build lays rows of buildings along
 * the sides, Park and Plaza add props, and Plaza also adds a walkable polygon. Fill is the entry
 * point; once the blocks are filled, its second pass turns up to three existing buildings into
 * landmarks. Results go into the lists of the plan and its blocks. Placement rests on Rect, Fits
 * and Overlap, which work on corner arrays, and Scatter plants trees clear of those footprints.
 * The steps share one random source, so an added or reordered draw changes what comes after it.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.city;

/// <summary>
/// Fills the building blocks: rows of buildings with their fronts on the street along every side, taller
/// and glassier towards downtown, shops with awnings along the wide roads, a few landmarks; keeps sites'
/// land free. Parks get trees and benches; the plaza becomes walkable paving.
/// </summary>
internal sealed class CityBuildingPlanner
{
    private readonly CityPlan plan;
    private readonly RandomSource random;
    private readonly Vector2 downtown;

    public CityBuildingPlanner(CityPlan plan, RandomSource random, Vector2 downtown)
    {
        this.plan = plan;
        this.random = random;
        this.downtown = downtown;
    }

    public void Fill()
    {
        var landmarks = 0;
        foreach (var block in plan.Blocks)
        {
            switch (block.Kind)
            {
                case CityBlockKind.Buildings:
                    Build(block);
                    break;
                case CityBlockKind.Park:
                    Park(block);
                    break;
                case CityBlockKind.Plaza:
                    Plaza(block);
                    break;
            }
        }

        // The three buildings nearest downtown's own landmarks become them: a tower, a hall, a clock tower.
        var targets = new[] { downtown + new Vector2(180f, 40f), downtown + new Vector2(-220f, -60f), downtown + new Vector2(60f, -260f) };
        foreach (var target in targets)
        {
            CityBlock? bestBlock = null;
            var bestIndex = -1;
            var bestDistance = float.MaxValue;
            foreach (var block in plan.Blocks)
            for (var i = 0; i < block.Buildings.Count; i++)
            {
                var b = block.Buildings[i];
                // Skipping landmarks keeps a later target from taking a building an earlier one
                // has converted. The size limits keep narrow or shallow footprints from carrying a
                // landmark.
                if (b.Style == CityBuildingStyle.Landmark || b.Style == CityBuildingStyle.Service || b.Width < 16f || b.Depth < 14f) continue;
                var d = Vector2.Distance(b.Center, target);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    bestBlock = block;
                    bestIndex = i;
                }
            }
            if (bestBlock == null) continue;
            var old = bestBlock.Buildings[bestIndex];
            var height = landmarks switch { 0 => 150f, 1 => 34f, _ => 62f };
            // Position, front and footprint are kept, so the spacing Build checked still holds;
            // only height and style change, and the last argument becomes the landmark's index 0
            // to 2 instead of a random number.
            bestBlock.Buildings[bestIndex] = new CityBuilding(old.Center, old.Front, old.Width, old.Depth, height, CityBuildingStyle.Landmark, landmarks);
            landmarks++;
        }
    }

    private void Build(CityBlock block)
    {
        // A copy, so that footprints added here don't end up in the block's own Reserved list.
        var placed = new List<Vector2[]>(block.Reserved);
        var corners = new Vector2[4];
        foreach (var side in block.Sides)
        {
            var length = side.Length;
            if (length < 12f) continue;
            var dir = side.Direction;
            var inward = side.Inward;
            var road = plan.Roads[side.Road];
            var wide = road.Kind is CityRoadKind.Boulevard or CityRoadKind.Avenue or CityRoadKind.Ring;
            var t = 0.5f;
            var guard = 0;
            // Walks along the side, t being the distance already used. On a 30 m side, a first
            // house 20 m wide moves t from 0.5 to 20.5; the next is cut to 30 - 20.5 - 0.5 = 9 m,
            // which still passes the 8 m minimum. The guard bounds the number of tries, failed
            // ones included.
            while (t < length - 8f && guard++ < 200)
            {
                // The width depends on the style and isn't known yet, so a point 10 m ahead stands
                // in for the building's middle.
                var mid = side.A + dir * (t + 10f);
                var style = StyleAt(mid, wide);
                var (minW, maxW, minD, maxD) = style switch
                {
                    CityBuildingStyle.Office => (22f, 38f, 18f, 28f),
                    CityBuildingStyle.Shop => (10f, 18f, 12f, 18f),
                    _ => (13f, 24f, 13f, 21f),
                };
                var width = MathF.Min(random.Range(minW, maxW), length - t - 0.5f);
                if (width < 8f) break;
                var depth = random.Range(minD, maxD);
                var ok = false;
                // Tries shallower footprints before giving up the spot: a depth of 20 goes to 14,
                // then 9.8. A depth of 15 stops after 10.5, since 7.35 is under the 8 m minimum.
                // On success depth is left as tested, which the centre below relies on.
                for (var attempt = 0; attempt < 3 && !ok; attempt++)
                {
                    Rect(side.A + dir * t, dir, inward, width, depth, corners);
                    ok = Fits(block, corners, placed);
                    if (!ok) depth *= 0.7f;
                    if (depth < 8f) break;
                }
                if (!ok)
                {
                    // Steps past the obstacle in small moves; the next try draws a new style and
                    // size.
                    t += 3f;
                    continue;
                }
                // The corners buffer is overwritten by the next Rect call, so the list needs its
                // own copy.
                placed.Add((Vector2[])corners.Clone());
                var center = side.A + dir * (t + width / 2f) + inward * (depth / 2f);
                var height = HeightFor(style, center);
                block.Buildings.Add(new CityBuilding(center, -inward, width, depth, height, style, random.Next(1000)));
                // Offices get a random gap; other styles stand wall to wall three times out of
                // four, which works because Overlap lets touching footprints pass.
                t += width + (style == CityBuildingStyle.Office ? random.Range(0f, 4f) : random.Chance(0.25f) ? random.Range(1f, 4f) : 0f);
            }
        }

        // Big blocks get a building in the courtyard too.
        if (block.Area > 14000f)
        {
            // At the 14000 threshold this gives a square of about 35 m a side. It is axis-aligned
            // and gets a single try, without shrinking.
            var size = MathF.Sqrt(block.Area) * 0.3f;
            Rect(block.Center - new Vector2(size / 2f, size / 2f), Vector2.UnitX, Vector2.UnitY, size, size, corners);
            if (Fits(block, corners, placed))
            {
                placed.Add((Vector2[])corners.Clone());
                var style = StyleAt(block.Center, false);
                block.Buildings.Add(new CityBuilding(block.Center, -Vector2.UnitY, size, size, HeightFor(style, block.Center) * 0.8f, style, random.Next(1000)));
            }
        }

        // Trees in what is left of the courtyard.
        Scatter(block, placed, 26f, 0.5f, 3f);
    }

    /// <summary>
    /// Draws one random number per call, whichever distance band applies, and only the nearest band
    /// yields offices.
    /// </summary>
    private CityBuildingStyle StyleAt(Vector2 at, bool wide)
    {
        var d = Vector2.Distance(at, downtown);
        if (d < 330f) return random.Chance(wide ? 0.55f : 0.75f) ? CityBuildingStyle.Office : CityBuildingStyle.Shop;
        if (d < 700f && wide) return random.Chance(0.7f) ? CityBuildingStyle.Shop : CityBuildingStyle.Residential;
        return random.Chance(0.12f) ? CityBuildingStyle.Shop : CityBuildingStyle.Residential;
    }

    /// <summary>
    /// Office storeys shrink with distance: a draw of 20 at 100 m is multiplied by 1.0 and gives
    /// 72.8 m, while a draw of 10 at 330 m gives 5.4, so 5 storeys and 18.8 m. The distance is
    /// capped because the style was chosen at another point, and the centre may lie beyond 330.
    /// Upper bounds such as 4.99 keep the rounding down from reaching a fifth storey.
    /// </summary>
    private float HeightFor(CityBuildingStyle style, Vector2 at)
    {
        var d = Vector2.Distance(at, downtown);
        return style switch
        {
            CityBuildingStyle.Office => Floors(MathF.Max(5f, random.Range(8f, 26f) * (1.2f - MathF.Min(d, 330f) / 500f)), 3.6f),
            CityBuildingStyle.Shop => Floors(random.Range(2f, 4.99f), 3.4f),
            _ => Floors(d < 700f ? random.Range(4f, 8.99f) : random.Range(3f, 6.99f), 3.1f),
        };
    }

    private static float Floors(float floors, float height) => MathF.Floor(floors) * height + 0.8f;

    /// <summary>
    /// Expects unit vectors. The corner order, along the front and then back, must keep the
    /// interior on the positive side of Polygon2D.Cross, as InsideRect tests for that.
    /// </summary>
    private static void Rect(Vector2 origin, Vector2 dir, Vector2 inward, float width, float depth, Vector2[] into)
    {
        into[0] = origin;
        into[1] = origin + dir * width;
        into[2] = origin + dir * width + inward * depth;
        into[3] = origin + inward * depth;
    }

    private static bool Fits(CityBlock block, Vector2[] corners, List<Vector2[]> placed)
    {
        // The span views the list's own storage, so Outline must not gain or lose points while it
        // is in use.
        var outline = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(block.Outline);
        // Inside the block: corners (pulled in a little, since they may sit on the outline) and edge middles.
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i] + Vector2.Normalize(centre - corners[i]) * 0.3f;
            if (!Polygon2D.Contains(outline, c)) return false;
            var m = (corners[i] + corners[(i + 1) % 4]) / 2f;
            if (!Polygon2D.Contains(outline, m + (centre - m) * 0.02f)) return false;
        }
        // No corner of a concave outline pokes into it.
        foreach (var p in block.Outline)
            if (InsideRect(corners, p, -0.2f)) return false;
        foreach (var other in placed)
            if (Overlap(corners, other)) return false;
        return true;
    }

    /// <summary>
    /// A positive margin grows the rectangle and a negative one shrinks it: with -0.2 a point must
    /// lie at least 0.2 inside every edge, so outline points on a building's front don't count.
    /// </summary>
    private static bool InsideRect(Vector2[] r, Vector2 p, float margin)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = r[i];
            var b = r[(i + 1) % 4];
            var e = Vector2.Normalize(b - a);
            if (Polygon2D.Cross(e, p - a) < -margin) return false;
        }
        return true;
    }

    // Separating axes of two convex quads (counter-clockwise).
    public static bool Overlap(Vector2[] a, Vector2[] b)
    {
        // Both calls are needed, as the separating axis may belong to an edge of either shape.
        return !Separated(a, b) && !Separated(b, a);

        static bool Separated(Vector2[] p, Vector2[] q)
        {
            for (var i = 0; i < p.Length; i++)
            {
                var e = p[(i + 1) % p.Length] - p[i];
                var n = new Vector2(e.Y, -e.X);
                var minP = float.MaxValue;
                var maxQ = float.MinValue;
                var minQ = float.MaxValue;
                var maxP = float.MinValue;
                foreach (var v in p)
                {
                    var d = Vector2.Dot(v, n);
                    minP = MathF.Min(minP, d);
                    maxP = MathF.Max(maxP, d);
                }
                foreach (var v in q)
                {
                    var d = Vector2.Dot(v, n);
                    minQ = MathF.Min(minQ, d);
                    maxQ = MathF.Max(maxQ, d);
                }
                // The small tolerance lets shapes that merely touch count as separate. Since n
                // keeps the edge's length, 0.05 means 2.5 mm on a 20 m edge.
                if (maxQ <= minP + 0.05f || minQ >= maxP - 0.05f) return true;
            }
            return false;
        }
    }

    private void Park(CityBlock block)
    {
        Scatter(block, block.Reserved, 13f, 0.8f, 4f);
        // Benches along the paths round the edge.
        foreach (var side in block.Sides)
        {
            if (side.Length < 30f) continue;
            // A 100 m side gets benches at 15 and 55; 95 falls within the last 10 m.
            for (var t = 15f; t < side.Length - 10f; t += 40f)
            {
                var p = side.A + side.Direction * t + side.Inward * 2.2f;
                plan.Props.Add(new CityProp(CityPropKind.Bench, CityPolyline.To3(p, CityJunctionShaper.SidewalkHeight), Yaw(-side.Inward)));
                if (random.Chance(0.5f))
                    plan.Props.Add(new CityProp(CityPropKind.Bin, CityPolyline.To3(p + side.Direction * 1.8f, CityJunctionShaper.SidewalkHeight), Yaw(-side.Inward)));
            }
        }
    }

    private void Plaza(CityBlock block)
    {
        var outline = new Vector3[block.Outline.Count];
        for (var i = 0; i < outline.Length; i++) outline[i] = CityPolyline.To3(block.Outline[i], CityJunctionShaper.SidewalkHeight);
        plan.NavPolygons.Add(new CityNavPolygon(outline, CityLayers.SidewalkArea));
        // Benches facing the middle, in a ring; trees round it.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = block.Center + dir * 17f;
            plan.Props.Add(new CityProp(CityPropKind.Bench, CityPolyline.To3(p, CityJunctionShaper.SidewalkHeight), Yaw(-dir)));
            plan.Props.Add(new CityProp(CityPropKind.Tree, CityPolyline.To3(block.Center + dir * 26f, CityJunctionShaper.SidewalkHeight), a * 57f, 1.1f));
            // The 0.39 radians are about half the 45° step, which puts each lamp between two
            // benches.
            plan.Props.Add(new CityProp(CityPropKind.StreetLamp, CityPolyline.To3(block.Center + new Vector2(MathF.Cos(a + 0.39f), MathF.Sin(a + 0.39f)) * 21f, CityJunctionShaper.SidewalkHeight), Yaw(-dir)));
        }
    }

    private void Scatter(CityBlock block, List<Vector2[]> avoid, float spacing, float chance, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in block.Outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var outline = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(block.Outline);
        for (var z = min.Y + spacing / 2f; z < max.Y; z += spacing)
        for (var x = min.X + spacing / 2f; x < max.X; x += spacing)
        {
            if (!random.Chance(chance)) continue;
            // The jitter stays within 0.35 of a cell either way, so trees from neighbouring cells
            // keep at least 0.3 of the spacing apart, 3.9 m in parks.
            var p = new Vector2(x + random.Range(-0.35f, 0.35f) * spacing, z + random.Range(-0.35f, 0.35f) * spacing);
            if (!Polygon2D.Contains(outline, p) || DistanceToOutline(block, p) < margin) continue;
            var clear = true;
            foreach (var r in avoid)
                if (InsideRect(r, p, 3f)) { clear = false; break; }
            if (!clear) continue;
            plan.Props.Add(new CityProp(CityPropKind.Tree, CityPolyline.To3(p, CityJunctionShaper.SidewalkHeight), random.Range(0f, 360f), random.Range(0.8f, 1.35f)));
        }
    }

    private static float DistanceToOutline(CityBlock block, Vector2 p)
    {
        // Stays at float.MaxValue for a block without sides, which then passes any margin test.
        var best = float.MaxValue;
        foreach (var side in block.Sides)
        {
            var q = Polygon2D.ClosestOnSegment(side.A, side.B, p, out _);
            best = MathF.Min(best, Vector2.Distance(q, p));
        }
        return best;
    }

    /// <summary>
    /// Degrees from the plan's +Y axis towards +X: (0, 1) gives 0, (1, 0) gives 90. The swapped
    /// Atan2 arguments make it so.
    /// </summary>
    public static float Yaw(Vector2 facing) => MathF.Atan2(facing.X, facing.Y) * 180f / MathF.PI;
}
