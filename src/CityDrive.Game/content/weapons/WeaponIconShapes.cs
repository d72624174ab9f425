using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.weapons;

/// <summary>Signed distances of the simple shapes the weapon pictograms are drawn from (negative inside), in a square from −1 to 1 with y up.</summary>
internal static class WeaponIconShapes
{
    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Union(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    /// <summary>A box of half size <paramref name="half"/> at <paramref name="c"/>, its corners rounded by <paramref name="round"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>A box turned by <paramref name="degrees"/> about its centre.</summary>
    public static float TurnedBox(Vector2 p, Vector2 c, Vector2 half, float degrees, float round = 0f)
    {
        var a = -degrees * MathUtil.DegToRad;
        var d = p - c;
        var q = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return Box(q, Vector2.Zero, half, round);
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var t = MathUtil.Saturate(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>A stroke that widens from <paramref name="wa"/> at a to <paramref name="wb"/> at b.</summary>
    public static float Taper(Vector2 p, Vector2 a, Vector2 b, float wa, float wb)
    {
        var ab = b - a;
        var t = MathUtil.Saturate(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t) - MathUtil.LerpUnbounded(wa, wb, t) * 0.5f;
    }
}
