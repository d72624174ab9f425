namespace CityDrive.Platform.UI;

/// <summary>Places the active children of its rectangle (those not ignoring layout), in hierarchy order.</summary>
public abstract class UiLayoutGroup : UiLayoutController
{
    public UiPadding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than there is.</summary>
    public UiAlign ChildAnchor { get; set; } = UiAlign.TopLeft;

    internal abstract float TotalMin(UiRect rect, int axis);

    internal abstract float TotalPreferred(UiRect rect, int axis);

    internal abstract float TotalFlexible(UiRect rect, int axis);

    /// <summary>Offset from the left (x) or top (y) edge at which content of <paramref name="required"/> size starts.</summary>
    internal float StartOffset(UiRect rect, int axis, float required)
    {
        var available = rect.Size.GetAxis(axis);
        var surplus = available - required - Padding.Along(axis);
        var alignment = axis == 0 ? ChildAnchor.Horizontal() : 1f - ChildAnchor.Vertical();
        return Padding.Start(axis) + surplus * alignment;
    }
}
