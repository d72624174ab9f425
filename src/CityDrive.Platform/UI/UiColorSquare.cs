using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Saturation (left to right) and value (bottom to top) of one hue: white to the hue across, with black
/// laid over it from the bottom, which blends to exactly value × (white to hue).
/// </summary>
public sealed class UiColorSquare : UiShape
{
    private float hue;

    public float Hue
    {
        get => hue;
        set
        {
            var h = MathUtil.Repeat(value, 1f);
            if (h == 1f) h = 0f;
            if (hue == h) return;
            hue = h;
            SetDirty();
        }
    }

    protected override void Build(UiMesh mesh, RectArea area)
    {
        var pure = Color.FromHsv(hue, 1f, 1f);
        var white = Color.White;
        mesh.AddQuad(area.Min, area.Max, white, white, pure, pure);
        var black = Color.Black;
        var clear = new Color(0f, 0f, 0f, 0f);
        mesh.AddQuad(area.Min, area.Max, black, clear, clear, black);
    }

    /// <summary>Saturation (x) and value (y) at a point of the rectangle's own coordinates, clamped to 0..1.</summary>
    public Vector2 SaturationValueAt(Vector2 local)
    {
        var r = Rect.Rect;
        return new Vector2(
            r.Width > 0f ? MathUtil.Saturate((local.X - r.XMin) / r.Width) : 0f,
            r.Height > 0f ? MathUtil.Saturate((local.Y - r.YMin) / r.Height) : 0f);
    }
}
