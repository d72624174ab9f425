/*
 * Assembles a hint card at the bottom centre of a parent and returns the SimpleTutorialUI that
 * controls it. The card is made inactive before its components are attached, and the id, clip and
 * pause flag are then stored on the hint. The card is still inactive on return, so the caller has
 * to bring it up.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds a one-time hint: a card with a picture, a title, a text and a close button bound to
/// <see cref="SimpleTutorialUI.Hide"/>, hidden until its owner shows it.
/// </summary>
public static class HintPanelBuilder
{
    public const string CloseButtonName = "Hint Close";
    public const float Width = 760f;
    public const float Height = 260f;

    public static SimpleTutorialUI Build(Transform parent, string id, string titleId, string textId, MapIconKind picture, AudioClip? showClip, bool pause)
    {
        var card = UiKit.Card(parent, "Hint " + id);
        card.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // Anchor and pivot both sit at the bottom centre, so the 60 unit offset lifts the card's
        // lower edge: it covers 60 to 320 above the parent's bottom.
        card.Pivot = new Vector2(0.5f, 0f);
        card.SizeOffset = new Vector2(Width, Height);
        card.AnchorOffset = new Vector2(0f, 60f);
        card.SceneObject.SetLive(false);
        var badge = UiKit.Image(card.Transform, "Badge", UiSprites.Circle, UiStyle.Secondary);
        badge.Rect.AtTopLeft(30f, 30f, 110f, 110f);
        UiKit.Image(badge.Transform, "Picture", MapIcons.Get(picture, 72f), UiStyle.Text).Rect.Centered(72f, 72f);
        // The text column starts 30 units right of the badge (30 + 110 + 30 = 170) and is 560
        // wide, ending 30 short of the card's edge.
        Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), titleId)
            .Rect.AtTopLeft(170f, 26f, Width - 200f, 44f);
        var text = Localized(UiKit.Label(card.Transform, "Text", "", UiStyle.BodySize, UiStyle.TextDim), textId);
        text.Alignment = UiAlign.TopLeft;
        text.Rect.AtTopLeft(170f, 80f, Width - 200f, 110f);

        var group = card.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.2f;
        group.useScale = true;
        group.minScale = 0.94f;
        var hint = card.SceneObject.Attach<SimpleTutorialUI>();
        hint.id = id;
        hint.showClip = showClip;
        hint.pause = pause;

        var close = UiKit.Button(card.Transform, CloseButtonName, "");
        Localized(close.SceneObject.GetBelow<UiText>(includeInactive: true)!, "tutorial_got_it");
        // Placed back from the card's far corner: x runs from 510 to 730, in line with the text
        // column's right edge.
        close.Get<UiRect>()!.AtTopLeft(Width - 250f, Height - 86f, 220f, 64f);
        // The target is bound by method name; nameof makes a rename of Hide fail at compile time
        // rather than leave a stale string.
        close.onClick.AddTarget(hint, nameof(SimpleTutorialUI.Hide));
        return hint;
    }

    private static UiText Localized(UiText label, string id) => scenes.LaunchSceneCanvas.Localized(label, id);
}
