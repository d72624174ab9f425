using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// The screen as the interface sees it: framebuffer pixels with y up and the origin at the bottom-left
/// corner (cameras count y down from the top-left; the conversions live here).
/// </summary>
public static class UiScreen
{
    /// <summary>The reference resolution canvases and the drag threshold scale from.</summary>
    public static readonly Vector2 DesignSize = new(1920f, 1080f);

    public static Vector2 Size => new(AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    /// <summary>A point of the interface screen as a camera's screen point (y down from the top).</summary>
    public static Vector2 ToCameraScreen(Vector2 point) => new(point.X, AppInfo.ScreenHeight - point.Y);

    /// <summary>A camera's screen point (y down) as an interface screen point (y up).</summary>
    public static Vector2 FromCameraScreen(Vector2 point) => new(point.X, AppInfo.ScreenHeight - point.Y);

    /// <summary>
    /// The scale of a screen of <paramref name="size"/> against <paramref name="reference"/>: width and
    /// height ratios blended on a log scale by <paramref name="match"/> (0 width, 1 height).
    /// </summary>
    public static float ScaleFor(Vector2 size, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || size.X <= 0f || size.Y <= 0f) return 1f;
        var w = MathF.Log2(size.X / reference.X);
        var h = MathF.Log2(size.Y / reference.Y);
        return MathF.Pow(2f, w + (h - w) * MathUtil.Saturate(match));
    }

    /// <summary>The scale of the current screen against the reference resolution, width and height weighed equally.</summary>
    public static float Scale => ScaleFor(Size, DesignSize, 0.5f);
}
