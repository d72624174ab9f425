/*
 * Checks the meshes and measurements of texts and images: line breaking, alignment, fitting,
 * carets, effects, sliced and filled pictures, clipping, pixel snapping, digits and how often a
 * layout runs. A test puts a graphic on a new canvas and sets its properties. It then either asks
 * the graphic itself for its mesh, in units from the centre of its rectangle, or runs
 * UiFixture.Frame and reads vertices from the shared screen draw list. Expected text figures
 * follow from the fixed headless glyph sizes, so changing those sizes means working the figures
 * out again.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class GraphicTests
{
    // Headless glyphs: each character 0.55 em wide (a space 0.3 em), lines 1.2 em apart.
    private static UiText Text(string text, float width, float height, int size = 20)
    {
        var canvas = UiFixture.Start();
        var label = UiFixture.Element(canvas.Transform, "label", Vector2.Zero, new Vector2(width, height)).SceneObject.Attach<UiText>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(UiMesh mesh)
    {
        // Starting from the opposite extremes lets the first vertex replace both. A mesh without
        // vertices returns them untouched, with Min above Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector2.Min(min, mesh.PositionAt(i));
            max = Vector2.Max(max, mesh.PositionAt(i));
        }
        return (min, max);
    }

    /// <summary>
    /// At 60 px "one two" needs 33 + 6 + 33 = 72 and breaks, while "three" fits with 55, giving
    /// three lines. The 16 letters need 176 px, so nine go on the first line (99 px) and seven on
    /// the second. An empty line between two breaks counts as a line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, TextWrap.Wrap, 1)]
    [InlineData("one two three", 100f, TextWrap.Wrap, 2)]    // 11 px a letter, 6 a space: "one two " (78) and "three" (55)
    [InlineData("one two three", 60f, TextWrap.Wrap, 3)]
    [InlineData("one two three", 100f, TextWrap.Overflow, 1)]
    [InlineData("abcdefghijklmnop", 100f, TextWrap.Wrap, 2)] // a word wider than the line breaks inside
    [InlineData("a\n\nb", 1000f, TextWrap.Wrap, 3)]
    public void LinesBreakAtSpacesWhenWrapping(string text, float width, TextWrap wrap, int lines)
    {
        var label = Text(text, width, 400f);
        label.Wrap = wrap;
        // LineCount tells of the last layout, so the mesh is asked for first to make one run with
        // the new wrap mode.
        label.GetMesh();
        Assert.Equal(lines, label.LineCount);
    }

    /// <summary>
    /// Y points up from the centre. Centred, the text starts at -66 + 0.5 = -65.5 and its glyphs at
    /// 12 - 6 = 6. At the bottom right it starts at 100 - 132 + 0.5 = -31.5, and the line's top at
    /// -50 + 24 = -26 puts the glyphs at -32.
    /// </summary>
    [Theory]
    [InlineData(UiAlign.TopLeft, -99.5f, 44f)]
    [InlineData(UiAlign.Center, -65.5f, 6f)]
    [InlineData(UiAlign.BottomRight, -31.5f, -32f)]
    public void AlignmentPlacesTheTextInItsRectangle(UiAlign align, float left, float top)
    {
        // "abcdefghijkl": 12 × 11 = 132 px wide, one 24 px line, in a 200 × 100 rectangle; a glyph's
        // box starts 0.5 px into its advance and 2 + 4 px below its line's top.
        var label = Text("abcdefghijkl", 200f, 100f);
        label.Alignment = align;
        var (min, max) = Bounds(label.GetMesh());
        Assert.Equal(left, min.X, 2);
        Assert.Equal(top, max.Y, 2);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFitsAndTruncationDropsLinesBelow()
    {
        var label = Text("one two three four", 200f, 50f);
        // Best fit searches between MinSize and MaxSize and may go above FontSize: the answer here
        // is 21 although the label was made at 20.
        label.BestFit = true;
        label.MinSize = 8;
        label.MaxSize = 60;
        label.GetMesh();
        // 15 letters and 3 spaces are 9.15 em: one line up to 21 px (192 px); at 22 it takes two
        // lines of 26.4 px, more than the 50 px there are.
        Assert.Equal(21, label.ShownFontSize);
        Assert.Equal(1, label.LineCount);

        // Four lines of 24 px need 96 px where the rectangle has 50, so the lower ones run out of
        // it unless they are dropped.
        var small = Text("one\ntwo\nthree\nfour", 200f, 50f);
        small.Overflow = TextOverflow.Truncate;
        small.GetMesh();
        var (min, _) = Bounds(small.GetMesh());
        Assert.True(min.Y >= -50f, "truncated lines are not drawn below the rectangle");
        // The same label is used again, so the mesh has to follow a changed overflow mode rather
        // than be served from the earlier layout.
        small.Overflow = TextOverflow.Overflow;
        Assert.True(Bounds(small.GetMesh()).Min.Y < -50f);
    }

    [Fact]
    public void PreferredSizeIsTheTextsOwnWidthAndItsWrappedHeight()
    {
        var label = Text("one two three", 100f, 10f);
        // The width is that of the unbroken text, 121 + 12 = 133 px, whatever the rectangle's 100
        // px. The height does depend on that width, which wraps the text to two lines, but not on
        // the rectangle's own height of 10.
        Assert.Equal(MathF.Ceiling(11f * 11f + 2f * 6f), label.PreferredWidth, 0);
        Assert.Equal(2f * 24f, label.PreferredSize.Y, 1);
    }

    [Fact]
    public void CaretPositionsAndIndicesRoundTrip()
    {
        var label = Text("abc def", 1000f, 100f);
        // Seven characters have eight caret places, the last one behind the final letter, hence
        // the inclusive bound.
        for (var i = 0; i <= 7; i++)
        {
            Assert.True(label.GetCaret(i, out var bottom, out var height));
            Assert.Equal(24f, height, 2);
            // Probes half a pixel right of the caret at mid height: inside the line and still
            // nearest to caret i. For i = 7 the point is past the text and must give the end
            // index.
            Assert.Equal(i, label.GetIndexAt(bottom + new Vector2(0.5f, height * 0.5f)));
        }
    }

    [Fact]
    public void EffectsAreDrawnBehindTheTextInTheirOwnColour()
    {
        var label = Text("ab", 200f, 100f);
        label.Color = new Color(1f, 0f, 0f);
        label.Effect = TextEffect.Outline;
        label.EdgeColor = new Color(0f, 0f, 1f, 0.5f);
        UiFixture.Frame();
        // Vertices come in drawing order, so the first belongs to the outline and the last to the
        // text on top. Red is in the lowest byte and blue in bits 16 to 23.
        var v = Engine.Interface.ScreenDrawList.Vertices;
        // Four outline copies of two glyphs, then the text: 10 quads.
        Assert.Equal(40, v.Length);
        Assert.Equal(0xFFu, (v[0].Color >> 16) & 0xFF);       // outline keeps its blue
        Assert.Equal(0u, v[0].Color & 0xFF);
        Assert.Equal(0xFFu, v[^1].Color & 0xFF);              // the text is red
        Assert.Equal(0u, (v[^1].Color >> 16) & 0xFF);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndFilledImagesShowTheirPart()
    {
        var canvas = UiFixture.Start();
        var texture = new ImageTexture(40, 40);
        var sprite = new UiSprite(texture, 0, 0, 40, 40, new Vector4(10f));
        var image = UiFixture.Element(canvas.Transform, "image", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.Attach<UiImage>();
        image.Sprite = sprite;
        image.Kind = ImageKind.Sliced;
        var mesh = image.GetMesh();
        // Nine patches of four vertices each. With borders of 10 in a 200 × 100 rectangle, the
        // lower left inner corner is at (-100 + 10, -50 + 10).
        Assert.Equal(36, mesh.VertexCount);
        Assert.Contains(Enumerable.Range(0, mesh.VertexCount), i => mesh.PositionAt(i) == new Vector2(-90f, -40f));

        image.DrawCenter = false;
        // Without the centre patch, eight quads remain.
        Assert.Equal(32, image.GetMesh().VertexCount);

        // Smaller than its borders, a sliced image shrinks them together instead of overlapping.
        image.Rect.SizeOffset = new Vector2(10f, 10f);
        var (min, max) = Bounds(image.GetMesh());
        Assert.Equal(new Vector2(-5f, -5f), min);
        Assert.Equal(new Vector2(5f, 5f), max);

        image.Rect.SizeOffset = new Vector2(200f, 100f);
        image.Kind = ImageKind.Filled;
        image.FillShape = FillShape.Horizontal;
        // A quarter of 200 is 50, so the fill covers -100 to -50. With FillStart at 1 it grows
        // from the right edge instead and covers 50 to 100.
        image.FillFraction = 0.25f;
        (min, max) = Bounds(image.GetMesh());
        Assert.Equal(-100f, min.X);
        Assert.Equal(-50f, max.X);
        image.FillStart = 1;
        (min, _) = Bounds(image.GetMesh());
        Assert.Equal(50f, min.X);
    }

    /// <summary>
    /// Measures a fill by summing its triangles, whatever the start, direction or sweep. The whole
    /// square is 100 × 100 = 10000.
    /// </summary>
    [Theory]
    [InlineData(FillShape.FullTurn, 0, true, 0.25f)]
    [InlineData(FillShape.FullTurn, 2, false, 0.5f)]
    [InlineData(FillShape.FullTurn, 1, true, 0.8f)]
    [InlineData(FillShape.HalfTurn, 0, true, 0.5f)]
    [InlineData(FillShape.QuarterTurn, 3, false, 0.3f)]
    public void RadialFillsCoverTheirShareOfTheArea(FillShape method, int origin, bool clockwise, float amount)
    {
        var canvas = UiFixture.Start();
        var image = UiFixture.Element(canvas.Transform, "gauge", Vector2.Zero, new Vector2(100f, 100f)).SceneObject.Attach<UiImage>();
        image.Kind = ImageKind.Filled;
        image.FillShape = method;
        image.FillStart = origin;
        image.FillsClockwise = clockwise;
        image.FillFraction = amount;
        var mesh = image.GetMesh();
        var area = 0f;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = mesh.PositionAt(indices[i]);
            var b = mesh.PositionAt(indices[i + 1]);
            var c = mesh.PositionAt(indices[i + 2]);
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // its winding irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        // In a square the swept share of the angle is not the share of the area, except at quarters.
        var expected = method == FillShape.FullTurn && amount is 0.25f or 0.5f ? amount * 10000f : -1f;
        if (expected > 0f) Assert.Equal(expected, area, 0);
        else Assert.InRange(area, 10000f * amount * 0.6f, 10000f * amount * 1.6f);
        // Caps the wide range above at the square itself, with 1 for rounding; triangles
        // overlapping or reaching outside could exceed it.
        Assert.True(area < 10000f + 1f);
    }

    [Fact]
    public void ItemsOutsideAClipAreNeitherDrawnNorBuilt()
    {
        var canvas = UiFixture.Start();
        var window = UiFixture.Element(canvas.Transform, "window", Vector2.Zero, new Vector2(200f, 200f));
        window.SceneObject.Attach<UiRectMask>();
        var inside = UiFixture.Element(window.Transform, "inside", Vector2.Zero, new Vector2(50f, 50f)).SceneObject.Attach<UiText>();
        inside.Text = "in";
        var outside = UiFixture.Element(window.Transform, "outside", new Vector2(0f, 500f), new Vector2(50f, 50f)).SceneObject.Attach<UiText>();
        outside.Text = "out";
        UiFixture.Frame();
        // Read without asking for a mesh, so the counts show what the frame itself laid out: one
        // line inside, and no layout at all outside. The 8 vertices are the two letters of "in".
        Assert.Equal(1, inside.LineCount);
        Assert.Equal(0, outside.LineCount);
        Assert.Equal(8, Engine.Interface.ScreenDrawList.VertexCount);
    }

    [Fact]
    public void TextsAreLaidOutAtTheScreenPixelSizeAndSnappedToThePixelGrid()
    {
        var canvas = UiFixture.Start(1280, 720);
        // At a scale of 2/3 this offset comes to 0.2 and about 0.13 pixels, so the glyphs would
        // miss the pixel grid if they were not snapped.
        var label = UiFixture.Element(canvas.Transform, "label", new Vector2(0.3f, 0.2f), new Vector2(300f, 60f)).SceneObject.Attach<UiText>();
        label.FontSize = 30;
        label.Text = "Crisp";
        UiFixture.Frame();
        // 30 canvas units at a scale of 2/3 are 20 pixels.
        var v = Engine.Interface.ScreenDrawList.Vertices;
        // Vertices 0 and 2 are opposite corners of the first glyph's quad, whose box is half an em
        // wide: 10 pixels at size 20.
        Assert.Equal(20f * 0.5f, v[2].Position.X - v[0].Position.X, 3);
        foreach (var vertex in v)
        {
            Assert.Equal(MathF.Round(vertex.Position.X), vertex.Position.X, 3);
            Assert.Equal(MathF.Round(vertex.Position.Y), vertex.Position.Y, 3);
        }
    }

    /// <summary>
    /// The minimum counts digits only and the sign comes on top, so -5 at 3 gives "-005".
    /// long.MinValue is an edge case because its magnitude does not fit in a long, so simply
    /// negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(42L, 9, "000000042")]
    [InlineData(7L, 1, "7")]
    [InlineData(1234L, 3, "1234")]  // wider than asked: all its digits
    [InlineData(-5L, 3, "-005")]
    [InlineData(0L, 3, "000")]
    [InlineData(long.MinValue, 1, "-9223372036854775808")]
    public void a_number_set_as_digits_reads_and_lays_out_as_its_padded_text(long value, int minDigits, string shown)
    {
        var digits = Text("", 1000f, 100f);
        digits.SetNumber(value, minDigits);
        // The plain text is put on the same canvas at the same font size, so any difference in
        // width or vertex count comes from the digits.
        var written = UiFixture.Element(digits.Transform.Parent!, "written", Vector2.Zero, new Vector2(1000f, 100f)).SceneObject.Attach<UiText>();
        written.FontSize = digits.FontSize;
        written.Text = shown;
        Assert.Equal(shown, digits.Text);
        Assert.Equal(written.PreferredWidth, digits.PreferredWidth);
        Assert.Equal(written.GetMesh().VertexCount, digits.GetMesh().VertexCount);
    }

    [Fact]
    public void a_changing_number_set_as_digits_is_laid_out_anew_without_making_anything()
    {
        var label = Text("", 1000f, 100f);
        // The first figures warm the layout's buffers; the third change is counted, measured and laid out.
        var rounds = new long[3];
        for (var i = 0; i < rounds.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The values run 99998, 99999, 100000, so the round that is checked also carries into
            // a new digit. The padding to nine keeps the length the same throughout.
            label.SetNumber(99_998 + i, 9);
            _ = label.PreferredWidth;
            label.GetMesh();
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, rounds[^1]);
        // The string is read only after the counting, as any string made for it would otherwise be
        // added to the bytes.
        Assert.Equal("000100000", label.Text);
        // A string set over the digits replaces them, and digits set over a string replace it.
        label.Text = "N";
        Assert.Equal("N", label.Text);
        label.SetNumber(100_000, 9);
        Assert.Equal("000100000", label.Text);
    }

    [Theory]
    [InlineData(TextWrap.Wrap, 3)]      // its own width, its height at the column's width, and the drawing
    [InlineData(TextWrap.Overflow, 2)]  // its own width serves both, and the drawing
    public void a_text_in_a_column_lays_out_once_for_each_size_it_is_asked_after_a_change_and_then_not_again(TextWrap wrap, int perChange)
    {
        var canvas = UiFixture.Start();
        var panel = UiFixture.Element(canvas.Transform, "panel", Vector2.Zero, new Vector2(400f, 100f));
        var column = panel.SceneObject.Attach<UiColumnLayout>();
        column.StretchChildWidth = true;
        panel.SceneObject.Attach<UiFitContent>().HeightFit = FitMode.PreferredSize;
        var label = UiFixture.Element(panel.Transform, "label").SceneObject.Attach<UiText>();
        label.Wrap = wrap;
        label.Text = "Three streets to the harbour";
        // Lets the first layouts settle, so that the counts below come from the text changes
        // alone.
        UiFixture.Frame(2);

        var runs = new List<int>();
        // The second entry repeats the first: setting an equal text must cause no layout. Each
        // entry adds two counts, one for the frame after the change and one for three idle frames.
        foreach (var shown in new[] { "Four streets to the old harbour gate", "Four streets to the old harbour gate", "Left at the lights" })
        {
            var before = label.LayoutRuns;
            label.Text = shown;
            UiFixture.Frame();
            runs.Add(label.LayoutRuns - before);
            before = label.LayoutRuns;
            UiFixture.Frame(3);
            runs.Add(label.LayoutRuns - before);
        }
        Assert.Equal([perChange, 0, 0, 0, perChange, 0], runs);
        // The panel takes its height from the label through the column and the content fit, so the
        // saved layouts must not leave it at a stale size.
        Assert.Equal(label.PreferredSize.Y, panel.Size.Y, 3);
    }
}
