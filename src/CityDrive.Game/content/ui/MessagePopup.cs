using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>The scene's message popup: a card with a title and a message that shows itself for a while.</summary>
public static class MessagePopup
{
    /// <summary>The popup card centred near the top of <paramref name="root"/>, hidden until a message comes.</summary>
    public static UIPopup Build(Transform root)
    {
        var host = UiKit.Element("Popup", root).Fill();
        var popupCard = UiKit.Card(host.Transform, "Popup Card", UiStyle.Row).Centered(760f, 150f, 0f, 400f);
        popupCard.SceneObject.Attach<UiGroup>();
        var timed = popupCard.SceneObject.Attach<TimedPopup>();
        timed.autoShow = true;
        timed.useScale = true;
        timed.minScale = 0.85f;
        var accent = UiKit.Image(popupCard.Transform, "Accent", UiSprites.RoundedSmall, UiStyle.Accent);
        accent.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        accent.Rect.Pivot = new Vector2(0f, 0.5f);
        accent.Rect.SizeOffset = new Vector2(10f, -36f);
        accent.Rect.AnchorOffset = new Vector2(22f, 0f);
        var title = UiKit.Label(popupCard.Transform, "Title", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true);
        title.Rect.AtTopLeft(52f, 22f, 680f, 44f);
        var message = UiKit.Label(popupCard.Transform, "Message", "", UiStyle.SmallSize, UiStyle.TextDim);
        message.Rect.AtTopLeft(52f, 70f, 680f, 60f);
        var popup = host.SceneObject.Attach<UIPopup>();
        popup.popupTransform = popupCard;
        popup.title = title;
        popup.message = message;
        return popup;
    }
}
