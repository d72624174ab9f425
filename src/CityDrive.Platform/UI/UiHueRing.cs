/*
 * Draws the hues as a band of triangles around the rectangle's centre and converts between angle
 * and hue. Drawing, reading and PointOf share one convention: hue 0 points along positive X and a
 * full turn is 1. The radius is half the shorter side, so the ring stays round in any rectangle.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>The hues around a ring, red to the right, turning counter-clockwise.</summary>
public sealed class UiHueRing : UiHueArea
{
    private const int Segments = 96;
    private float thickness = 0.18f;

    /// <summary>The band's width as a fraction of the ring's radius.</summary>
    public float Thickness
    {
        get => thickness;
        set { if (thickness != value) { thickness = MathUtil.Clamp(value, 0.02f, 1f); SetDirty(); } }
    }

    protected override void Build(UiMesh mesh, RectArea area)
    {
        var c = area.Center;
        var outer = MathF.Min(area.Width, area.Height) * 0.5f;
        var inner = outer * (1f - thickness);
        var first = -1;
        // Runs one step past the last segment, so the final pair of vertices lies on the first and
        // closes the ring.
        for (var i = 0; i <= Segments; i++)
        {
            var t = i / (float)Segments;
            var a = t * MathF.PI * 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var color = Color.FromHsv(t, 1f, 1f);
            var o = mesh.AddVertex(c + d * outer, Vector2.Zero, color);
            mesh.AddVertex(c + d * inner, Vector2.Zero, color);
            if (first >= 0)
            {
                // o is this step's outer vertex and o + 1 its inner one; o - 2 and o - 1 are the
                // previous pair.
                mesh.AddTriangle(o - 2, o, o + 1);
                mesh.AddTriangle(o + 1, o - 1, o - 2);
            }
            first = o;
        }
    }

    public override bool TryGetHue(Vector2 local, bool clamp, out float hue)
    {
        var area = Rect.Rect;
        var d = local - area.Center;
        var outer = MathF.Min(area.Width, area.Height) * 0.5f;
        var inner = outer * (1f - thickness);
        var distance = d.Length();
        // Atan2 gives negative angles below the centre, which Repeat wraps into range: straight
        // down is -0.25 and becomes 0.75.
        hue = MathUtil.Repeat(MathF.Atan2(d.Y, d.X) / (MathF.PI * 2f), 1f);
        // The centre has no direction, so it counts only when clamping.
        if (distance < 1e-4f) return clamp;
        return clamp || (distance >= inner && distance <= outer);
    }

    public override Vector2 PointOf(float hue)
    {
        var area = Rect.Rect;
        var outer = MathF.Min(area.Width, area.Height) * 0.5f;
        // The middle of the band: radius 100 and thickness 0.18 give 91.
        var mid = outer * (1f - thickness * 0.5f);
        var a = hue * MathF.PI * 2f;
        return area.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid;
    }
}
