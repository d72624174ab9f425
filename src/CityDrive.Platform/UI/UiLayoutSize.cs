namespace CityDrive.Platform.UI;

/// <summary>
/// An element's own sizes for the layout group it is in, overriding what its graphic or its own group
/// would say: minimum, preferred and flexible (share of spare room) per axis; a negative value leaves
/// that one to the element. <see cref="OutOfLayout"/> takes the element out of its parent's layout.
/// </summary>
public sealed class UiLayoutSize : UiBehaviour
{
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float GrowWidth { get; set; } = -1f;
    public float GrowHeight { get; set; } = -1f;
    public bool OutOfLayout { get; set; }

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    internal float Flexible(int axis) => axis == 0 ? GrowWidth : GrowHeight;
}
