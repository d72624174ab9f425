/*
 * Supplies the building blocks of the interface as static methods that create scene objects,
 * attach platform components and wire them together. Nearly everything starts from Element, an
 * empty rectangle under a parent; Image and Label add content to it, and the larger controls are
 * composed of these. The new control's outer rectangle is left unplaced, so the caller positions
 * it with AtTopLeft, Fill or Centered, which return the rectangle for chaining. Within a control,
 * children made later are drawn over earlier ones, so the order of creation matters. No state is
 * kept between calls.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds the game's interface pieces in its own style: canvases, cards (rounded panels with a soft
/// shadow), labels, buttons, check boxes, segmented toggles, sliders, drop-downs, scroll lists, text
/// fields, the colour picker and ring gauges. Positions are canvas units of the 1920×1080 reference.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// The canvas object gets no parent and so stands at the root; higher orders are meant for
    /// canvases that lie above others.
    /// </summary>
    public static UiCanvas Canvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.Attach<UiCanvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// Size and anchors are left at the component's defaults, so a caller that forgets to place the
    /// result gets a rectangle unrelated to its parent's size.
    /// </summary>
    public static UiRect Element(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        // Dropping the world pose keeps the local one, so the element takes on its parent's
        // position and scale.
        obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj.Attach<UiRect>();
    }

    /// <summary>Places a rectangle by its top-left corner, measured from its parent's top-left corner (y down).</summary>
    public static UiRect AtTopLeft(this UiRect rect, float x, float y, float width, float height)
    {
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        // Both anchors share one point, so this offset is the full size. Vertical offsets point up
        // in this system, which is why a y of 30 becomes −30.
        rect.SizeOffset = new Vector2(width, height);
        rect.AnchorOffset = new Vector2(x, -y);
        return rect;
    }

    /// <summary>Fills the parent, leaving margins (left, bottom, right, top).</summary>
    public static UiRect Fill(this UiRect rect, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        // Anchors in opposite corners make the rectangle follow its parent's size. The offsets are
        // then only margins, and negative ones reach beyond the parent, as the card's shadow does.
        // Unlike the other two placing methods, this one leaves the pivot alone.
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeOffset = Vector2.Zero;
        rect.AnchorOffset = Vector2.Zero;
        rect.EdgeOffsetMin = new Vector2(left, bottom);
        // The upper right corner moves inwards for positive margins, hence the signs: a right
        // margin of 8 becomes −8.
        rect.EdgeOffsetMax = new Vector2(-right, -top);
        return rect;
    }

    /// <summary>
    /// Here x and y shift the centre from the parent's centre, with positive y going up, the
    /// opposite of AtTopLeft.
    /// </summary>
    public static UiRect Centered(this UiRect rect, float width, float height, float x = 0f, float y = 0f)
    {
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeOffset = new Vector2(width, height);
        rect.AnchorOffset = new Vector2(x, y);
        return rect;
    }

    public static UiImage Image(Transform parent, string name, UiSprite? sprite, Color color, bool hit = false)
    {
        var rect = Element(name, parent);
        var image = rect.SceneObject.Attach<UiImage>();
        image.Sprite = sprite;
        // Sprites with a border are stretched in slices so that their corners keep their shape. A
        // null sprite counts as having none. Callers that need another kind, such as Gauge, must
        // set it after this call.
        image.Kind = sprite is { HasBorder: true } ? ImageKind.Sliced : ImageKind.Simple;
        image.Color = color;
        image.HitTarget = hit;
        return image;
    }

    public static UiText Label(Transform parent, string name, string text, int size = UiStyle.BodySize, Color? color = null, UiAlign align = UiAlign.Left, bool bold = false)
    {
        var rect = Element(name, parent);
        var label = rect.SceneObject.Attach<UiText>();
        label.Text = text;
        label.FontSize = size;
        // Null stands for the normal text colour, since a style colour cannot be a default
        // argument here.
        label.Color = color ?? UiStyle.Text;
        label.Alignment = align;
        label.Font = bold ? UiStyle.Bold : UiStyle.Regular;
        // Text never catches a press, so a label lying over a button or toggle does not block it.
        label.HitTarget = false;
        return label;
    }

    /// <summary>A rounded panel with a soft shadow; content goes into the returned rectangle, over the panel.</summary>
    public static UiRect Card(Transform parent, string name, Color? color = null)
    {
        var card = Element(name, parent);
        // Negative margins let the shadow stick out by 18 at the sides, 26 below and 12 above,
        // which puts its middle 7 units under the card's.
        Image(card.Transform, "Shadow", UiSprites.Shadow, UiStyle.Shadow).Rect.Fill(-18f, -26f, -18f, -12f);
        // The only part of the card that takes presses, so clicks on the panel's empty areas stop
        // here while those on the shadow do not.
        Image(card.Transform, "Body", UiSprites.Rounded, color ?? UiStyle.Panel, hit: true).Rect.Fill();
        Image(card.Transform, "Border", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        return card;
    }

    /// <summary>
    /// The background image sits on the button's own object and the label on a child. Callers that
    /// localise the text look that child up with GetBelow, so it should remain the only text below
    /// the button.
    /// </summary>
    public static UiButton Button(Transform parent, string name, string text, bool primary = true)
    {
        var rect = Element(name, parent);
        var background = rect.SceneObject.Attach<UiImage>();
        background.Sprite = UiSprites.Rounded;
        background.Kind = ImageKind.Sliced;
        background.Color = primary ? UiStyle.Accent : UiStyle.Neutral;
        var button = rect.SceneObject.Attach<UiButton>();
        // The background takes the tint of the button's states; the label is handed over
        // separately as the secondary graphic.
        button.TintTarget = background;
        button.Colors = UiStyle.Controls;
        var label = Label(rect.Transform, "Label", text, UiStyle.BodySize, primary ? UiStyle.TextOnAccent : UiStyle.Text, UiAlign.Center, bold: true);
        label.Rect.Fill(8f, 4f, 8f, 4f);
        button.SecondaryGraphic = label;
        var press = rect.SceneObject.Attach<ButtonPressAnimation>();
        // The animation gets the outer rectangle, so background and label shrink together, to 95
        // percent in width and height.
        press.button = rect;
        press.pressedScale = new Vector3(0.95f, 0.95f, 1f);
        return button;
    }

    /// <summary>A check box with its label to the right; the whole row takes the click.</summary>
    public static UiToggle CheckBox(Transform parent, string name, string text, bool on)
    {
        var row = Element(name, parent);
        // A clear image draws nothing but gives the row a surface, so that presses beside the box
        // count too.
        row.SceneObject.Attach<UiImage>().Color = Color.Clear;
        var toggle = row.SceneObject.Attach<UiToggle>();
        var box = Image(row.Transform, "Box", UiSprites.RoundedSmall, UiStyle.Field, hit: true);
        // Anchored to the middle of the left edge, so the box stays vertically centred whatever
        // height the row is given.
        box.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        box.Rect.Pivot = new Vector2(0f, 0.5f);
        box.Rect.SizeOffset = new Vector2(44f, 44f);
        box.Rect.AnchorOffset = Vector2.Zero;
        Image(box.Transform, "Frame", UiSprites.RoundedSmall, UiStyle.PanelBorder).Rect.Fill();
        Image(box.Transform, "Inner", UiSprites.RoundedSmall, UiStyle.Field).Rect.Fill(2f, 2f, 2f, 2f);
        var mark = Image(box.Transform, "Check", UiSprites.Check, UiStyle.Accent);
        mark.Rect.Fill(2f, 2f, 2f, 2f);
        toggle.TintTarget = box;
        toggle.Graphic = mark;
        toggle.Colors = UiStyle.Controls;
        // The text begins at 60, 16 units after the 44 wide box.
        Label(row.Transform, "Label", text).Rect.Fill(60f, 0f, 0f, 0f);
        // Comes last, once the mark is assigned, so the starting state has a graphic to act on.
        toggle.IsOn = on;
        return toggle;
    }

    /// <summary>One segment of a row of exclusive choices; the chosen one is filled with the accent.</summary>
    public static UiToggle Segment(Transform parent, string name, string text, UiToggleGroup group)
    {
        var rect = Element(name, parent);
        var background = rect.SceneObject.Attach<UiImage>();
        background.Sprite = UiSprites.Rounded;
        background.Kind = ImageKind.Sliced;
        background.Color = UiStyle.Neutral;
        var toggle = rect.SceneObject.Attach<UiToggle>();
        // Made between background and label: it covers the neutral colour when chosen and stays
        // beneath the text.
        var fill = Image(rect.Transform, "Chosen", UiSprites.Rounded, UiStyle.Accent);
        fill.Rect.Fill();
        Label(rect.Transform, "Label", text, UiStyle.BodySize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill();
        toggle.TintTarget = background;
        toggle.Graphic = fill;
        toggle.Colors = UiStyle.Controls;
        // Exclusive choice comes from the group alone, so all segments of one row must be given
        // the same one.
        toggle.Group = group;
        // Inactive objects are included because the segment may be built inside a hidden panel, as
        // the settings panel does.
        toggle.SecondaryGraphic = rect.SceneObject.GetBelow<UiText>(includeInactive: true);
        return toggle;
    }

    /// <summary>
    /// Track, fill and handle are separate images. The slider component gets the rectangles of the
    /// last two, and the handle carries the tint.
    /// </summary>
    public static UiSlider Slider(Transform parent, string name, float min, float max, float value)
    {
        var rect = Element(name, parent);
        rect.SceneObject.Attach<UiImage>().Color = Color.Clear;
        var slider = rect.SceneObject.Attach<UiSlider>();
        var track = Image(rect.Transform, "Track", UiSprites.RoundedSmall, UiStyle.Field, hit: true);
        track.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        // The anchors stretch across the width at half height, so −24 leaves 12 free at each end
        // and 14 is the full thickness.
        track.Rect.SizeOffset = new Vector2(-24f, 14f);
        var fillArea = Element("Fill Area", rect.Transform).Fill(12f, 0f, 12f, 0f);
        fillArea.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        // Narrows the area from the full height to the same strip as the track, so the accent fill
        // lies exactly over it.
        fillArea.SizeOffset = new Vector2(-24f, 14f);
        var fill = Image(fillArea.Transform, "Fill", UiSprites.RoundedSmall, UiStyle.Accent);
        fill.Rect.Fill();
        // Inset by the same 12 as the track, so the handle's travel matches the track's length and
        // not the whole element.
        var slideArea = Element("Handle Area", rect.Transform).Fill(12f, 0f, 12f, 0f);
        var handle = Image(slideArea.Transform, "Handle", UiSprites.Circle, Color.White, hit: true);
        handle.Rect.SizeOffset = new Vector2(40f, 0f);
        handle.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        // The anchors now share one x but span the height, so 40 is the handle's width while −4
        // makes it 4 units shorter than its area.
        handle.Rect.SizeOffset = new Vector2(40f, -4f);
        slider.FillArea = fill.Rect;
        slider.HandleArea = handle.Rect;
        slider.TintTarget = handle;
        slider.Colors = UiStyle.Controls;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The value follows the limits so that it is set against the new range. The quiet setter
        // is used because this is a starting value and not a player's change.
        slider.SetValueQuietly(value);
        return slider;
    }

    /// <summary>
    /// Builds two parts: the closed field with caption and arrow, and below it a hidden template of
    /// the open list. An empty option list is fine, as the settings panel fills its lists by other
    /// means.
    /// </summary>
    public static UiDropDown DropDown(Transform parent, string name, IEnumerable<string> options)
    {
        var rect = Element(name, parent);
        var background = rect.SceneObject.Attach<UiImage>();
        background.Sprite = UiSprites.RoundedSmall;
        background.Kind = ImageKind.Sliced;
        background.Color = UiStyle.Field;
        var drop = rect.SceneObject.Attach<UiDropDown>();
        drop.TintTarget = background;
        drop.Colors = UiStyle.Controls;
        Image(rect.Transform, "Frame", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        var caption = Label(rect.Transform, "Caption", "");
        // The right margin of 56 keeps the caption clear of the arrow, which takes the last 46
        // units: 32 wide and 14 from the edge.
        caption.Rect.Fill(18f, 0f, 56f, 0f);
        var arrow = Image(rect.Transform, "Arrow", UiSprites.ArrowDown, UiStyle.TextDim);
        arrow.Rect.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        arrow.Rect.Pivot = new Vector2(1f, 0.5f);
        arrow.Rect.SizeOffset = new Vector2(32f, 32f);
        arrow.Rect.AnchorOffset = new Vector2(-14f, 0f);
        drop.CaptionLabel = caption;

        var template = Element("Template", rect.Transform);
        // Anchored along the field's lower edge with the pivot at its own top, the list hangs down
        // from the field, as wide as it is, with a gap of 6.
        template.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        template.Pivot = new Vector2(0.5f, 1f);
        template.SizeOffset = new Vector2(0f, 250f);
        template.AnchorOffset = new Vector2(0f, -6f);
        var body = template.SceneObject.Attach<UiImage>();
        body.Sprite = UiSprites.RoundedSmall;
        body.Kind = ImageKind.Sliced;
        body.Color = UiStyle.Row;
        var scroll = template.SceneObject.Attach<UiScrollView>();
        scroll.Horizontal = false;
        var viewport = Element("Viewport", template.Transform).Fill(6f, 6f, 6f, 6f);
        // Clips the rows to the viewport, so a list longer than the 250 high template does not
        // spill out.
        viewport.SceneObject.Attach<UiRectMask>();
        var content = Element("Content", viewport.Transform);
        // Pinned to the viewport's top with the pivot there too, so the content grows downwards as
        // rows are added. Its height comes from the fitting component below, hence the zero size.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeOffset = Vector2.Zero;
        var column = content.SceneObject.Attach<UiColumnLayout>();
        column.Spacing = 2f;
        column.StretchChildWidth = true;
        content.SceneObject.Attach<UiFitContent>().HeightFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;

        // The pattern row of the list. With rows of 50 and a spacing of 2, the 238 high viewport
        // shows four full rows and part of a fifth.
        var item = Element("Item", content.Transform);
        // The column sums up preferred heights, so without this the row would have none of its own
        // to offer.
        item.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 50f;
        var itemBackground = item.SceneObject.Attach<UiImage>();
        itemBackground.Sprite = UiSprites.RoundedSmall;
        itemBackground.Kind = ImageKind.Sliced;
        itemBackground.Color = UiStyle.RowAlternate;
        var itemToggle = item.SceneObject.Attach<UiToggle>();
        itemToggle.TintTarget = itemBackground;
        itemToggle.Colors = UiStyle.Controls;
        var check = Image(item.Transform, "Check", UiSprites.Check, UiStyle.Accent);
        check.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        check.Rect.Pivot = new Vector2(0f, 0.5f);
        check.Rect.SizeOffset = new Vector2(32f, 32f);
        check.Rect.AnchorOffset = new Vector2(10f, 0f);
        itemToggle.Graphic = check;
        var itemLabel = Label(item.Transform, "Label", "");
        // Text starts at 52, after the check mark, which occupies 10 to 42.
        itemLabel.Rect.Fill(52f, 0f, 10f, 0f);
        drop.Template = template;
        drop.ItemLabel = itemLabel;
        // Switched off only after all parts are wired, so that the list does not show under the
        // closed field.
        template.SceneObject.SetLive(false);

        drop.AddChoices(options);
        return drop;
    }

    /// <summary>A vertical list in a rounded well; rows go into the returned content, laid out top to bottom.</summary>
    public static UiScrollView ScrollList(Transform parent, string name, out UiRect content, float spacing = 6f)
    {
        // The returned scroll view sits on this outer rectangle, which the caller places; rows
        // belong in content instead, or they would neither scroll nor be clipped.
        var rect = Element(name, parent);
        var background = rect.SceneObject.Attach<UiImage>();
        background.Sprite = UiSprites.Rounded;
        background.Kind = ImageKind.Sliced;
        background.Color = UiStyle.Field;
        var scroll = rect.SceneObject.Attach<UiScrollView>();
        scroll.Horizontal = false;
        var viewport = Element("Viewport", rect.Transform).Fill(8f, 8f, 8f, 8f);
        viewport.SceneObject.Attach<UiRectMask>();
        content = Element("Content", viewport.Transform);
        // The same top-pinned arrangement as in DropDown: new rows push the lower edge down and
        // the first stays at the top.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeOffset = Vector2.Zero;
        var column = content.SceneObject.Attach<UiColumnLayout>();
        column.Spacing = spacing;
        column.StretchChildWidth = true;
        // Keeps the content as high as its rows need, which gives the scroll view its range.
        content.SceneObject.Attach<UiFitContent>().HeightFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        return scroll;
    }

    /// <summary>
    /// Hint and typed text are two labels filling the same area, so both begin at the same spot.
    /// The field component holds references to both.
    /// </summary>
    public static UiTextField TextField(Transform parent, string name, string placeholder)
    {
        var rect = Element(name, parent);
        var background = rect.SceneObject.Attach<UiImage>();
        background.Sprite = UiSprites.RoundedSmall;
        background.Kind = ImageKind.Sliced;
        background.Color = UiStyle.Field;
        var field = rect.SceneObject.Attach<UiTextField>();
        field.TintTarget = background;
        field.Colors = UiStyle.Controls;
        field.CursorColor = UiStyle.AccentLight;
        Image(rect.Transform, "Frame", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        var area = Element("Text Area", rect.Transform).Fill(18f, 6f, 18f, 6f);
        // Together with the overflow setting of the text below, this keeps a long entry on one
        // line and cuts it off at the field's edge.
        area.SceneObject.Attach<UiRectMask>();
        var hint = Label(area.Transform, "Placeholder", placeholder, UiStyle.BodySize, UiStyle.TextDim);
        hint.Rect.Fill();
        var text = Label(area.Transform, "Text", "");
        text.Wrap = TextWrap.Overflow;
        text.Rect.Fill();
        field.TextLabel = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A hue ring around a saturation and value square, with markers.</summary>
    public static UiColorPicker ColorPicker(Transform parent, string name, float size)
    {
        var rect = Element(name, parent);
        rect.SceneObject.Attach<UiImage>().Color = Color.Clear;
        var picker = rect.SceneObject.Attach<UiColorPicker>();
        var ringRect = Element("Hue Ring", rect.Transform).Fill();
        var ring = ringRect.SceneObject.Attach<UiHueRing>();
        ring.Thickness = 0.16f;
        // Side of the square that fits in the ring's hole. For a size of 300 the hole has a radius
        // of 126 and the side is 163.8; half the diagonal is then about 116, so the corners stay
        // clear. The factor must stay below 1.414. The size argument affects only this, so the
        // caller must give the returned picker the same size.
        var side = size * 0.5f * (1f - ring.Thickness) * 1.3f;
        var squareRect = Element("Square", rect.Transform).Centered(side, side);
        var square = squareRect.SceneObject.Attach<UiColorSquare>();
        // A child of the square, so its position is relative to the area it marks; the hue marker
        // likewise belongs to the ring. The dark dot in the white disc keeps either visible on
        // light and dark colours.
        var squareMarker = Image(squareRect.Transform, "Marker", UiSprites.Circle, Color.White);
        squareMarker.Rect.SizeOffset = new Vector2(24f, 24f);
        Image(squareMarker.Transform, "Dot", UiSprites.Circle, new Color(0f, 0f, 0f, 0.6f)).Rect.Centered(12f, 12f);
        var hueMarker = Image(ringRect.Transform, "Hue Marker", UiSprites.Circle, Color.White);
        hueMarker.Rect.SizeOffset = new Vector2(30f, 30f);
        Image(hueMarker.Transform, "Dot", UiSprites.Circle, new Color(0f, 0f, 0f, 0.6f)).Rect.Centered(14f, 14f);
        picker.Square = square;
        picker.HueArea = ring;
        picker.SquareMarker = squareMarker.Rect;
        picker.HueMarker = hueMarker.Rect;
        return picker;
    }

    /// <summary>A ring gauge filled clockwise from the bottom, over a dim full ring.</summary>
    public static UiImage Gauge(Transform parent, string name, Color color)
    {
        var rect = Element(name, parent);
        // The dim ring sits on the outer object itself, so the fill, being its child, is drawn
        // over it.
        var back = rect.SceneObject.Attach<UiImage>();
        back.Sprite = UiSprites.Ring;
        back.Color = new Color(1f, 1f, 1f, 0.08f);
        back.HitTarget = false;
        var fill = Image(rect.Transform, "Fill", UiSprites.Ring, color);
        fill.Rect.Fill();
        // Replaces the kind that Image has just chosen, so it must stay after that call.
        fill.Kind = ImageKind.Filled;
        fill.FillShape = FillShape.FullTurn;
        fill.FillStart = 0;
        fill.FillsClockwise = true;
        // The inner fill is returned so that the caller can set its fraction. To place the gauge
        // as a whole, move the fill's parent, since moving the fill would part it from the dim
        // ring.
        return fill;
    }
}
