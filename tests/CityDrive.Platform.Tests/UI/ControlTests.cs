/*
 * Drives the slider, drop-down, scroll view and text field through simulated pointer, wheel and
 * keyboard input on a headless screen. A builder method for each control makes the smallest
 * element tree it needs on the canvas that UiFixture.Start returns. Tests then report input and
 * run frames, because a control reacts to input when a frame is run, while values set from code
 * take effect at once. The expected numbers follow from the sizes given in the builders.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The middle of a 1920 by 1080 screen, where each control here is placed. Y grows upwards, so
    /// a negative offset from it points to the lower part of the screen.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    // ---- slider ------------------------------------------------------------------------------

    private static UiSlider Slider(UiCanvas canvas)
    {
        // 1000 wide around x 960, so the track runs from 460 to 1460 and one pixel is a thousandth
        // of the range.
        var root = UiFixture.Element(canvas.Transform, "slider", Vector2.Zero, new Vector2(1000f, 40f));
        root.SceneObject.Attach<UiImage>();
        var slider = root.SceneObject.Attach<UiSlider>();
        var area = UiFixture.Element(root.Transform, "area");
        area.Stretch();
        var fill = UiFixture.Element(area.Transform, "fill");
        // With no size of its own, the fill is as large as its anchors make it, and the slider
        // moves those.
        fill.SizeOffset = Vector2.Zero;
        var handle = UiFixture.Element(area.Transform, "handle");
        handle.SizeOffset = new Vector2(20f, 0f);
        slider.FillArea = fill;
        slider.HandleArea = handle;
        return slider;
    }

    /// <summary>
    /// Follows one slider through its setters. A value is first brought into the range, and
    /// onValueChanged fires only if the result differs from the value before.
    /// </summary>
    [Fact]
    public void SliderValuesAreCleanedAndReportedOnChangeOnly()
    {
        var slider = Slider(UiFixture.Start());
        var values = new List<float>();
        slider.onValueChanged.Subscribe(values.Add);
        slider.MaxValue = 20f;
        // The value was 0 and is now below the minimum, so it is raised to 10; that is the first
        // entry in the list. Raising the maximum before had changed nothing.
        slider.MinValue = 10f;
        Assert.Equal(10f, slider.Value);

        slider.Value = 25f;
        slider.Value = 25f;
        slider.NormalizedValue = 0.25f;
        slider.Value = float.NaN;
        // 25 is cut to 20 and reported once, although it is set twice. A quarter of the way from
        // 10 to 20 is 12.5, and NaN falls back to the minimum.
        Assert.Equal(new[] { 10f, 20f, 12.5f, 10f }, values);

        slider.IntegersOnly = true;
        slider.Value = 13.6f;
        // 13.6 is rounded to 14, which lies (14 - 10) / 10 = 0.4 of the way.
        Assert.Equal(14f, slider.Value);
        Assert.Equal(0.4f, slider.NormalizedValue, 4);

        slider.SetValueQuietly(18f);
        Assert.Equal(18f, slider.Value);
        // The last report is still 14: the quiet setter changed the value without firing the
        // event.
        Assert.Equal(14f, values[^1]);

        // A slider with no range reads as 0 of the way, not NaN.
        slider.MaxValue = 10f;
        Assert.Equal(0f, slider.NormalizedValue);
        // The fill and handle follow the value.
        slider.MaxValue = 20f;
        // 15 is half of the way from 10 to 20, so both anchors below stand at 0.5.
        slider.Value = 15f;
        Assert.Equal(new Vector2(0.5f, 1f), slider.FillArea!.AnchorTo);
        Assert.Equal(new Vector2(0.5f, 0f), slider.HandleArea!.AnchorFrom);
    }

    [Fact]
    public void PressingAndDraggingSetTheSliderFromThePointerAtOnce()
    {
        var slider = Slider(UiFixture.Start());
        UiFixture.Frame();
        // 250 left of the centre is x 710, and (710 - 460) / 1000 gives 0.25. The press alone sets
        // the value, with no drag.
        UiFixture.Press(Centre + new Vector2(-250f, 0f));
        UiFixture.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        // No threshold for a slider: a small move already drags.
        UiFixture.Move(Centre + new Vector2(-246f, 0f));
        UiFixture.Frame();
        Assert.Equal(0.254f, slider.Value, 3);
        // Far beyond the right end of the track: the drag goes on outside the slider and the value
        // stops at 1.
        UiFixture.Move(Centre + new Vector2(900f, 0f));
        UiFixture.Frame();
        Assert.Equal(1f, slider.Value);
        UiFixture.Release(Centre + new Vector2(900f, 0f));
        UiFixture.Frame();

        // Keys move the selected slider by a tenth of its range.
        Engine.Interface.Select(slider);
        // The slider stands at 1 with a range of 1, so one key press takes it down by 0.1 to 0.9.
        Engine.Keyboard.Press(Key.Left);
        UiFixture.Frame();
        Assert.Equal(0.9f, slider.Value, 4);
    }

    // ---- drop-down ---------------------------------------------------------------------------

    private static UiDropDown DropDown(UiCanvas canvas)
    {
        // 400 by 60 around the centre, so its lower edge is 30 below the centre. The tests count
        // the rows of the open list from there.
        var root = UiFixture.Element(canvas.Transform, "drop", Vector2.Zero, new Vector2(400f, 60f));
        root.SceneObject.Attach<UiImage>();
        var drop = root.SceneObject.Attach<UiDropDown>();
        drop.CaptionLabel = UiFixture.Element(root.Transform, "caption").SceneObject.Attach<UiText>();
        var template = UiFixture.Element(root.Transform, "template");
        // Anchored to the lower edge over the full width with its pivot at the top, so the list
        // hangs down from the control.
        template.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        template.Pivot = new Vector2(0.5f, 1f);
        template.SizeOffset = new Vector2(0f, 300f);
        template.AnchorOffset = Vector2.Zero;
        template.SceneObject.Attach<UiImage>();
        var content = UiFixture.Element(template.Transform, "content");
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeOffset = Vector2.Zero;
        content.SceneObject.Attach<UiColumnLayout>().StretchChildWidth = true;
        // Makes the content as tall as the column of rows, however many choices there are.
        content.SceneObject.Attach<UiFitContent>();
        var item = UiFixture.Element(content.Transform, "item");
        // Sets the height of each row in the list, from which the taps on rows are worked out.
        item.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 50f;
        item.SceneObject.Attach<UiImage>();
        item.SceneObject.Attach<UiToggle>();
        drop.ItemLabel = UiFixture.Element(item.Transform, "label").SceneObject.Attach<UiText>();
        drop.Template = template;
        // The template only serves as a pattern and is not shown itself. Each opening makes a list
        // of its own, which is destroyed on closing.
        template.SceneObject.SetLive(false);
        drop.AddChoices(new[] { "Red", "Green", "Blue" });
        return drop;
    }

    /// <summary>
    /// Opens the list three times: to pick another row, to click beside it, and to pick the row
    /// already shown. onValueChanged tells of changed values only, while onChosen tells of each
    /// pick.
    /// </summary>
    [Fact]
    public void ADropDownOpensAListOverEverythingAndARowPicksItsOption()
    {
        var drop = DropDown(UiFixture.Start());
        var picked = new List<int>();
        drop.onValueChanged.Subscribe(picked.Add);
        var chosen = new List<int>();
        drop.onChosen.Subscribe(chosen.Add);
        UiFixture.Frame();
        Assert.Equal("Red", drop.CaptionLabel!.Text);

        UiFixture.Tap(Centre);
        Assert.True(drop.IsExpanded);
        var list = drop.OpenList!;
        // The list is a child of the canvas, not of the drop-down, and is its last child, so later
        // siblings do not cover it.
        Assert.Same(drop.GetAbove<UiCanvas>()!.Transform, list.Transform.Parent);
        Assert.Equal(list.Transform.Parent!.ChildCount - 1, list.Transform.SiblingIndex);
        var rows = list.GetAllBelow<UiText>();
        Assert.Equal(new[] { "Red", "Green", "Blue" }, rows.Select(t => t.Text));
        // The row of the current value, here the first, starts ticked.
        Assert.True(list.GetAllBelow<UiToggle>()[0].IsOn);

        // The third row lies 2 × 50 + 25 below the list's top, which is the drop-down's bottom.
        UiFixture.Tap(Centre + new Vector2(0f, -30f - 125f));
        Assert.Equal(2, drop.Value);
        Assert.Equal("Blue", drop.CaptionLabel.Text);
        Assert.Equal(new[] { 2 }, picked);
        UiFixture.Frame();
        Assert.False(drop.IsExpanded);
        Assert.True(list.IsDestroyed);

        // A click beside the open list closes it without a change.
        UiFixture.Tap(Centre);
        Assert.True(drop.IsExpanded);
        UiFixture.Tap(new Vector2(100f, 100f));
        Assert.False(drop.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);

        // Picking the row already shown changes nothing, yet it is a choice.
        UiFixture.Tap(Centre);
        UiFixture.Tap(Centre + new Vector2(0f, -30f - 125f));
        Assert.Equal(new[] { 2 }, picked);
        // Two picks in all; the click beside the list added none.
        Assert.Equal(new[] { 2, 2 }, chosen);
        UiFixture.Frame();
        Assert.False(drop.IsExpanded);

        // The new text shows in the caption once the value is set to that option.
        drop.Options[0].Text = "Crimson";
        drop.Value = 0;
        Assert.Equal("Crimson", drop.CaptionLabel.Text);
        drop.Value = 7;
        // An index past the end is cut to the last choice: 7 becomes 2.
        Assert.Equal(2, drop.Value);
    }

    // ---- scroll view -------------------------------------------------------------------------

    /// <summary>A 400×400 viewport over a 400×2000 column of 20 rows, at the screen's centre.</summary>
    private static UiScrollView Scroll(UiCanvas canvas, ScrollEdges movement = ScrollEdges.Springy)
    {
        var root = UiFixture.Element(canvas.Transform, "scroll", Vector2.Zero, new Vector2(400f, 400f));
        root.SceneObject.Attach<UiImage>();
        root.SceneObject.Attach<UiRectMask>();
        var scroll = root.SceneObject.Attach<UiScrollView>();
        // The view scrolls only up and down, so the sideways part of a drag plays no role in these
        // tests.
        scroll.Horizontal = false;
        scroll.Movement = movement;
        var content = UiFixture.Element(root.Transform, "content");
        // Pinned to the top edge with the pivot at the top, so AnchorOffset.Y is the distance
        // scrolled: 0 at the start and 2000 - 400 = 1600 at the end. ScrollY runs the other way,
        // from 1 at the top to 0 at the bottom.
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeOffset = Vector2.Zero;
        content.AnchorOffset = Vector2.Zero;
        content.SceneObject.Attach<UiColumnLayout>().StretchChildWidth = true;
        content.SceneObject.Attach<UiFitContent>();
        for (var i = 0; i < 20; i++)
        {
            var row = UiFixture.Element(content.Transform, "row" + i);
            row.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 100f;
            row.SceneObject.Attach<UiImage>();
            row.SceneObject.Attach<UiButton>();
        }
        scroll.Content = content;
        // One frame lays out the rows, so that callers find the content at its full height.
        UiFixture.Frame();
        return scroll;
    }

    [Fact]
    public void DraggingScrollsTheContentAndATapOnARowStillClicksIt()
    {
        var scroll = Scroll(UiFixture.Start());
        Assert.Equal(2000f, scroll.Content!.Height);
        Assert.Equal(1f, scroll.ScrollY, 4);

        UiFixture.Drag(Centre, Centre + new Vector2(0f, 320f), steps: 8);
        // Dragged up 320 px: the content moved up as far, less what inertia adds after release.
        Assert.True(scroll.Content.AnchorOffset.Y >= 320f, $"content at {scroll.Content.AnchorOffset}");
        // 320 of 1600 is 0.2, so ScrollY is at most 0.8 after the drag; coasting can only lower
        // it, and 0.81 leaves room for rounding.
        Assert.InRange(scroll.ScrollY, 0f, 0.81f);

        var clicked = new List<string>();
        foreach (var b in scroll.Content.SceneObject.GetAllBelow<UiButton>())
        {
            var name = b.Name;
            b.onClick.Subscribe(() => clicked.Add(name));
        }
        // Without this the content would glide on between reading the offset and the tap, and
        // another row could lie under the pointer.
        scroll.StopCoasting();
        UiFixture.Frame();
        var offset = scroll.Content.AnchorOffset.Y;
        // The row under the viewport's top edge plus 50.
        var row = (int)((offset + 50f) / 100f);
        // The viewport's top edge is 200 above the centre, so this point lies 50 below the edge.
        // With an offset of 320 that would be (320 + 50) / 100, row 3.
        UiFixture.Tap(Centre + new Vector2(0f, 150f));
        Assert.Equal(new[] { "row" + row }, clicked);
    }

    [Fact]
    public void ElasticContentStretchesPastItsEndsAndSpringsBack()
    {
        var scroll = Scroll(UiFixture.Start());
        // Pulled down 300 px at the top: it follows with resistance, so the position passes 1.
        UiFixture.Press(Centre);
        UiFixture.Frame();
        // Six steps of 50 make 300 px, with a frame after each so that the view follows the
        // pointer step by step.
        for (var i = 1; i <= 6; i++)
        {
            UiFixture.Move(Centre - new Vector2(0f, 50f * i));
            UiFixture.Frame();
        }
        var stretched = scroll.Content!.AnchorOffset.Y;
        // Negative means pulled below the top, and less than 300 shows the resistance: the content
        // lags behind the pointer.
        Assert.InRange(stretched, -299f, -1f);
        // Follows from 1 - offset / 1600: an offset of -160, for example, would read as 1.1.
        Assert.True(scroll.ScrollY > 1f, $"normalized {scroll.ScrollY}");
        UiFixture.Release(Centre - new Vector2(0f, 300f));
        // The spring works only after the release, and it gets 60 frames to bring the content to
        // rest.
        UiFixture.Frame(60);
        Assert.Equal(0f, scroll.Content.AnchorOffset.Y, 1);
        Assert.Equal(1f, scroll.ScrollY, 3);
    }

    [Fact]
    public void ClampedContentStopsAtItsEndsAndTheWheelMovesIt()
    {
        var scroll = Scroll(UiFixture.Start(), ScrollEdges.Firm);
        // Pulled down while already at the top: with firm edges the content does not follow at
        // all.
        UiFixture.Drag(Centre, Centre - new Vector2(0f, 300f));
        Assert.Equal(0f, scroll.Content!.AnchorOffset.Y, 3);

        // The wheel goes to what lies under the pointer, so the mouse is put over the view and a
        // frame is run first.
        Engine.Input.Mouse.ReportPosition(Centre);
        UiFixture.Frame();
        // A negative wheel step moves the content up, towards later rows.
        Engine.Input.Mouse.ReportWheel(new Vector2(0f, -2f));
        UiFixture.Frame();
        Assert.Equal(2f * UiScrollView.PixelsPerNotch, scroll.Content.AnchorOffset.Y, 3);
        // Far more than the content has left, so it stops at 2000 - 400 = 1600, where ScrollY is
        // 0.
        Engine.Input.Mouse.ReportWheel(new Vector2(0f, -100f));
        UiFixture.Frame();
        Assert.Equal(1600f, scroll.Content.AnchorOffset.Y, 3);
        Assert.Equal(0f, scroll.ScrollY, 3);

        scroll.ScrollY = 0.5f;
        // Setting the position from code takes effect without a frame: (1 - 0.5) × 1600 = 800.
        Assert.Equal(800f, scroll.Content.AnchorOffset.Y, 2);
    }

    [Fact]
    public void ReleasedWithSpeedTheContentGlidesOnAndSlowsDown()
    {
        var scroll = Scroll(UiFixture.Start(), ScrollEdges.Firm);
        // Spread over four steps, so the view sees 50 px of movement each time and has a speed to
        // carry on with after the release.
        UiFixture.Drag(Centre, Centre + new Vector2(0f, 200f), steps: 4);
        var atRelease = scroll.Content!.AnchorOffset.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100f, $"velocity {speed}");
        UiFixture.Frame(10);
        Assert.True(scroll.Content.AnchorOffset.Y > atRelease);
        // Checked together with the offset above: the content still moves on, but more slowly than
        // at the release.
        Assert.True(scroll.Velocity.Y < speed);
    }

    // ---- text field --------------------------------------------------------------------------

    private static UiTextField Field(UiCanvas canvas)
    {
        // 600 wide around x 960, so the text starts at x 660, which the caret test counts from.
        var root = UiFixture.Element(canvas.Transform, "field", Vector2.Zero, new Vector2(600f, 60f));
        root.SceneObject.Attach<UiImage>();
        var field = root.SceneObject.Attach<UiTextField>();
        var text = UiFixture.Element(root.Transform, "text");
        text.Stretch();
        var label = text.SceneObject.Attach<UiText>();
        label.Wrap = TextWrap.Overflow;
        // Neither the label nor the hint may take the pointer, so that a press on them reaches the
        // field itself.
        label.HitTarget = false;
        var hint = UiFixture.Element(root.Transform, "hint").SceneObject.Attach<UiText>();
        hint.Text = "Name";
        hint.HitTarget = false;
        field.TextLabel = label;
        field.Placeholder = hint;
        UiFixture.Frame();
        return field;
    }

    /// <summary>
    /// Sends the text as typed input, whichever field has the focus, and runs a frame so that the
    /// field takes it in.
    /// </summary>
    private static void Type(string text)
    {
        Engine.Input.Text.Report(text);
        UiFixture.Frame();
    }

    /// <summary>
    /// Gives the press and the release a frame each, so the key is seen going down and coming up.
    /// Two calls in a row count as two presses.
    /// </summary>
    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        UiFixture.Frame();
        Engine.Keyboard.Release(key);
        UiFixture.Frame();
    }

    /// <summary>
    /// Takes one edit from the press to Enter. onValueChanged must fire for each change of the text
    /// but not for moves of the caret or the selection, and onEditDone once at the end.
    /// </summary>
    [Fact]
    public void APressFocusesTheFieldAndTypingEditsAtTheCaret()
    {
        var field = Field(UiFixture.Start());
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.Subscribe(changes.Add);
        field.onEditDone.Subscribe(ends.Add);

        // No field has the focus yet, so this text must go nowhere.
        Type("ignored");
        Assert.Equal("", field.Text);
        UiFixture.Tap(Centre);
        Assert.True(field.IsFocused);
        Assert.True(Engine.Input.ScreenKeyboardVisible);

        Type("Hello");
        Assert.Equal("Hello", field.Text);
        Assert.False(field.Placeholder!.Enabled);
        // Two steps left from the end of "Hello" put the caret at 3, between the two letters l.
        Tap(Key.Left);
        Tap(Key.Left);
        Type("_");
        Assert.Equal("Hel_lo", field.Text);
        // Backspace takes the "_" before the caret and Delete the "l" after it, so "Hel_lo"
        // becomes "Hello" and then "Helo", with the caret still at 3.
        Tap(Key.Backspace);
        Tap(Key.Delete);
        Assert.Equal("Helo", field.Text);
        Assert.Equal(3, field.CursorIndex);

        // Shift+Home selects back to the start; typing replaces the selection.
        Engine.Keyboard.Press(Key.LeftShift);
        Tap(Key.Home);
        Engine.Keyboard.Release(Key.LeftShift);
        Assert.Equal("Hel", field.SelectedText);
        Type("J");
        Assert.Equal("Jo", field.Text);

        Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.False(Engine.Input.ScreenKeyboardVisible);
        Assert.Equal(new[] { "Jo" }, ends);
        // Replacing the selection is one change, from "Helo" to "Jo", with no step in which the
        // selected text is merely gone.
        Assert.Equal(new[] { "Hello", "Hel_lo", "Hello", "Helo", "Jo" }, changes);
    }

    [Fact]
    public void APressPutsTheCaretWhereItLandsAndAPressElsewhereEndsTheEdit()
    {
        var field = Field(UiFixture.Start());
        var ends = new List<string>();
        field.onEditDone.Subscribe(ends.Add);
        field.Text = "abcdef";
        UiFixture.Frame();
        // Fixed headless glyphs: 0.55 em of 28 px each, from the rectangle's left edge at 660.
        var advance = 0.55f * 28f;
        // Two letters end at 660 + 30.8, and one more pixel lies just inside the "c". The nearest
        // gap is the one before it, so the caret goes to 2.
        UiFixture.Tap(new Vector2(660f + advance * 2f + 1f, 540f));
        Assert.Equal(2, field.CursorIndex);
        Assert.True(field.GetBelow<UiText>() != null);

        UiFixture.Tap(new Vector2(100f, 100f));
        Assert.False(field.IsFocused);
        // The end is reported with the full text even though nothing was typed.
        Assert.Equal(new[] { "abcdef" }, ends);
    }

    /// <summary>
    /// Each row gives a type, a limit where 0 means none, the typed text and what is kept.
    /// Characters that do not fit are dropped one by one and the rest goes on: "3.1.4,1" loses its
    /// second point and the comma and gives 3.141. The minus is kept only in front, a name gets a
    /// capital after a space or hyphen but not after an apostrophe, and the limit counts
    /// characters, not bytes.
    /// </summary>
    [Theory]
    [InlineData(TextContentType.Integer, 0, "-12a3-4", "-1234")]
    [InlineData(TextContentType.Decimal, 0, "3.1.4,1", "3.141")]
    [InlineData(TextContentType.Pin, 4, "12ab3456", "1234")]
    [InlineData(TextContentType.Alphanumeric, 0, "R2-D2!", "R2D2")]
    [InlineData(TextContentType.Name, 0, "anna-lena o'neil", "Anna-Lena O'neil")]
    [InlineData(TextContentType.Email, 0, "a b@c.de", "ab@c.de")]
    [InlineData(TextContentType.Standard, 5, "Привет мир", "Приве")]
    public void TypedTextFollowsTheContentTypeAndTheLimit(TextContentType type, int limit, string typed, string expected)
    {
        var field = Field(UiFixture.Start());
        field.ContentType = type;
        field.MaxLength = limit;
        field.Focus();
        Type(typed);
        Assert.Equal(expected, field.Text);
        // Only the label is masked; Text still returns the digits, as checked above.
        if (type == TextContentType.Pin) Assert.Equal("••••", field.TextLabel!.Text);
    }

    /// <summary>
    /// Escape does two jobs: it cancels an edit and it is the back key. While a field has the focus
    /// the edit must take the whole press, down to its release, or one key press would cancel the
    /// edit and also go back.
    /// </summary>
    [Fact]
    public void EscapeEndsTheEditAsCancelledAndIsNoBackKey()
    {
        var field = Field(UiFixture.Start());
        var ends = new List<(string Text, bool Cancelled)>();
        // EditCancelled is read inside the callback, so it must already be set when the event
        // fires.
        field.onEditDone.Subscribe(t => ends.Add((t, field.EditCancelled)));
        var backSeen = 0;
        field.Focus();
        Type("hi");

        // Held over several frames: neither the press nor the release reads as the back key.
        Engine.Keyboard.Press(Key.Escape);
        UiFixture.Frame();
        backSeen += Engine.Keyboard.WentDown(Key.Escape) || Engine.Keyboard.IsHeld(Key.Escape) ? 1 : 0;
        UiFixture.Frame();
        backSeen += Engine.Keyboard.IsHeld(Key.Escape) ? 1 : 0;
        Engine.Keyboard.Release(Key.Escape);
        UiFixture.Frame();
        // The back key acts on the release, by which time the field has lost the focus; the rest
        // of the press must stay hidden all the same.
        backSeen += Engine.Keyboard.BackKeyReleased ? 1 : 0;
        Assert.False(field.IsFocused);
        Assert.Equal(0, backSeen);
        Assert.Equal([("hi", true)], ends);
        // Cancelling does not bring the old text back: what was typed stays, and only the flag
        // tells the two ends apart.
        Assert.Equal("hi", field.Text);

        // A tap within one frame is taken whole as well; the next Escape, unfocused, is the back key again.
        field.Focus();
        // Press and release come before a single frame, so the field has to take both at once.
        Engine.Keyboard.Press(Key.Escape);
        Engine.Keyboard.Release(Key.Escape);
        UiFixture.Frame();
        Assert.False(Engine.Keyboard.BackKeyReleased);
        Assert.Equal(2, ends.Count);
        Engine.Keyboard.Press(Key.Escape);
        Engine.Keyboard.Release(Key.Escape);
        UiFixture.Frame();
        Assert.True(Engine.Keyboard.BackKeyReleased);

        // Enter after a cancelled edit is a plain end again.
        field.Focus();
        Tap(Key.Enter);
        // The flag belongs to one edit: two cancelled ones came before, and this end must read as
        // not cancelled.
        Assert.Equal(("hi", false), ends[^1]);
    }
}
