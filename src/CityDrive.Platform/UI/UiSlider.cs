/*
 * Keeps one number within two bounds and mirrors it in the anchors of a fill and a handle
 * rectangle. Presses, drags and arrow keys become a new value that goes through Set, which cleans
 * it, drops it if nothing changed, moves the rectangles and then raises the event. Property
 * setters that alter the range or rounding send the current value through the same path. Direction
 * affects only how fractions map to the screen and how keys are read, not the stored value.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked),
/// shown by a fill and a handle and set by pressing or dragging along the slider, or by the arrow
/// keys while selected. <see cref="onValueChanged"/> is raised on each change.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragPrepareReceiver, IDragReceiver
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction = SliderDirection.LeftToRight;
    private UiRect? fillRect;
    private UiRect? handleRect;

    public SceneEvent<float> onValueChanged = new();

    public float MinValue
    {
        get => minValue;
        // Set returns early when the value survives the new bound, yet its fraction may differ, so
        // the visuals are refreshed regardless: 5 in 0..10 sits at 0.5, but at 0.25 once the
        // maximum is 20.
        set { if (minValue != value && float.IsFinite(value)) { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    }

    public float MaxValue
    {
        get => maxValue;
        set { if (maxValue != value && float.IsFinite(value)) { maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    }

    public bool IntegersOnly
    {
        get => wholeNumbers;
        set { if (wholeNumbers != value) { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }
    }

    public SliderDirection Direction
    {
        get => direction;
        set { if (direction != value) { direction = value; UpdateVisuals(); } }
    }

    /// <summary>The rectangle stretched from the start to the value.</summary>
    public UiRect? FillArea
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle placed at the value; its parent is the area the pointer is measured in.</summary>
    public UiRect? HandleArea
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from minimum (0) to maximum (1); 0 when they are equal.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = MathUtil.Lerp(minValue, maxValue, value);
    }

    /// <summary>
    /// Cleans the value and moves the visuals as usual, but does not raise the event.
    /// </summary>
    public void SetValueQuietly(float v) => Set(v, false);

    /// <summary>
    /// Non-finite input becomes the minimum. The bounds are sorted first, so a minimum above the
    /// maximum still clamps. Rounding sends halves to the even number: 2.5 gives 2.
    /// </summary>
    private float Clean(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = MathUtil.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        var clean = Clean(v);
        // Comparing after cleaning means that pushing past a bound already reached raises no
        // event.
        if (clean == value) return;
        value = clean;
        // Runs before the event, so listeners find the rectangles already at the new value.
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Set(value, false);
        UpdateVisuals();
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>
    /// At 0.25 left to right the fill's anchors span X 0 to 0.25; right to left they span 0.75 to
    /// 1. The handle gets the same anchor twice along the axis and spans the full track across it.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect is { IsDestroyed: false })
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n);
            else SetAxis(ref max, axis, n);
            fillRect.SetAnchors(min, max);
        }
        if (handleRect is { IsDestroyed: false })
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private UiRect Track => handleRect?.ParentRect ?? fillRect?.ParentRect ?? Get<UiRect>()!;

    private void SetFromPointer(PointerData pointer)
    {
        var track = Track;
        if (track == null || !track.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out var local)) return;
        var r = track.Rect;
        var length = Axis == 0 ? r.Width : r.Height;
        // An empty track would mean dividing by zero below.
        if (length <= 0f) return;
        // With XMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 when reversed.
        var t = MathUtil.Saturate(Axis == 0 ? (local.X - r.XMin) / length : (local.Y - r.YMin) / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerData pointer)
    {
        base.OnPointerDown(pointer);
        if (!IsInteractable() || pointer.Button != Input.MouseButton.Left) return;
        SetFromPointer(pointer);
    }

    public void OnPrepareDrag(PointerData pointer) => pointer.WaitsForDragDistance = false;

    public void OnDrag(PointerData pointer)
    {
        if (!IsInteractable() || pointer.Button != Input.MouseButton.Left) return;
        SetFromPointer(pointer);
    }

    public override void Navigate(int dx, int dy)
    {
        var step = Axis == 0 ? dx : dy;
        if (step == 0) return;
        // Flipped so that the handle moves the way the arrow points.
        if (Reversed) step = -step;
        var size = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        Value = value + step * size;
    }
}
