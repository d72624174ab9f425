/*
 * Turns a rectangle, with or without a sprite, into the triangles of one UiMesh. Setters store a
 * value and call SetDirty when it changes, and BuildMesh later reads the stored values to choose a
 * simple quad, up to nine border slices, a cropped quad or a radial fan. Simple and filled shapes
 * first go through Fit, while bordered slices use the whole rectangle. Shapes are worked out as
 * fractions of the rectangle with y pointing up, and the same fractions give the texture
 * coordinates, so the picture is cropped and not squeezed.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// A picture in a rectangle: stretched, sliced by the sprite's border, or filled in part
/// (<see cref="FillFraction"/> by <see cref="FillShape"/> from <see cref="FillStart"/>). Without a
/// sprite it is a plain rectangle of its colour.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private UiSprite? sprite;
    private ImageKind kind;
    private FillShape fillMethod = FillShape.FullTurn;
    private int fillOrigin;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private bool fillCenter = true;
    private bool preserveAspect;

    public UiSprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            SetDirty();
        }
    }

    public ImageKind Kind
    {
        get => kind;
        set { if (kind != value) { kind = value; SetDirty(); } }
    }

    public FillShape FillShape
    {
        get => fillMethod;
        set { if (fillMethod != value) { fillMethod = value; SetDirty(); } }
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillShape"/> for the values of each method.</summary>
    public int FillStart
    {
        get => fillOrigin;
        set { if (fillOrigin != value) { fillOrigin = value; SetDirty(); } }
    }

    /// <summary>How much of a filled image shows, 0..1 (other values are clamped; NaN shows nothing).</summary>
    public float FillFraction
    {
        get => fillAmount;
        set
        {
            // NaN is replaced before the comparison, because NaN equals nothing and would
            // otherwise mark the image dirty on each assignment.
            var v = float.IsNaN(value) ? 0f : MathUtil.Saturate(value);
            if (fillAmount == v) return;
            fillAmount = v;
            // Other kinds do not read the fraction, so their mesh stays valid. A later switch to
            // Filled marks the image dirty through Kind and picks up the stored value.
            if (kind == ImageKind.Filled) SetDirty();
        }
    }

    public bool FillsClockwise
    {
        get => fillClockwise;
        set { if (fillClockwise != value) { fillClockwise = value; SetDirty(); } }
    }

    /// <summary>A sliced image draws its centre part (off: only the frame).</summary>
    public bool DrawCenter
    {
        get => fillCenter;
        set { if (fillCenter != value) { fillCenter = value; SetDirty(); } }
    }

    /// <summary>Simple and filled images keep the sprite's proportions, centred in the rectangle.</summary>
    public bool KeepAspect
    {
        get => preserveAspect;
        set { if (preserveAspect != value) { preserveAspect = value; SetDirty(); } }
    }

    public override Vector2 PreferredSize => sprite?.Size ?? Vector2.Zero;

    protected override void BuildMesh(UiMesh target, RectArea area)
    {
        target.Texture = sprite?.Texture;
        switch (kind)
        {
            // A sliced image whose sprite is missing or has no border falls through to the simple
            // quad, where KeepAspect applies again.
            case ImageKind.Sliced when sprite is { HasBorder: true }:
                BuildSliced(target, area, sprite);
                break;
            case ImageKind.Filled:
                BuildFilled(target, Fit(area));
                break;
            default:
                BuildSimple(target, Fit(area));
                break;
        }
    }

    /// <summary>
    /// Shrinks one side and centres the result. A 2:1 sprite in a 300 by 100 area has the wider
    /// area (3 &gt; 2), so the width becomes 200 and x moves by 50. Empty areas return early, which
    /// also keeps the division by height away from zero.
    /// </summary>
    private RectArea Fit(RectArea area)
    {
        if (!preserveAspect || sprite == null || area.Width <= 0f || area.Height <= 0f) return area;
        var aspect = sprite.Size.X / sprite.Size.Y;
        if (area.Width / area.Height > aspect)
        {
            var w = area.Height * aspect;
            return new RectArea(area.X + (area.Width - w) * 0.5f, area.Y, w, area.Height);
        }
        var h = area.Width / aspect;
        return new RectArea(area.X, area.Y + (area.Height - h) * 0.5f, area.Width, h);
    }

    private void BuildSimple(UiMesh target, RectArea area) =>
        target.AddQuad(area.Min, area.Max, Uv(0f, 0f), Uv(1f, 1f), UiMesh.White);

    /// <summary>
    /// Without a sprite v is flipped, so fraction 0 at the bottom maps to v = 1, matching the
    /// corner coordinates of the coloured UiMesh.AddQuad.
    /// </summary>
    private Vector2 Uv(float fx, float fy) => sprite?.Uv(fx, fy) ?? new Vector2(fx, 1f - fy);

    private void BuildSliced(UiMesh target, RectArea area, UiSprite s)
    {
        // Border sizes in canvas units, shrunk together when the rectangle is smaller than both.
        var b = s.Border / s.PixelsPerUnit;
        // Borders of 20 and 20 in a width of 30 give 0.75, so each takes 15 and the middle column
        // has no width left. The test for a positive sum avoids dividing by zero.
        var sx = b.X + b.Z > area.Width && b.X + b.Z > 0f ? area.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > area.Height && b.Y + b.W > 0f ? area.Height / (b.Y + b.W) : 1f;
        // One factor serves both axes, so corners keep their proportions even when just one axis
        // is too small.
        var scale = MathF.Min(sx, sy);
        Span<float> xs = stackalloc float[4] { area.XMin, area.XMin + b.X * scale, area.XMax - b.Z * scale, area.XMax };
        Span<float> ys = stackalloc float[4] { area.YMin, area.YMin + b.Y * scale, area.YMax - b.W * scale, area.YMax };
        // Texture cuts come from the unscaled pixel border, so a shrunken corner still shows its
        // whole part of the sprite.
        Span<float> us = stackalloc float[4] { 0f, s.Border.X / s.PixelWidth, 1f - s.Border.Z / s.PixelWidth, 1f };
        Span<float> vs = stackalloc float[4] { 0f, s.Border.Y / s.PixelHeight, 1f - s.Border.W / s.PixelHeight, 1f };
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !fillCenter) continue;
            // Columns or rows without size, such as a zero border or a squeezed-out middle, add no
            // quad.
            if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
            target.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                s.Uv(us[x], vs[y]), s.Uv(us[x + 1], vs[y + 1]), UiMesh.White);
        }
    }

    private void BuildFilled(UiMesh target, RectArea area)
    {
        if (fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillShape.Horizontal:
            {
                // Start 1 fills from the right, other values from the left. A fraction of 0.3 from
                // the right covers 0.7 to 1.
                var from = fillOrigin == 1 ? 1f - fillAmount : 0f;
                Part(target, area, from, 0f, from + fillAmount, 1f);
                return;
            }
            case FillShape.Vertical:
            {
                // Start 1 fills from the top, other values from the bottom.
                var from = fillOrigin == 1 ? 1f - fillAmount : 0f;
                Part(target, area, 0f, from, 1f, from + fillAmount);
                return;
            }
        }
        // A complete turn covers the whole rectangle, so one quad replaces the fan.
        if (fillAmount >= 1f)
        {
            BuildSimple(target, area);
            return;
        }
        BuildRadial(target, area);
    }

    private void Part(UiMesh target, RectArea area, float x0, float y0, float x1, float y1) =>
        target.AddQuad(area.PointAt(new Vector2(x0, y0)), area.PointAt(new Vector2(x1, y1)), Uv(x0, y0), Uv(x1, y1), UiMesh.White);

    // A fan from the pivot of the sweep through the points where the sweep's edges and the box
    // corners inside it meet the rectangle, in normalized coordinates so a quarter fill is a quarter
    // of the picture whatever its proportions.
    private void BuildRadial(UiMesh target, RectArea area)
    {
        // Wraps any start into 0..3. The second step is needed because the remainder of a negative
        // number is negative: -1 becomes 3.
        var origin = ((fillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float low, span;
        switch (fillMethod)
        {
            case FillShape.QuarterTurn:
                centre = origin switch { 0 => new(0f, 0f), 1 => new(0f, 1f), 2 => new(1f, 1f), _ => new(1f, 0f) };
                // The lowest angle of the allowed turn, in degrees counter-clockwise from the
                // right. From the top left corner (1) the picture lies between -90 and 0.
                low = origin switch { 0 => 0f, 1 => -90f, 2 => -180f, _ => 90f };
                span = 90f;
                break;
            case FillShape.HalfTurn:
                centre = origin switch { 0 => new(0.5f, 0f), 1 => new(0f, 0.5f), 2 => new(0.5f, 1f), _ => new(1f, 0.5f) };
                low = origin switch { 0 => 0f, 1 => -90f, 2 => -180f, _ => 90f };
                span = 180f;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                low = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                span = 360f;
                break;
        }
        var sweep = span * fillAmount;
        // A clockwise fill is anchored at the high end of the turn. A quarter turn from the bottom
        // left at 0.25 sweeps 22.5 degrees: 67.5 to 90 clockwise, 0 to 22.5 otherwise.
        var start = fillClockwise ? low + span - sweep : low;
        var end = start + sweep;

        // At most six entries are used: the two ends of the sweep and four corners.
        Span<float> angles = stackalloc float[8];
        var count = 0;
        angles[count++] = start;
        Span<Vector2> corners = stackalloc Vector2[4] { new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f) };
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // The pivot of a quarter turn is itself a corner and has no direction from itself.
            if (d.LengthSquared() < 1e-8f) continue;
            var a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // Bring the corner's angle into the sweep's turn.
            while (a < start) a += 360f;
            while (a >= start + 360f) a -= 360f;
            // Atan2 gives -180..180, so a corner at -135 in a sweep from 90 to 270 has by now
            // become 225 and counts. Strict comparisons keep a corner lying exactly on an end from
            // being added twice.
            if (a > start && a < end) angles[count++] = a;
        }
        angles[count++] = end;
        // Corners were added in a fixed order, and the fan needs neighbouring angles next to each
        // other or its triangles would overlap.
        angles[..count].Sort();

        var c = target.AddVertex(area.PointAt(centre), Uv(centre.X, centre.Y), UiMesh.White);
        var previous = -1;
        for (var i = 0; i < count; i++)
        {
            var p = Edge(centre, angles[i]);
            var v = target.AddVertex(area.PointAt(p), Uv(p.X, p.Y), UiMesh.White);
            if (previous >= 0) target.AddTriangle(c, previous, v);
            previous = v;
        }
    }

    /// <summary>Where a ray from <paramref name="centre"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Edge(Vector2 centre, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var t = float.MaxValue;
        // The nearest side in the ray's direction limits the distance. From the middle at 30
        // degrees the right side is met at 0.577 and the top at 1, giving (1, 0.789). The small
        // threshold matters at right angles: rounding makes the cosine of 90 degrees slightly
        // negative, and a pivot at x = 0 would then give distance 0 and collapse the point onto
        // the pivot.
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -centre.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -centre.Y / d.Y);
        if (t == float.MaxValue) t = 0f;
        var p = centre + d * t;
        return new Vector2(MathUtil.Saturate(p.X), MathUtil.Saturate(p.Y));
    }
}
