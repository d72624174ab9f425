namespace CityDrive.Platform.UI;

/// <summary>
/// Breaks a text into lines and places its glyphs, in pixels at one pixel size, y down from the top of
/// the text's rectangle. One instance per text, reused, so laying out again allocates nothing once its
/// buffers have grown to the text's length.
/// </summary>
internal sealed class TextLayout
{
    private CharSlot[] chars = new CharSlot[32];
    private LineSlot[] lines = new LineSlot[4];

    public int CharCount { get; private set; }

    public int LineCount { get; private set; }

    public int PixelSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>The widest line's width, trailing spaces left out.</summary>
    public float Width { get; private set; }

    public float Height => LineCount * LineHeight;

    public ref CharSlot Char(int index) => ref chars[index];

    public ref LineSlot Line(int index) => ref lines[index];

    /// <summary>Lays <paramref name="text"/> out; <paramref name="width"/> bounds lines when wrapping (≤ 0: unbounded).</summary>
    public void Run(ReadOnlySpan<char> text, UiFont font, int pixelSize, float width, bool wrap, float lineSpacing)
    {
        var source = FontLibrary.Source;
        PixelSize = pixelSize;
        LineHeight = source.LineHeight(font, pixelSize) * lineSpacing;
        CharCount = text.Length;
        LineCount = 0;
        Width = 0f;
        if (chars.Length < text.Length + 1) Array.Resize(ref chars, Math.Max(text.Length + 1, chars.Length * 2));

        // Glyphs first, so wrapping can sum advances.
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var codepoint = (int)c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
            else if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))
                codepoint = -1; // second half: no glyph of its own
            ref var slot = ref chars[i];
            slot.Codepoint = codepoint;
            if (codepoint < 0 || c == '\n' || c == '\r')
            {
                slot.Glyph = default;
                slot.HasGlyph = false;
                continue;
            }
            if (!source.TryGetGlyph(font, pixelSize, codepoint, out slot.Glyph) && !source.TryGetGlyph(font, pixelSize, '?', out slot.Glyph))
                slot.Glyph = default;
            slot.HasGlyph = true;
        }

        var start = 0;
        while (start <= text.Length)
        {
            var newline = text[start..].IndexOf('\n');
            if (newline >= 0) newline += start;
            var end = newline < 0 ? text.Length : newline;
            BreakParagraph(text, start, end, width, wrap);
            if (newline < 0) break;
            start = newline + 1;
        }

        // Pen positions within each line, for glyphs and the caret.
        for (var l = 0; l < LineCount; l++)
        {
            ref var line = ref lines[l];
            var pen = 0f;
            for (var i = line.Start; i < line.End; i++)
            {
                chars[i].X = pen;
                chars[i].Line = l;
                if (chars[i].HasGlyph) pen += chars[i].Glyph.Advance;
            }
            line.EndX = pen;
            if (line.End < text.Length)
            {
                // The break character (newline or the space a line broke after) sits at the line's end.
                chars[line.End].X = pen;
                chars[line.End].Line = l;
            }
        }
        chars[text.Length].X = LineCount > 0 ? lines[LineCount - 1].EndX : 0f;
        chars[text.Length].Line = Math.Max(0, LineCount - 1);
    }

    private void BreakParagraph(ReadOnlySpan<char> text, int start, int end, float width, bool wrap)
    {
        if (start >= end)
        {
            AddLine(start, start, 0f);
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var pen = 0f;
            var lastBreak = -1;
            var i = lineStart;
            for (; i < end; i++)
            {
                var advance = chars[i].HasGlyph ? chars[i].Glyph.Advance : 0f;
                if (wrap && width > 0f && pen + advance > width + 0.01f && i > lineStart && text[i] != ' ')
                    break;
                pen += advance;
                if (text[i] == ' ') lastBreak = i + 1;
            }
            var lineEnd = i;
            if (i < end && lastBreak > lineStart) lineEnd = lastBreak;
            AddLine(lineStart, lineEnd, VisibleWidth(text, lineStart, lineEnd));
            lineStart = lineEnd;
        }
    }

    private float VisibleWidth(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        var w = 0f;
        for (var i = start; i < end; i++)
            if (chars[i].HasGlyph) w += chars[i].Glyph.Advance;
        return w;
    }

    private void AddLine(int start, int end, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new LineSlot { Start = start, End = end, Width = width };
        if (width > Width) Width = width;
    }

    internal struct CharSlot
    {
        public int Codepoint;
        public bool HasGlyph;
        public GlyphInfo Glyph;

        /// <summary>Pen position before this character on its line, in pixels from the line's left.</summary>
        public float X;

        public int Line;
    }

    internal struct LineSlot
    {
        public int Start;
        public int End;
        public float Width;
        public float EndX;

        /// <summary>Left edge after alignment, in pixels from the rectangle's left.</summary>
        public float Left;
    }
}
