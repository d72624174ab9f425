using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// The sizes an element asks of its layout group: minimum, preferred and flexible per axis (0 x, 1 y).
/// An enabled <see cref="UiLayoutSize"/> value wins where it is set; otherwise the larger of what
/// the element's own layout group and its graphic want.
/// </summary>
public static class UiLayout
{
    public static float Min(UiRect rect, int axis) => Get(rect, axis, 0);

    public static float Preferred(UiRect rect, int axis) => MathF.Max(Min(rect, axis), Get(rect, axis, 1));

    public static float Flexible(UiRect rect, int axis) => Get(rect, axis, 2);

    /// <summary>Whether the element stays out of its parent's layout.</summary>
    public static bool Ignores(UiRect rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiLayoutSize { IsRunning: true, OutOfLayout: true }) return true;
        return false;
    }

    internal static float GetAxis(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Get(UiRect rect, int axis, int kind)
    {
        var components = rect.SceneObject.Components;
        var own = -1f;
        var other = 0f;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiLayoutSize { IsRunning: true } size:
                {
                    var v = kind switch { 0 => size.Min(axis), 1 => size.Preferred(axis), _ => size.Flexible(axis) };
                    if (v >= 0f) own = MathF.Max(own, v);
                    break;
                }
                case UiLayoutGroup { IsRunning: true } group:
                    other = MathF.Max(other, kind switch { 0 => group.TotalMin(rect, axis), 1 => group.TotalPreferred(rect, axis), _ => group.TotalFlexible(rect, axis) });
                    break;
                case UiGraphic { IsRunning: true } graphic when kind == 1:
                    other = MathF.Max(other, graphic.PreferredSize.GetAxis(axis));
                    break;
            }
        }
        return own >= 0f ? own : other;
    }

    /// <summary>Puts a child at <paramref name="position"/> from its parent's left (x) or top (y) edge, with a size when given.</summary>
    internal static void Place(UiRect child, int axis, float position, float size)
    {
        var min = child.AnchorFrom;
        var max = child.AnchorTo;
        var anchor = axis == 0 ? 0f : 1f;
        if (min.GetAxis(axis) != anchor || max.GetAxis(axis) != anchor)
        {
            child.SetAnchors(axis == 0 ? new Vector2(anchor, min.Y) : new Vector2(min.X, anchor),
                axis == 0 ? new Vector2(anchor, max.Y) : new Vector2(max.X, anchor));
        }
        var offset = child.SizeOffset;
        if (axis == 0 && offset.X != size) child.SizeOffset = new Vector2(size, offset.Y);
        else if (axis == 1 && offset.Y != size) child.SizeOffset = new Vector2(offset.X, size);
        var pivot = child.Pivot;
        var anchored = child.AnchorOffset;
        if (axis == 0)
        {
            var x = position + size * pivot.X;
            if (anchored.X != x) child.AnchorOffset = new Vector2(x, anchored.Y);
        }
        else
        {
            var y = -position - size * (1f - pivot.Y);
            if (anchored.Y != y) child.AnchorOffset = new Vector2(anchored.X, y);
        }
    }

    internal static bool IsLaidOut(Transform child, out UiRect rect)
    {
        rect = null!;
        var obj = child.SceneObject;
        if (!obj.LiveSelf || obj.IsDestroyed) return false;
        var r = obj.Get<UiRect>();
        if (r == null || Ignores(r)) return false;
        rect = r;
        return true;
    }
}
