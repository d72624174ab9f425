/*
 * Measures and places the children of a row or column, with the main axis chosen by the derived
 * class. Totals adds the children up along the main axis and takes the largest across it; UiLayout
 * asks for these totals when this group is nested in another. ApplyLayout arranges x and then y,
 * reading the rectangle's current size, so that size has to be settled first. Nothing is cached:
 * each call measures the children again, down through nested groups.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Children in a row or a column, <see cref="Spacing"/> apart. Where the group controls the children's
/// size they get their minimum to preferred size as room allows, and spare room by their flexible
/// share; otherwise they keep their size and are only placed.
/// </summary>
public abstract class UiLinearLayout : UiLayoutGroup
{
    public float Spacing { get; set; }

    public bool SizeChildWidth { get; set; } = true;

    public bool SizeChildHeight { get; set; } = true;

    /// <summary>
    /// Gives each child a flexible share of at least 1 on this axis. If the group does not control
    /// the size, the child's slot grows but the child does not.
    /// </summary>
    public bool StretchChildWidth { get; set; }

    public bool StretchChildHeight { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    internal abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? SizeChildWidth : SizeChildHeight;

    private bool Expands(int axis) => axis == 0 ? StretchChildWidth : StretchChildHeight;

    private void ChildSizes(UiRect child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            // An uncontrolled child reports its present size as both minimum and preferred, so
            // lack of room cannot shrink its slot.
            min = preferred = child.Size.GetAxis(axis);
            flexible = 0f;
        }
        else
        {
            min = UiLayout.Min(child, axis);
            preferred = UiLayout.Preferred(child, axis);
            flexible = UiLayout.Flexible(child, axis);
        }
        // Larger shares survive: shares of 3 and 0 become 3 and 1, splitting spare room three to
        // one.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    private void Totals(UiRect rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = preferred = flexible = 0f;
        var along = axis == MainAxis;
        var count = 0;
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!UiLayout.IsLaidOut(children[i], out var child)) continue;
            ChildSizes(child, axis, out var cMin, out var cPreferred, out var cFlexible);
            if (along)
            {
                min += cMin;
                preferred += cPreferred;
                flexible += cFlexible;
            }
            else
            {
                min = MathF.Max(min, cMin);
                preferred = MathF.Max(preferred, cPreferred);
                flexible = MathF.Max(flexible, cFlexible);
            }
            count++;
        }
        // Spacing lies between children, so three children add two gaps. Without the count test an
        // empty group would subtract one.
        if (along && count > 1)
        {
            min += Spacing * (count - 1);
            preferred += Spacing * (count - 1);
        }
        // Both totals include the padding, which Arrange has to take off again before calling
        // StartOffset.
        var padding = Padding.Along(axis);
        min += padding;
        preferred = MathF.Max(min, preferred + padding);
    }

    internal override float TotalMin(UiRect rect, int axis)
    {
        Totals(rect, axis, out var min, out _, out _);
        return min;
    }

    internal override float TotalPreferred(UiRect rect, int axis)
    {
        Totals(rect, axis, out _, out var preferred, out _);
        return preferred;
    }

    internal override float TotalFlexible(UiRect rect, int axis)
    {
        Totals(rect, axis, out _, out _, out var flexible);
        return flexible;
    }

    internal override void ApplyLayout(UiRect rect)
    {
        Arrange(rect, 0);
        Arrange(rect, 1);
    }

    private void Arrange(UiRect rect, int axis)
    {
        var size = rect.Size.GetAxis(axis);
        var controls = Controls(axis);
        // Positions are counted down from the top edge, so the vertical share is inverted.
        var alignment = axis == 0 ? ChildAnchor.Horizontal() : 1f - ChildAnchor.Vertical();
        var children = rect.Transform.Children;

        if (axis != MainAxis)
        {
            var inner = size - Padding.Along(axis);
            for (var i = 0; i < children.Count; i++)
            {
                if (!UiLayout.IsLaidOut(children[i], out var child)) continue;
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With 200 inside, a minimum of 50 and a preferred size of 120, the child gets
                // 120, or 200 if it is flexible. With 30 inside it still gets 50 and overflows.
                var required = MathUtil.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = StartOffset(rect, axis, required);
                if (controls) UiLayout.Place(child, axis, start, required);
                else
                {
                    var own = child.Size.GetAxis(axis);
                    // The child keeps its size and is aligned within its slot: 80 in a slot of
                    // 200, centred, moves by 60.
                    UiLayout.Place(child, axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }

        Totals(rect, axis, out var totalMin, out var totalPreferred, out var totalFlexible);
        var position = Padding.Start(axis);
        var flexibleShare = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // Nobody takes the spare room, so the whole block is aligned. With size 300, padding
            // 10 and 10, and content of 200, a centred block starts at 10 + 40 = 50.
            if (totalFlexible <= 0f) position = StartOffset(rect, axis, totalPreferred - Padding.Along(axis));
            else flexibleShare = surplus / totalFlexible;
        }
        // How far children grow from minimum to preferred. Totals of 100 and 300 in a size of 200
        // give 0.5, so a child of 40 to 100 gets 70. Below the minimum it stays 0 and the children
        // run past the edge. Equal totals are handled apart to avoid dividing by zero.
        var lerp = totalMin != totalPreferred ? MathUtil.Saturate((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!UiLayout.IsLaidOut(children[i], out var child)) continue;
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = MathUtil.LerpUnbounded(min, preferred, lerp) + flexible * flexibleShare;
            if (controls) UiLayout.Place(child, axis, position, childSize);
            else
            {
                var own = child.Size.GetAxis(axis);
                UiLayout.Place(child, axis, position + (childSize - own) * alignment, own);
            }
            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // shift the ones after it.
            position += childSize + Spacing;
        }
    }
}
