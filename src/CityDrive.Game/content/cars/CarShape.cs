using System.Numerics;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The skin of one design: the body lofted from rounded cross-sections along the car (its lower edge
/// rising over each wheel into an arch, its ends drawn in), and the glass house lofted from the waist
/// to the roof between the windscreen and the rear window. Rows fall exactly on every panel edge, so
/// doors, bonnet and lids are cut from the same skin.
/// </summary>
public sealed class CarShape
{
    // Points round a body section, starting under the middle and going round by the right side.
    // The left half mirrors the right: point i and point BodyColumns − i.
    public const int BodyColumns = 32;
    public const int LowerArcMid = 4;
    public const int ShoulderMid = 10;
    public const int TopStart = 12;

    // Points across the glass house, left waist to right waist.
    public const int HouseColumns = 19;
    public const int HouseSideQuads = 3;

    private const float Step = 0.075f;
    private const float ArchStep = 0.04f;

    public CarShape(CarDesign design)
    {
        Design = design;
        BodyZ = BodyStations(design);
        Body = new CarSurface(BodyZ.Length, BodyColumns, true, BodyPoint, r => new Vector3(0f, (BottomAt(BodyZ[r]) + TopAt(BodyZ[r])) * 0.5f, BodyZ[r]));
        HouseS = WithEdges(HouseStations(design), [PillarC, PillarB0, PillarB1, PillarA, HouseAt(VanSlideRear(design)), HouseAt(design.doorSplit)]);
        House = new CarSurface(HouseS.Length, HouseColumns, false, HousePoint, r => new Vector3(0f, design.beltHeight - 0.4f, BeltZ(HouseS[r])));
    }

    public CarDesign Design { get; }

    public float[] BodyZ { get; }

    public float[] HouseS { get; }

    public CarSurface Body { get; }

    public CarSurface House { get; }

    public float Front => Design.length * 0.5f;

    public float Rear => -Design.length * 0.5f;

    // ---- the body ----------------------------------------------------------------------------------

    /// <summary>The body's top line along the car: nose, bonnet, waist under the glass, rear deck, tail.</summary>
    public float TopAt(float z)
    {
        var keys = topKeys ??= TopKeys();
        if (z <= keys[0].X) return keys[0].Y;
        for (var i = 1; i < keys.Length; i++)
        {
            if (z > keys[i].X) continue;
            var span = keys[i].X - keys[i - 1].X;
            if (span <= 1e-4f) return keys[i].Y;
            var t = (z - keys[i - 1].X) / span;
            // A smooth step between the keys keeps the line flat at each key: a soft crease, no kink.
            t = t * t * (3f - 2f * t);
            return keys[i - 1].Y + (keys[i].Y - keys[i - 1].Y) * t;
        }
        return keys[^1].Y;
    }

    private Vector2[]? topKeys;

    private Vector2[] TopKeys()
    {
        var d = Design;
        var keys = new List<Vector2> { new(Rear, d.tailTop) };
        if (d.rearWindowBase > Rear + 0.3f) keys.Add(new Vector2(Rear + 0.22f, d.deckTop));
        // The pickup's deck runs flat under the hopper up to the cab.
        if (d.style == CarBodyStyle.Pickup) keys.Add(new Vector2(d.rearWindowBase - 0.1f, d.deckTop));
        keys.Add(new Vector2(d.rearWindowBase, d.beltHeight));
        keys.Add(new Vector2(d.windscreenBase, d.beltHeight));
        keys.Add(new Vector2(Front - 0.32f, d.hoodFrontTop));
        keys.Add(new Vector2(Front, d.noseTop));
        return keys.ToArray();
    }

    /// <summary>The body's lower edge: the sills, lifted towards the ends and round each wheel.</summary>
    public float BottomAt(float z)
    {
        var d = Design;
        var end = MathF.Min(z - Rear, Front - z);
        var y = d.sillHeight + MathF.Max(0f, 0.35f - end) * 0.45f;
        var r = d.ArchRadius;
        foreach (var axle in (ReadOnlySpan<float>)[d.frontAxle, d.rearAxle])
        {
            var dz = z - axle;
            if (MathF.Abs(dz) >= r) continue;
            y = MathF.Max(y, d.tyreRadius + MathF.Sqrt(r * r - dz * dz));
        }
        return y;
    }

    /// <summary>Half the body's width: full along the middle, drawn in round over the last half metre at each end.</summary>
    public float HalfWidthAt(float z)
    {
        var d = Design;
        var half = d.width * 0.5f;
        var end = MathF.Min(z - Rear, Front - z);
        const float reach = 0.55f;
        if (end >= reach) return half;
        var k = 1f - end / reach;
        return half * (1f - d.endPinch * (1f - MathF.Sqrt(MathF.Max(0f, 1f - k * k))) - 0.02f * k * k);
    }

    private Vector3 BodyPoint(int row, int column)
    {
        var z = BodyZ[row];
        var p = SectionPoint(z, column <= BodyColumns / 2 ? column : BodyColumns - column);
        return new Vector3(column <= BodyColumns / 2 ? p.X : -p.X, p.Y, z);
    }

    /// <summary>Point <paramref name="i"/> (0..16) of the right half of the section at <paramref name="z"/>.</summary>
    private Vector2 SectionPoint(float z, int i)
    {
        var d = Design;
        var b = BottomAt(z);
        var t = TopAt(z);
        var hw = HalfWidthAt(z);
        var height = MathF.Max(t - b, 0.05f);
        var rb = MathF.Min(d.lowerRadius, height * 0.3f);
        var rt = MathF.Min(d.shoulderRadius, height * 0.45f);
        var tuck = 0.035f;
        var top = hw - tuck;
        switch (i)
        {
            case 0: return new Vector2(0f, b);
            case 1: return new Vector2((hw - rb) * 0.55f, b);
            case <= 5:
            {
                var a = -MathF.PI * 0.5f + (i - 2) / 3f * MathF.PI * 0.5f;
                return new Vector2(hw - rb + MathF.Cos(a) * rb, b + rb + MathF.Sin(a) * rb);
            }
            case <= 8:
            {
                var f = (i - 5) / 3f;
                // A slight swell at mid height, so the side is not a flat wall.
                var swell = MathF.Sin(f * MathF.PI) * 0.012f;
                return new Vector2(hw + (top - hw) * f + swell, b + rb + (t - rt - b - rb) * f);
            }
            case <= 12:
            {
                var a = (i - 8) / 4f * MathF.PI * 0.5f;
                return new Vector2(top - rt + MathF.Cos(a) * rt, t - rt + MathF.Sin(a) * rt);
            }
            default:
            {
                var f = (i - 12) / 4f;
                var x = (top - rt) * (1f - f);
                return new Vector2(x, t + 0.012f * (1f - (1f - f) * (1f - f)));
            }
        }
    }

    /// <summary>The body's rows: evenly spaced, closer round the arches, and exactly on every panel edge.</summary>
    private static float[] BodyStations(CarDesign d)
    {
        var front = d.length * 0.5f;
        var rear = -front;
        var z = new List<float> { rear, front, d.doorFront, d.doorRear, d.hoodRear, d.hoodFront, d.windscreenBase, d.rearWindowBase, rear + 0.22f, front - 0.32f };
        if (d.fourDoors || d.style == CarBodyStyle.Van) z.Add(d.doorSplit);
        if (d.style is CarBodyStyle.Saloon or CarBodyStyle.Coupe) { z.Add(d.trunkFront); z.Add(d.trunkRear); }
        if (d.style == CarBodyStyle.Van) z.Add(VanSlideRear(d));
        for (var v = rear; v < front; v += Step) z.Add(v);
        foreach (var axle in (ReadOnlySpan<float>)[d.frontAxle, d.rearAxle])
            for (var v = axle - d.ArchRadius - 0.04f; v <= axle + d.ArchRadius + 0.04f; v += ArchStep) z.Add(v);
        return Stations(z, rear, front);
    }

    /// <summary>Where the van's sliding door ends at the back.</summary>
    public static float VanSlideRear(CarDesign d) => d.doorRear;

    /// <summary>Sorted stations within the range, with those closer than 2 cm to an earlier one merged into it (panel edges win).</summary>
    private static float[] Stations(List<float> values, float min, float max)
    {
        var exact = values.GetRange(0, Math.Min(values.Count, 14));
        values.Sort();
        var result = new List<float>();
        foreach (var v in values)
        {
            if (v < min - 1e-4f || v > max + 1e-4f) continue;
            if (result.Count > 0 && v - result[^1] < 0.02f)
            {
                // Keep a panel edge over a plain station.
                if (exact.Contains(v)) result[^1] = v;
                continue;
            }
            result.Add(v);
        }
        return result.ToArray();
    }

    /// <summary>The body's outer surface across at height <paramref name="y"/> on the right side at <paramref name="z"/>.</summary>
    public float SideX(float z, float y)
    {
        var row = BodyRow(z);
        var best = Body.At(row, 5).X;
        for (var c = 5; c < 8; c++)
        {
            var a = Body.At(row, c);
            var b = Body.At(row, c + 1);
            if ((y - a.Y) * (y - b.Y) > 0f) continue;
            var t = MathF.Abs(b.Y - a.Y) > 1e-5f ? (y - a.Y) / (b.Y - a.Y) : 0f;
            return a.X + (b.X - a.X) * t;
        }
        return best;
    }

    /// <summary>The body row nearest to <paramref name="z"/>.</summary>
    public int BodyRow(float z) => Nearest(BodyZ, z);

    // ---- the glass house -----------------------------------------------------------------------------

    /// <summary>Along the glass house (0 at the rear window, 1 at the windscreen), where it meets the waist.</summary>
    public float BeltZ(float s) => Design.rearWindowBase + (Design.windscreenBase - Design.rearWindowBase) * s;

    public float RoofZ(float s) => Design.roofRear + (Design.roofFront - Design.roofRear) * s;

    /// <summary>The glass house position along it of a point at the waist at <paramref name="z"/>.</summary>
    public float HouseAt(float z) => (z - Design.rearWindowBase) / (Design.windscreenBase - Design.rearWindowBase);

    /// <summary>The pillars as ranges of the glass house: rear (C) pillar end, middle (B) pillar, windscreen (A) pillar start.</summary>
    public float PillarC => Design.fourDoors && Design.style != CarBodyStyle.Van
        ? HouseAt(Design.doorRear)
        : Math.Clamp(HouseAt(Design.rearWindowBase + 0.12f) + 0.06f, 0.03f, 0.4f);

    public float PillarA => 1f - Math.Clamp(0.07f / MathF.Max(Design.windscreenBase - Design.rearWindowBase, 0.5f), 0.02f, 0.1f);

    public float PillarB0 => HouseAt(Design.fourDoors || Design.style == CarBodyStyle.Van ? Design.doorSplit : Design.doorRear) - 0.035f / Span;

    public float PillarB1 => HouseAt(Design.fourDoors || Design.style == CarBodyStyle.Van ? Design.doorSplit : Design.doorRear) + 0.035f / Span;

    private float Span => MathF.Max(Design.windscreenBase - Design.rearWindowBase, 0.5f);

    private static float[] HouseStations(CarDesign d)
    {
        var shape = new List<float>();
        var span = MathF.Max(d.windscreenBase - d.rearWindowBase, 0.5f);
        for (var v = 0f; v < 1f; v += 0.1f / span) shape.Add(v);
        return shape.ToArray();
    }

    private Vector3 HousePoint(int row, int column)
    {
        var s = HouseS[row];
        var p = HouseSection(s, column <= HouseColumns / 2 ? column : HouseColumns - 1 - column);
        var x = column <= HouseColumns / 2 ? -p.X : p.X;
        var d = Design;
        var f = Math.Clamp((p.Y - d.beltHeight) / MathF.Max(d.roofHeight - d.beltHeight, 0.1f), 0f, 1f);
        var z = BeltZ(s) + (RoofZ(s) - BeltZ(s)) * f;
        return new Vector3(x, p.Y, z);
    }

    /// <summary>Point <paramref name="i"/> (0..9) of the half section from the waist up to the middle of the roof.</summary>
    private Vector2 HouseSection(float s, int i)
    {
        var d = Design;
        var z = BeltZ(s);
        var waist = HalfWidthAt(z) - 0.035f - MathF.Min(d.shoulderRadius, 0.3f) * 0.55f;
        var roof = waist - d.tumblehome;
        var rr = d.roofRadius;
        var y0 = d.beltHeight - 0.02f;
        switch (i)
        {
            case <= 3:
            {
                var f = i / 3f;
                return new Vector2(waist + (roof - waist) * f, y0 + (d.roofHeight - rr - y0) * f);
            }
            case <= 6:
            {
                var a = MathF.PI - (i - 3) / 3f * MathF.PI * 0.5f;
                return new Vector2(roof - rr - MathF.Cos(a) * rr, d.roofHeight - rr + MathF.Sin(a) * rr);
            }
            default:
            {
                var f = (i - 6) / 3f;
                var x = (roof - rr) * (1f - f);
                return new Vector2(x, d.roofHeight + d.roofCrown * (1f - (1f - f) * (1f - f)));
            }
        }
    }

    /// <summary>Inserts the pillar edges into the glass house rows (they were laid out before the pillars were known).</summary>
    public static float[] WithEdges(float[] rows, ReadOnlySpan<float> edges)
    {
        var list = new List<float>(rows);
        foreach (var e in edges) list.Add(e);
        list.Add(1f);
        var exact = new List<float>(edges.ToArray()) { 0f, 1f };
        list.Sort();
        var result = new List<float>();
        foreach (var v in list)
        {
            if (v < -1e-4f || v > 1f + 1e-4f) continue;
            if (result.Count > 0 && v - result[^1] < 0.01f)
            {
                if (exact.Contains(v)) result[^1] = v;
                continue;
            }
            result.Add(v);
        }
        return result.ToArray();
    }

    public int HouseRow(float s) => Nearest(HouseS, s);

    private static int Nearest(float[] values, float v)
    {
        var best = 0;
        for (var i = 1; i < values.Length; i++)
            if (MathF.Abs(values[i] - v) < MathF.Abs(values[best] - v)) best = i;
        return best;
    }
}
