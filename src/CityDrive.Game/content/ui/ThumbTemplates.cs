/*
 * Builds four reusable scene object templates on demand: three kinds of thumb element and the
 * on-screen target indicator. Each property makes its template on first read under one shared lock
 * and returns the same object afterwards, so a change to a returned template is seen by all who
 * use it. The three elements start from Element, which sets size and anchoring, and Face, which
 * adds the picture; the indicator is put together separately. Every builder ends by handing the
 * parts it made to the component that drives them.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The element templates of the thumbs (button, toggle with an image check mark, hold circle) and the
/// target indicator's template, made once per run: the car templates point at them.
/// </summary>
public static class ThumbTemplates
{
    /// <summary>Side of a thumb's element, canvas units.</summary>
    public const float ElementSize = 96f;

    /// <summary>Side of an indicator, canvas units.</summary>
    public const float IndicatorSize = 72f;

    /// <summary>
    /// One lock guards all four fields, so two threads asking at the same time get one template
    /// instead of building two.
    /// </summary>
    private static readonly object Gate = new();
    private static SceneObject? button, toggle, circle, indicator;

    public static SceneObject Button { get { lock (Gate) return button ??= ButtonElement(); } }

    public static SceneObject Toggle { get { lock (Gate) return toggle ??= ToggleElement(); } }

    public static SceneObject Circle { get { lock (Gate) return circle ??= CircleElement(); } }

    public static SceneObject Indicator { get { lock (Gate) return indicator ??= IndicatorTemplate(); } }

    private static UiRect Element(string name)
    {
        var o = SceneObject.CreateTemplate(name);
        var rect = o.Attach<UiRect>();
        // Both anchors are in the parent's lower left corner and the pivot is in the middle, so
        // the offset from that corner is where the element's centre goes.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeOffset = new Vector2(ElementSize);
        return rect;
    }

    /// <summary>
    /// Adds the picture without a sprite. The caller passes the returned image on to its thumb
    /// component.
    /// </summary>
    private static UiImage Face(SceneObject o)
    {
        var image = o.Attach<UiImage>();
        image.Color = Color.White;
        image.HitTarget = true;
        image.KeepAspect = true;
        return image;
    }

    private static SceneObject ButtonElement()
    {
        var rect = Element("InteractiveThumbButton");
        var image = Face(rect.SceneObject);
        var button = rect.SceneObject.Attach<UiButton>();
        button.TintTarget = image;
        rect.SceneObject.Attach<InteractiveThumbButton>().image = image;
        return rect.SceneObject;
    }

    private static SceneObject ToggleElement()
    {
        var rect = Element("InteractiveThumbToggle");
        var image = Face(rect.SceneObject);
        var toggle = rect.SceneObject.Attach<UiToggle>();
        // Also made without a sprite. It fills the face and keeps its aspect as the face does, so
        // pictures of equal proportions lie exactly over each other.
        var mark = UiKit.Image(rect.Transform, "Checkmark", null, Color.White);
        mark.Rect.Fill();
        mark.KeepAspect = true;
        toggle.Graphic = mark;
        toggle.TintTarget = image;
        // No fade, so the mark changes at once with the toggle's state.
        toggle.FadeDuration = 0f;
        rect.SceneObject.Attach<InteractiveThumbToggle>().image = image;
        return rect.SceneObject;
    }

    private static SceneObject CircleElement()
    {
        var rect = Element("InteractiveThumbCircleButton");
        var image = Face(rect.SceneObject);
        // The white disc is tinted a translucent green. It is added after the face and lies over
        // it. The first read of this sprite builds the whole ThumbIcons table.
        var fill = UiKit.Image(rect.Transform, "Fill", ThumbIcons.Fill, new Color(0.24f, 0.86f, 0.52f, 0.55f));
        fill.Rect.Fill();
        // Must come after UiKit.Image, which sets the kind from the sprite. The circle starts
        // empty.
        fill.Kind = ImageKind.Filled;
        fill.FillShape = FillShape.FullTurn;
        fill.FillFraction = 0f;
        var circle = rect.SceneObject.Attach<InteractiveThumbCircleButton>();
        circle.image = image;
        circle.fillImage = fill;
        return rect.SceneObject;
    }

    private static SceneObject IndicatorTemplate()
    {
        var o = SceneObject.CreateTemplate("Target Indicator");
        var rect = o.Attach<UiRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeOffset = new Vector2(IndicatorSize);
        var icon = UiKit.Image(o.Transform, "Icon", UiSprites.Circle, Color.White);
        // Margins of 14 leave the icon 44 of the 72 units.
        icon.Rect.Fill(14f, 14f, 14f, 14f);
        icon.HitTarget = false;
        // A holder as large as the indicator. The picture inside sits 44.64 to the right of the
        // middle, so turning the holder carries it round the icon at that distance.
        var arrow = UiKit.Element("Arrow", o.Transform).Fill();
        var arrowImage = UiKit.Image(arrow.Transform, "Arrow Image", DrivingIcons.Arrow, Color.White);
        arrowImage.Rect.Centered(34f, 34f, IndicatorSize * 0.62f, 0f);
        arrowImage.HitTarget = false;
        var label = UiKit.Label(o.Transform, "Label", "", UiStyle.SmallSize, Color.White, UiAlign.Center, bold: true);
        // The indicator's lower edge is 36 below its centre. The name is centred at 54 below and
        // the distance at 82 below, so both lie outside the square.
        label.Rect.Centered(320f, 32f, 0f, -IndicatorSize * 0.5f - 18f);
        var distance = UiKit.Label(o.Transform, "Distance", "", UiStyle.SmallSize, Color.White, UiAlign.Center);
        distance.Rect.Centered(200f, 28f, 0f, -IndicatorSize * 0.5f - 46f);
        var indicator = o.Attach<CameraTargetV2>();
        // The component works on these references, so a part added above has no effect on it until
        // it is assigned here.
        indicator.image = icon;
        indicator.arrow = arrow;
        indicator.arrowImage = arrowImage;
        indicator.text = label;
        indicator.distance = distance;
        indicator.arrowAngleOffset = 90f;
        return o;
    }
}
