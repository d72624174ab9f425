/*
 * Draws a vertical band of hues and converts between a height on it and a hue. Both directions use
 * the same fraction of the rectangle's height, so PointOf and TryGetHue undo each other.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>The hues from red at the bottom through the spectrum back to red at the top.</summary>
public sealed class UiHueBar : UiHueArea
{
    protected override void Build(UiMesh mesh, RectArea area)
    {
        // Between sixths of the hue circle a pure colour changes in a straight line in RGB, so six
        // blended quads are enough.
        for (var i = 0; i < 6; i++)
        {
            var y0 = area.YMin + area.Height * i / 6f;
            var y1 = area.YMin + area.Height * (i + 1) / 6f;
            var c0 = Color.FromHsv(i / 6f, 1f, 1f);
            var c1 = Color.FromHsv((i + 1) / 6f, 1f, 1f);
            mesh.AddQuad(new Vector2(area.XMin, y0), new Vector2(area.XMax, y1), c0, c1, c1, c0);
        }
    }

    public override bool TryGetHue(Vector2 local, bool clamp, out float hue)
    {
        var r = Rect.Rect;
        var t = r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f;
        // With clamp on, X is ignored and heights beyond the ends give hue 0 or 1.
        if (!clamp && (t < 0f || t > 1f || local.X < r.XMin || local.X > r.XMax))
        {
            hue = 0f;
            return false;
        }
        hue = MathUtil.Saturate(t);
        return true;
    }

    public override Vector2 PointOf(float hue)
    {
        var r = Rect.Rect;
        return new Vector2(r.Center.X, r.YMin + r.Height * MathUtil.Saturate(hue));
    }
}
