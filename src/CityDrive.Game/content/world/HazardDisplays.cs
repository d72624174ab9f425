/*
 * Builds the world's panels as UI trees in code and hands back the component that drives them. The
 * builders share no state: a call creates its objects under the transform it is given, attaches
 * the component and fills in its references, so calling twice makes two panels. What is live on
 * return differs: the countdown's host is on, the drowned panel and the pickup popup are off, and
 * the counter and the timer have a live host over cards that are switched separately. Fixed texts
 * start empty and are bound to a string id by LaunchSceneCanvas.Localized.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.world;

/// <summary>
/// The world's panels: the drowning countdown (one in each display), the drowned panel with "Try
/// again", the pickup popup, the range's counter and a timed pickup's countdown.
/// </summary>
public static class HazardDisplays
{
    public const string CanvasName = "World Canvas";

    /// <summary>Over the displays and the thumbs (20), under the hints (35) and the full map (45).</summary>
    public const int SortingOrder = 25;

    /// <summary>The range counter card's height in canvas units.</summary>
    public const float CounterHeight = 84f;

    /// <summary>
    /// Opaque light blue (red 0x4A, green 0xA8, blue 0xFF), used for the air gauge.
    /// </summary>
    public static readonly Color Danger = Color.FromRgba32(0x4AA8FFFF);

    /// <summary>The countdown panel near the top of <paramref name="display"/>, hidden until the player drowns.</summary>
    public static DrowningUI Countdown(Transform display)
    {
        var host = UiKit.Element("Drowning", display).Fill();
        // Off while it is put together, so DrowningUI is not running before its panel, gauge and
        // label are set. Switching it back on must stay after those assignments.
        host.SceneObject.SetLive(false);
        var card = UiKit.Card(host.Transform, "Drowning Card", UiStyle.Panel).Centered(560f, 150f, 0f, 330f);
        var panel = Panel(card.SceneObject);
        var gauge = UiKit.Gauge(card.Transform, "Air", Danger);
        // The gauge handed back is an inner image; its parent, the ring, is what gets placed: 120
        // high in the 150 high card, with 15 above and below. The seconds hang on the ring too, so
        // they sit in its middle.
        var ring = gauge.Transform.Parent!;
        ring.SceneObject.Get<UiRect>()!.AtTopLeft(24f, 15f, 120f, 120f);
        var seconds = UiKit.Label(ring, "Seconds", "5.0", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Center, bold: true);
        seconds.Rect.Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), "drowning_title")
            .Rect.AtTopLeft(170f, 28f, 370f, 44f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Text", "", UiStyle.SmallSize, UiStyle.TextDim), "drowning_text")
            .Rect.AtTopLeft(170f, 78f, 370f, 50f);
        var ui = host.SceneObject.Attach<DrowningUI>();
        // The group sits on the card, one level below this component, so the card can be shown or
        // hidden without switching off the object DrowningUI runs on.
        ui.ui = panel;
        ui.drowningImage = gauge;
        ui.timerText = seconds;
        host.SceneObject.SetLive(true);
        return ui;
    }

    /// <summary>The drowned panel in the middle of <paramref name="root"/>: a title, a line and "Try again".</summary>
    public static GUIGroup DrownedPanel(Transform root, DrownedRestart restart)
    {
        var host = UiKit.Element("Drowned", root).Fill();
        // Made before the card so that it lies beneath it, and set to take pointer hits, so clicks
        // beside the card do not reach what is behind.
        UiKit.Image(host.Transform, "Veil", null, new Color(0.02f, 0.06f, 0.14f, 0.55f), hit: true).Rect.Fill();
        var card = UiKit.Card(host.Transform, "Drowned Card").Centered(620f, 300f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true), "drowned_title")
            .Rect.AtTopLeft(20f, 34f, 580f, 60f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Text", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center), "drowned_text")
            .Rect.AtTopLeft(20f, 110f, 580f, 60f);
        var again = UiKit.Button(card.Transform, "Try Again", "");
        again.SceneObject.Get<UiRect>()!.AtTopLeft(170f, 200f, 280f, 70f);
        // The caption is reached through the child named "Label" that UiKit.Button makes; under
        // another name this line would fail with a null reference.
        LaunchSceneCanvas.Localized(again.SceneObject.Transform.FindChild("Label")!.SceneObject.Get<UiText>()!, "drowned_try_again");
        // Bound by method name: nameof keeps the string in step when TryAgain is renamed.
        again.onClick.AddTarget(restart, nameof(DrownedRestart.TryAgain));
        var panel = Panel(host.SceneObject);
        // The whole host goes off, veil included, so nothing is covered or blocked until the panel
        // is shown.
        host.SceneObject.SetLive(false);
        return panel;
    }

    /// <summary>A short popup near the top: something was picked up.</summary>
    public static TimedPopup PickupPopup(Transform root)
    {
        var card = UiKit.Card(root, "Pickup Popup", UiStyle.Panel).Centered(460f, 90f, 0f, 420f);
        // Switched off before TimedPopup is attached and left off, so building the popup does not
        // show it.
        card.SceneObject.SetLive(false);
        UiKit.Image(card.Transform, "Accent", UiSprites.Circle, UiStyle.Good).Rect.AtTopLeft(24f, 27f, 36f, 36f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Text", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Left, bold: true), "pickup_collected")
            .Rect.AtTopLeft(80f, 22f, 360f, 46f);
        card.SceneObject.Attach<UiGroup>();
        var popup = card.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = 2.5f;
        popup.useScale = true;
        popup.minScale = 0.85f;
        return popup;
    }

    /// <summary>The range's progress, "3 / 8", shown a few seconds after each target.</summary>
    public static WorldPickupCounterUI Counter(Transform display, WorldPickupItemCounter counter, Vector2 anchor, Vector2 offset)
    {
        var host = UiKit.Element("Range Counter", display);
        // One value serves as both anchors and as pivot, so the size is absolute and the offset
        // runs from a corner of the display to the same corner of the card. With anchor (1, 1) and
        // offset (-20, -20) the card's top right corner is 20 units in from the display's.
        host.SetAnchors(anchor, anchor);
        host.Pivot = anchor;
        host.SizeOffset = new Vector2(300f, CounterHeight);
        host.AnchorOffset = offset;
        var card = UiKit.Card(host.Transform, "Counter Card", UiStyle.Panel).Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.SmallSize, UiStyle.TextDim), "range_targets").Rect.AtTopLeft(22f, 12f, 260f, 28f);
        var count = UiKit.Label(card.Transform, "Count", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true);
        // The count's row ends at 38 + 40 = 78, inside the CounterHeight of 84; a taller row needs
        // a taller card.
        count.Rect.AtTopLeft(22f, 38f, 260f, 40f);
        card.SceneObject.Attach<UiGroup>();
        card.SceneObject.SetLive(false);
        var popup = card.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = 4f;
        // On the host, which stays live, and not on the card, which is off between popups.
        var ui = host.SceneObject.Attach<WorldPickupCounterUI>();
        ui.counter = counter;
        ui.ui = popup;
        ui.countText = count;
        return ui;
    }

    /// <summary>A timed pickup's state: "available" while it is out, the time left while it is away.</summary>
    public static WorldPickupTimer Timer(Transform display, WorldPickupStatic pickup, string titleId, Vector2 anchor, Vector2 offset)
    {
        var host = UiKit.Element("Pickup Timer", display);
        host.SetAnchors(anchor, anchor);
        host.Pivot = anchor;
        host.SizeOffset = new Vector2(300f, 76f);
        host.AnchorOffset = offset;
        var remaining = UiKit.Card(host.Transform, "Remaining", UiStyle.Panel).Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(remaining.Transform, "Title", "", UiStyle.SmallSize, UiStyle.TextDim), titleId).Rect.AtTopLeft(22f, 10f, 260f, 28f);
        var time = UiKit.Label(remaining.Transform, "Time", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Left, bold: true);
        time.Rect.AtTopLeft(22f, 36f, 260f, 34f);
        // Fills the same host as "Remaining", so the two cards lie exactly on top of each other
        // and just one should be live at a time. Both carry the title for that reason.
        var available = UiKit.Card(host.Transform, "Available", UiStyle.Panel).Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(available.Transform, "Title", "", UiStyle.SmallSize, UiStyle.TextDim), titleId).Rect.AtTopLeft(22f, 10f, 260f, 28f);
        LaunchSceneCanvas.Localized(UiKit.Label(available.Transform, "Text", "", UiStyle.BodySize, UiStyle.Good, UiAlign.Left, bold: true), "pickup_available").Rect.AtTopLeft(22f, 36f, 260f, 34f);
        var timer = host.SceneObject.Attach<WorldPickupTimer>();
        timer.worldPickup = pickup;
        // Both panels at full alpha by design: the timer switches their objects, it does not fade them.
        timer.remaining = Panel(remaining.SceneObject, fade: false);
        timer.available = Panel(available.SceneObject, fade: false);
        timer.timeRemainigText = time;
        // The timer starts in the "available" state.
        remaining.SceneObject.SetLive(false);
        return timer;
    }

    /// <summary>
    /// Makes an object a switchable panel. The UiGroup goes on first, so it is already there when
    /// GUIGroup is attached.
    /// </summary>
    private static GUIGroup Panel(SceneObject o, bool fade = true)
    {
        o.Attach<UiGroup>();
        var g = o.Attach<GUIGroup>();
        g.fade = fade;
        return g;
    }
}
