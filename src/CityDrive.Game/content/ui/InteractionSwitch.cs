using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>The hand switch of the walking and driving displays: shows or hides the interaction display; off at start.</summary>
public static class InteractionSwitch
{
    public const string ObjectName = "Interaction Switch";

    /// <summary>A round switch of <paramref name="size"/> placed by its corner at <paramref name="anchor"/> of <paramref name="root"/>, <paramref name="offset"/> away.</summary>
    public static UiToggle Build(Transform root, Vector2 anchor, Vector2 offset, float size)
    {
        var rect = UiKit.Element(ObjectName, root);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.SizeOffset = new Vector2(size);
        rect.AnchorOffset = offset;
        var face = rect.SceneObject.Attach<UiImage>();
        face.Sprite = UiSprites.Circle;
        face.Color = new Color(0.10f, 0.13f, 0.19f, 0.72f);
        var lit = UiKit.Image(rect.Transform, "On", UiSprites.Circle, UiStyle.Accent);
        lit.Rect.Fill();
        lit.HitTarget = false;
        UiKit.Image(rect.Transform, "Border", UiSprites.Ring, new Color(1f, 1f, 1f, 0.16f)).Rect.Fill();
        var hand = UiKit.Image(rect.Transform, "Hand", ThumbIcons.Hand, UiStyle.Text);
        hand.Rect.Fill(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        hand.HitTarget = false;
        var toggle = rect.SceneObject.Attach<UiToggle>();
        toggle.Graphic = lit;
        toggle.TintTarget = face;
        toggle.Colors = UiStyle.Controls;
        toggle.SetOnQuietly(false);
        toggle.onValueChanged.AddTarget(rect.SceneObject.Attach<GlobalEventsBehaviour>(), nameof(GlobalEventsBehaviour.SetInteractiveUIVisible));
        rect.SceneObject.Attach<InteractiveUIToggle>().toggle = toggle;
        return toggle;
    }
}
