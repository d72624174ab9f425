using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// A text in a rectangle: font, size, colour, alignment, wrapping, what happens below the rectangle,
/// best fit between two sizes, and a shadow or outline. Laid out in whole screen pixels at the
/// canvas's scale, so glyphs are rasterized at the size they are shown and land on the pixel grid.
/// The layout is kept until the text, its settings, its rectangle or the scale change.
/// </summary>
public sealed class UiText : UiGraphic
{
    // The content: a string set as one, or characters written into a buffer of this text's own (a figure
    // that changes often, such as a distance, would otherwise make a string at every change). Until
    // someone asks for it, text made of characters has no string.
    private string? text = "";
    private char[] characters = Array.Empty<char>();
    private int characterCount;
    private int contentVersion;
    private UiFont font = UiFont.Sans;
    private int fontSize = 28;
    private UiAlign alignment = UiAlign.TopLeft;
    private float lineSpacing = 1f;
    private TextWrap wrap = TextWrap.Wrap;
    private TextOverflow overflow = TextOverflow.Overflow;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private TextEffect effect;
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);

    [NotCloned] private TextLayout? layout;
    [NotCloned] private int builtFontVersion = -1;
    [NotCloned] private float builtScale = -1f;
    [NotCloned] private TextLayout? measure;
    // A wrapped text is asked for its own width and for its height at its rectangle's width, turn
    // about, by every layout that reads it: each answer keeps a place of its own, so neither
    // pushes the other out and a text lays out once for each after it changes.
    [NotCloned] private MeasuredSize ownWidth = MeasuredSize.None;
    [NotCloned] private MeasuredSize atWidth = MeasuredSize.None;

    /// <summary>Layouts run since the text was made, to draw, to fit or to measure (tests count them).</summary>
    [NotCloned] internal int LayoutRuns;

    /// <summary>Screen pixels per local unit, as the interface's pass found it (0: not yet known).</summary>
    [NotCloned] internal float PixelScale;

    public string Text
    {
        get => text ??= new string(characters, 0, characterCount);
        set
        {
            value ??= "";
            if (text != null ? ReferenceEquals(text, value) || text == value : value.AsSpan().SequenceEqual(Content)) return;
            text = value;
            Changed();
        }
    }

    private ReadOnlySpan<char> Content => text != null ? text.AsSpan() : characters.AsSpan(0, characterCount);

    /// <summary>Shows <paramref name="value"/> as text without making a string.</summary>
    public void SetCharacters(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content)) return;
        if (characters.Length < value.Length) characters = new char[Math.Max(value.Length, 2 * characters.Length)];
        value.CopyTo(characters);
        characterCount = value.Length;
        text = null;
        Changed();
    }

    /// <summary>Shows a whole number in invariant digits, padded with zeros to <paramref name="minDigits"/>, without making a string.</summary>
    public void SetNumber(long value, int minDigits = 1)
    {
        Span<char> shown = stackalloc char[48];
        var negative = value < 0;
        var magnitude = negative ? unchecked((ulong)-(value + 1) + 1) : (ulong)value;
        Span<char> digits = stackalloc char[20];
        magnitude.TryFormat(digits, out var count, default, System.Globalization.CultureInfo.InvariantCulture);
        var zeros = Math.Clamp(minDigits, 1, 24) - count;
        var at = 0;
        if (negative) shown[at++] = '-';
        for (; zeros > 0; zeros--) shown[at++] = '0';
        digits[..count].CopyTo(shown[at..]);
        SetCharacters(shown[..(at + count)]);
    }

    private void Changed()
    {
        contentVersion++;
        SetDirty();
    }

    public UiFont Font
    {
        get => font;
        set { if (font != value) { font = value ?? UiFont.Sans; SetDirty(); } }
    }

    /// <summary>Size in canvas units (the em height).</summary>
    public int FontSize
    {
        get => fontSize;
        set { value = Math.Max(1, value); if (fontSize != value) { fontSize = value; SetDirty(); } }
    }

    public UiAlign Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; SetDirty(); } }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set { if (lineSpacing != value && float.IsFinite(value)) { lineSpacing = value; SetDirty(); } }
    }

    public TextWrap Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; SetDirty(); } }
    }

    public TextOverflow Overflow
    {
        get => overflow;
        set { if (overflow != value) { overflow = value; SetDirty(); } }
    }

    /// <summary>Uses the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => bestFit;
        set { if (bestFit != value) { bestFit = value; SetDirty(); } }
    }

    public int MinSize
    {
        get => minSize;
        set { if (minSize != value) { minSize = Math.Max(1, value); SetDirty(); } }
    }

    public int MaxSize
    {
        get => maxSize;
        set { if (maxSize != value) { maxSize = Math.Max(1, value); SetDirty(); } }
    }

    public TextEffect Effect
    {
        get => effect;
        set { if (effect != value) { effect = value; SetDirty(); } }
    }

    public Color EdgeColor
    {
        get => effectColor;
        set { if (effectColor != value) { effectColor = value; SetDirty(); } }
    }

    /// <summary>The shadow's offset, or the outline's reach, in canvas units.</summary>
    public Vector2 EdgeOffset
    {
        get => effectDistance;
        set { if (effectDistance != value) { effectDistance = value; SetDirty(); } }
    }

    /// <summary>The size the last layout used (best fit may choose a smaller one than <see cref="FontSize"/>).</summary>
    public int ShownFontSize { get; private set; }

    /// <summary>Lines in the last layout.</summary>
    public int LineCount => layout?.LineCount ?? 0;

    /// <summary>The text's own width without wrapping and its height when wrapped at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var width = Measure(float.PositiveInfinity).X;
            var height = Measure(wrap == TextWrap.Wrap ? Rect.Width : float.PositiveInfinity).Y;
            return new Vector2(width, height);
        }
    }

    public float PreferredWidth => Measure(float.PositiveInfinity).X;

    protected override bool NeedsRebuild() => builtFontVersion != FontLibrary.Version || builtScale != CurrentScale();

    private float CurrentScale()
    {
        if (PixelScale > 0f) return PixelScale;
        var s = MathF.Abs(Transform.WorldScale.X);
        return s > 1e-4f ? s : 1f;
    }

    protected override void BuildMesh(UiMesh target, RectArea area)
    {
        var scale = CurrentScale();
        builtScale = scale;
        builtFontVersion = FontLibrary.Version;
        layout ??= new TextLayout();
        var widthPx = area.Width * scale;
        var heightPx = area.Height * scale;
        var size = fontSize;
        if (bestFit) size = FitSize(widthPx, heightPx, scale);
        ShownFontSize = size;
        LayoutRuns++;
        layout.Run(Content, font, PixelSizeOf(size, scale), widthPx, wrap == TextWrap.Wrap, lineSpacing);
        Align(layout, widthPx);

        target.SnapQuads = true;
        if (layout.CharCount == 0) return;
        var first = true;
        ICanvasTexture? texture = null;
        if (effect != TextEffect.None)
        {
            var packed = UiMesh.Pack(effectColor);
            if (effect == TextEffect.Shadow)
            {
                Emit(target, area, scale, heightPx, effectDistance, packed, ref texture, ref first);
            }
            else
            {
                var d = effectDistance;
                Emit(target, area, scale, heightPx, new Vector2(d.X, d.Y), packed, ref texture, ref first);
                Emit(target, area, scale, heightPx, new Vector2(-d.X, d.Y), packed, ref texture, ref first);
                Emit(target, area, scale, heightPx, new Vector2(d.X, -d.Y), packed, ref texture, ref first);
                Emit(target, area, scale, heightPx, new Vector2(-d.X, -d.Y), packed, ref texture, ref first);
            }
            target.AlphaOnlyCount = target.VertexCount;
        }
        Emit(target, area, scale, heightPx, Vector2.Zero, UiMesh.White, ref texture, ref first);
        target.Texture = texture;
    }

    private void Emit(UiMesh target, RectArea area, float scale, float heightPx, Vector2 offset, uint color, ref ICanvasTexture? texture, ref bool first)
    {
        var l = layout!;
        var top = BlockTop(l, heightPx);
        var visible = VisibleLines(l, heightPx);
        var halfLeading = (l.LineHeight / MathF.Max(lineSpacing, 0.01f) - l.PixelSize) * 0.5f;
        var inv = 1f / scale;
        for (var li = 0; li < visible; li++)
        {
            ref var line = ref l.Line(li);
            var lineTop = top + li * l.LineHeight + halfLeading;
            for (var i = line.Start; i < line.End; i++)
            {
                ref var c = ref l.Char(i);
                if (!c.HasGlyph || c.Glyph.Width <= 0f || c.Glyph.Height <= 0f) continue;
                var g = c.Glyph;
                if (first)
                {
                    texture = g.Texture;
                    first = false;
                }
                var x0 = area.XMin + (line.Left + c.X + g.OffsetX) * inv + offset.X;
                var yTop = area.YMax - (lineTop + g.OffsetY) * inv + offset.Y;
                target.AddQuad(new Vector2(x0, yTop - g.Height * inv), new Vector2(x0 + g.Width * inv, yTop),
                    new Vector2(g.U0, g.V1), new Vector2(g.U1, g.V0), color);
            }
        }
    }

    /// <summary>Pixels from the rectangle's top to the first line's top.</summary>
    private float BlockTop(TextLayout l, float heightPx)
    {
        var block = VisibleLines(l, heightPx) * l.LineHeight;
        return (heightPx - block) * (1f - alignment.Vertical());
    }

    private int VisibleLines(TextLayout l, float heightPx)
    {
        if (overflow == TextOverflow.Overflow) return l.LineCount;
        // A line shows when it fits, with a little slack for rounding.
        var fit = (int)((heightPx + l.LineHeight * 0.25f) / MathF.Max(l.LineHeight, 1e-3f));
        return Math.Clamp(fit, 0, l.LineCount);
    }

    private void Align(TextLayout l, float widthPx)
    {
        var h = alignment.Horizontal();
        for (var i = 0; i < l.LineCount; i++)
        {
            ref var line = ref l.Line(i);
            line.Left = (widthPx - line.Width) * h;
            if (h > 0f) line.Left = MathF.Round(line.Left);
        }
    }

    private int FitSize(float widthPx, float heightPx, float scale)
    {
        var lo = Math.Min(minSize, maxSize);
        var hi = Math.Max(minSize, maxSize);
        var best = lo;
        measure ??= new TextLayout();
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            LayoutRuns++;
            measure.Run(Content, font, PixelSizeOf(mid, scale), widthPx, wrap == TextWrap.Wrap, lineSpacing);
            var fits = measure.Height <= heightPx + 0.5f && (wrap == TextWrap.Wrap || measure.Width <= widthPx + 0.5f);
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    private static int PixelSizeOf(int size, float scale) =>
        Math.Clamp((int)MathF.Round(size * scale), FontLibrary.MinPixelSize, FontLibrary.MaxPixelSize);

    private Vector2 Measure(float widthLimit)
    {
        var scale = CurrentScale();
        var key = HashCode.Combine(fontSize, font, lineSpacing, scale, FontLibrary.Version, bestFit);
        var bounded = float.IsFinite(widthLimit);
        ref var kept = ref bounded ? ref atWidth : ref ownWidth;
        if (kept.Holds(contentVersion, key, widthLimit)) return kept.Size;
        measure ??= new TextLayout();
        LayoutRuns++;
        measure.Run(Content, font, PixelSizeOf(fontSize, scale), bounded ? widthLimit * scale : 0f, bounded, lineSpacing);
        kept = new MeasuredSize(contentVersion, key, widthLimit, new Vector2(MathF.Ceiling(measure.Width) / scale, measure.Height / scale));
        return kept.Size;
    }

    /// <summary>A size measured for one content version, set of text settings and width limit.</summary>
    private readonly record struct MeasuredSize(int Version, int Key, float WidthLimit, Vector2 Size)
    {
        public static MeasuredSize None => new(-1, int.MinValue, float.NaN, default);

        public bool Holds(int version, int key, float widthLimit) => Version == version && Key == key && WidthLimit.Equals(widthLimit);
    }

    // ---- caret support for text fields -----------------------------------------------------

    /// <summary>
    /// Where the caret before character <paramref name="index"/> stands, in the rectangle's own
    /// coordinates: the bottom of the caret line and its height. Uses the last layout.
    /// </summary>
    public bool GetCaret(int index, out Vector2 bottom, out float height)
    {
        GetMesh();
        var l = layout;
        if (l == null || l.LineCount == 0)
        {
            bottom = default;
            height = 0f;
            return false;
        }
        index = Math.Clamp(index, 0, l.CharCount);
        var area = Rect.Rect;
        var scale = builtScale > 0f ? builtScale : 1f;
        var heightPx = area.Height * scale;
        ref var c = ref l.Char(index);
        var line = Math.Clamp(c.Line, 0, l.LineCount - 1);
        var top = BlockTop(l, heightPx) + line * l.LineHeight;
        var x = area.XMin + (l.Line(line).Left + c.X) / scale;
        bottom = new Vector2(x, area.YMax - (top + l.LineHeight) / scale);
        height = l.LineHeight / scale;
        return true;
    }

    /// <summary>The character index nearest to a point in the rectangle's own coordinates (for placing the caret).</summary>
    public int GetIndexAt(Vector2 local)
    {
        GetMesh();
        var l = layout;
        if (l == null || l.LineCount == 0) return 0;
        var area = Rect.Rect;
        var scale = builtScale > 0f ? builtScale : 1f;
        var heightPx = area.Height * scale;
        var fromTop = (area.YMax - local.Y) * scale - BlockTop(l, heightPx);
        var line = Math.Clamp((int)MathF.Floor(fromTop / MathF.Max(l.LineHeight, 1e-3f)), 0, l.LineCount - 1);
        ref var ln = ref l.Line(line);
        var x = (local.X - area.XMin) * scale - ln.Left;
        var best = ln.Start;
        var bestDistance = float.MaxValue;
        for (var i = ln.Start; i < ln.End; i++)
        {
            var d = MathF.Abs(l.Char(i).X - x);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        // The end of the line is a caret place of its own, unless the line only wrapped there.
        if ((ln.End == l.CharCount || l.Char(ln.End).Line == line) && MathF.Abs(ln.EndX - x) < bestDistance) best = ln.End;
        return best;
    }
}
