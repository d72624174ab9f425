using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>What a batch is clipped to: a screen rectangle (pixels, y up) and an ellipse outside which it fades.</summary>
public readonly record struct UiClip(bool HasRect, RectArea Rect, bool HasEllipse, Vector2 EllipseCenter, Vector2 EllipseRadii)
{
    public static UiClip None => default;

    /// <summary>Whether a screen point survives the clip.</summary>
    public bool Contains(Vector2 point)
    {
        if (HasRect && !Rect.Contains(point)) return false;
        if (!HasEllipse) return true;
        var d = (point - EllipseCenter) / new Vector2(MathF.Max(EllipseRadii.X, 1e-3f), MathF.Max(EllipseRadii.Y, 1e-3f));
        return d.LengthSquared() <= 1f;
    }

    public UiClip WithRect(RectArea rect) => this with { HasRect = true, Rect = HasRect ? Rect.Intersect(rect) : rect };

    public UiClip WithEllipse(Vector2 center, Vector2 radii) => this with { HasEllipse = true, EllipseCenter = center, EllipseRadii = radii };
}
