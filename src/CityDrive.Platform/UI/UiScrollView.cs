using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Content larger than its viewport, moved by dragging and the wheel. Released with speed it glides
/// on (inertia); pulled past its edges it resists and springs back (elastic), so the normalized
/// positions pass beyond 0..1 while it is stretched. All motion runs on real time.
/// </summary>
public sealed class UiScrollView : UiBehaviour, IDragPrepareReceiver, IDragStartReceiver, IDragReceiver, IDragEndReceiver, IScrollReceiver
{
    /// <summary>Pixels of content per wheel notch at a sensitivity of 1.</summary>
    public const float PixelsPerNotch = 40f;

    [NotCloned] private Vector2 velocity;
    [NotCloned] private bool dragging;
    [NotCloned] private Vector2 pointerStart;
    [NotCloned] private Vector2 contentStart;
    [NotCloned] private Vector2 previousPosition;
    [NotCloned] private bool hasPrevious;
    [NotCloned] private Vector2 lastReported = new(float.NaN);

    public SceneEvent<Vector2> onValueChanged = new();

    public UiRect? Content { get; set; }

    /// <summary>The visible window (usually carrying a mask); none means the scroll view's own rectangle.</summary>
    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollEdges Movement { get; set; } = ScrollEdges.Springy;

    /// <summary>Seconds the spring takes to bring stretched content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of its speed gliding content keeps after one second.</summary>
    public float CoastRate { get; set; } = 0.135f;

    public float WheelStep { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    private UiRect View => Viewport ?? Get<UiRect>()!;

    // ---- bounds ---------------------------------------------------------------------------------

    private RectArea ViewBounds() => View.Rect;

    /// <summary>The content's rectangle in the viewport's coordinates.</summary>
    private RectArea ContentBounds()
    {
        var content = Content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetCornersInWorld(corners);
        var view = View;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.WorldToLocal(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectArea.FromMinMax(min, max);
    }

    /// <summary>How far the content must move (in viewport units) to be back inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Movement == ScrollEdges.Open || Content == null) return Vector2.Zero;
        var view = ViewBounds();
        var content = ContentBounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(view.XMin, view.XMax, min.X, max.X, content.Width, view.Width);
        if (Vertical) offset.Y = AxisOffset(view.YMin, view.YMax, min.Y, max.Y, content.Height, view.Height, topAligned: true);
        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float min, float max, float contentSize, float viewSize, bool topAligned = false)
    {
        float offset;
        if (contentSize < viewSize)
            // Smaller content rests against the start edge (the top for vertical lists).
            offset = topAligned ? viewMax - max : viewMin - min;
        else if (min > viewMin) offset = viewMin - min;
        else if (max < viewMax) offset = viewMax - max;
        else offset = 0f;
        // Rounding leaves hairline offsets that would keep the spring busy for ever.
        return MathF.Abs(offset) < 0.001f ? 0f : offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- normalized positions -------------------------------------------------------------------

    /// <summary>0 when the content's start (left, bottom) is in view, 1 at its end; beyond while stretched.</summary>
    public Vector2 ScrollPosition
    {
        get => new(ScrollX, ScrollY);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float ScrollX
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 with the content's top in view, 0 with its bottom in view.</summary>
    public float ScrollY
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var view = ViewBounds();
        var content = ContentBounds();
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        var hidden = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        if (MathF.Abs(hidden) < 1e-3f) return viewMin > contentMin + 1e-3f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null || !float.IsFinite(value)) return;
        var view = ViewBounds();
        var content = ContentBounds();
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var target = (axis == 0 ? view.XMin : view.YMin) - value * hidden;
        var move = target - (axis == 0 ? content.XMin : content.YMin);
        if (MathF.Abs(move) < 1e-4f) return;
        var delta = axis == 0 ? new Vector2(move, 0f) : new Vector2(0f, move);
        MoveContent(ViewToContentParent(delta));
        if (axis == 0) velocity.X = 0f;
        else velocity.Y = 0f;
    }

    /// <summary>A vector in the viewport's units as one in the content parent's units.</summary>
    private Vector2 ViewToContentParent(Vector2 v)
    {
        var view = View;
        var parent = Content!.Transform.Parent;
        if (parent == null || parent == view.Transform) return v;
        var world = view.Transform.VectorToWorld(new Vector3(v, 0f));
        var scale = parent.WorldScale;
        return new Vector2(MathF.Abs(scale.X) > 1e-9f ? world.X / scale.X : 0f, MathF.Abs(scale.Y) > 1e-9f ? world.Y / scale.Y : 0f);
    }

    private void MoveContent(Vector2 delta) => Content!.AnchorOffset += delta;

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchorOffset;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchorOffset = position;
    }

    // ---- pointer --------------------------------------------------------------------------------

    public void OnPrepareDrag(PointerData pointer) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerData pointer)
    {
        if (!IsRunning || Content == null || pointer.Button != Input.MouseButton.Left) return;
        // Measured from the press, so the content stays under the finger through the threshold.
        if (!View.ScreenPointToLocal(pointer.DownPosition, pointer.PressCamera, out pointerStart)) return;
        contentStart = Content.AnchorOffset;
        dragging = true;
    }

    public void OnDrag(PointerData pointer)
    {
        if (!dragging || Content == null) return;
        if (!View.ScreenPointToLocal(pointer.Position, pointer.PressCamera, out var local)) return;
        var position = contentStart + ViewToContentParent(local - pointerStart);
        var offset = Offset(position - Content.AnchorOffset);
        position += offset;
        if (Movement == ScrollEdges.Springy)
        {
            var view = ViewBounds();
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerData pointer) => dragging = false;

    public void OnScroll(PointerData pointer)
    {
        if (!IsRunning || Content == null) return;
        var delta = pointer.ScrollDelta;
        // The wheel moves the content the way a drag would pull it: turning away shows what is above.
        delta.Y *= -1f;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = Content.AnchorOffset + delta * (WheelStep * PixelsPerNotch);
        if (Movement == ScrollEdges.Firm) position += Offset(position - Content.AnchorOffset);
        SetContentPosition(position);
    }

    // ---- motion ---------------------------------------------------------------------------------

    internal override bool Ticks => true;

    internal override void Tick(float realDelta)
    {
        if (Content == null || Content.IsDestroyed) return;
        var dt = realDelta;
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchorOffset;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                if (Movement == ScrollEdges.Springy && o != 0f)
                {
                    p = MathUtil.SpringToward(p, p + o, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(CoastRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }
            if (Movement == ScrollEdges.Firm)
            {
                offset = Offset(position - Content.AnchorOffset);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0f && hasPrevious)
        {
            var now = (Content.AnchorOffset - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathUtil.Saturate(dt * 10f));
        }
        previousPosition = Content.AnchorOffset;
        hasPrevious = true;

        var normalized = ScrollPosition;
        if (normalized != lastReported)
        {
            var first = float.IsNaN(lastReported.X);
            lastReported = normalized;
            if (!first) onValueChanged.Invoke(normalized);
        }
    }

    public void StopCoasting() => velocity = Vector2.Zero;
}
