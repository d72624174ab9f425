using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The desktop's keys for the thumbs. On foot the shown element nearest the screen centre (within a
/// fifth of the screen height; of elements about as central as it, the one nearest the player) is in
/// focus, ringed and at full opacity: E taps it, or holds it while held for a hold circle. In a car E
/// opens the driver's door from inside, then takes the way out; with the body shown in one piece (seen
/// from afar, the door's thumbs are off) it gets the player out at once. I switches the interaction
/// display.
/// </summary>
public sealed class InteractionKeys : Behaviour
{
    /// <summary>Focus reaches this share of the screen height from its centre.</summary>
    public const float FOCUS_REACH = 0.2f;

    /// <summary>Elements within this share of the screen height of the most central one count as looked at alike.</summary>
    public const float SAME_LOOK = 0.06f;

    public Key useKey = Key.E;
    public Key displayKey = Key.I;

    /// <summary>The layer of the cabin's thumbs, where the driver's door is opened from inside.</summary>
    public int cabinLayer;

    /// <summary>The ring drawn round the element in focus; hidden while nothing is.</summary>
    public UiRect? focusRing;

    [NotCloned] private InteractiveThumb? focused;
    [NotCloned] private InteractiveThumbCircleButton? holding;
    [NotCloned] private bool displayVisible;
    [NotCloned] private Action<bool>? visibleHandler;

    /// <summary>The element in focus, if any.</summary>
    public InteractiveThumb? Focused => focused;

    protected override void OnEnabled() => GlobalEvents.onInteractiveUIVisible += visibleHandler ??= v => displayVisible = v;

    protected override void OnDisabled()
    {
        if (visibleHandler != null) GlobalEvents.onInteractiveUIVisible -= visibleHandler;
        SetFocus(null);
    }

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        if (holding != null && (!keys.IsHeld(useKey) || holding.IsDestroyed || !holding.IsRunning))
        {
            if (!holding.IsDestroyed) holding.Release();
            holding = null;
        }
        if (GamePause.Paused || Engine.Interface.Selected is UiTextField { IsFocused: true }) return;
        if (keys.WentDown(displayKey)) GlobalEvents.SetInteractiveUIVisible(!displayVisible);
        var controller = GameController.Instance;
        var inCar = controller != null && controller.IsPlayerInCar;
        SetFocus(inCar ? null : Nearest());
        if (!keys.WentDown(useKey)) return;
        if (inCar) GetOut(controller!);
        else if (focused != null) Use(focused);
    }

    /// <summary>Taps a thumb's element as a finger would; a hold circle is held until the key is let go.</summary>
    public void Use(InteractiveThumb thumb)
    {
        var element = thumb.thumbObject;
        if (element == null || element.IsDestroyed || !element.IsLive)
        {
            thumb.OnInteract();
            return;
        }
        if (element.GetBelow<InteractiveThumbCircleButton>() is { } circle)
        {
            circle.Press();
            holding = circle;
        }
        else if (element.GetBelow<UiToggle>() is { } toggle)
        {
            if (toggle.IsInteractable()) toggle.IsOn = !toggle.IsOn;
        }
        else if (element.GetBelow<UiButton>() is { } button)
        {
            if (button.IsInteractable()) button.Click();
        }
    }

    /// <summary>The radio's thumb of the current car, tapped when it is shown; false when it is not.</summary>
    public static bool TapRadioThumb(SceneObject? car)
    {
        var thumb = car?.GetBelow<InteractiveMusicThumb>();
        var toggle = thumb?.thumbObject is { IsDestroyed: false, IsLive: true } e ? e.GetBelow<UiToggle>() : null;
        if (toggle == null || !toggle.IsInteractable()) return false;
        toggle.IsOn = !toggle.IsOn;
        return true;
    }

    private void GetOut(GameController controller)
    {
        var car = controller.CurrentCar;
        var canvas = controller.carCanvas;
        if (car?.gameObject == null || canvas == null || !canvas.SceneObject.IsLive) return;
        var door = car.behaviour?.Get(CarPartType.DOOR_FL);
        var root = car.gameObject;
        if (door == null || !door.SceneObject.IsLive)
        {
            // The one-piece body is shown: its doors and their thumbs are not there to use.
            canvas.OnExitCarButtonPressed();
            return;
        }
        InteractiveThumb? target = null;
        foreach (var thumb in root.GetAllBelow<CarEnterThumb>())
            if (thumb.action == CarEnterThumb.Type.EXIT) target = thumb;
        if (!door.IsOpened)
        {
            foreach (var thumb in door.SceneObject.GetAllBelow<CarPartThumb>(includeInactive: true))
                if (!thumb.visibleOnOpenDepended && thumb.SceneObject.Layer == cabinLayer) target = thumb;
        }
        if (target != null) Use(target);
        else canvas.OnExitCarButtonPressed();
    }

    private InteractiveThumb? Nearest()
    {
        var canvas = InteractiveCanvas.Instance;
        if (canvas == null || canvas.objects.Count == 0) return null;
        var centre = new Vector2(AppInfo.ScreenWidth * 0.5f, AppInfo.ScreenHeight * 0.5f);
        // First the element the player looks at most directly, then, of those about as central as it,
        // the one nearest him: a thumb close at hand is not lost behind one farther off along the same look.
        var reach = FOCUS_REACH * AppInfo.ScreenHeight;
        var central = float.MaxValue;
        foreach (var (thumb, rect) in canvas.objects)
        {
            if (!Candidate(thumb, rect, centre, reach, out var d, out _)) continue;
            if (d < central) central = d;
        }
        if (central == float.MaxValue) return null;
        var tie = central + SAME_LOOK * AppInfo.ScreenHeight;
        var nearest = float.MaxValue;
        InteractiveThumb? found = null;
        foreach (var (thumb, rect) in canvas.objects)
        {
            if (!Candidate(thumb, rect, centre, reach, out var d, out var depth) || d > tie) continue;
            if (depth >= nearest) continue;
            nearest = depth;
            found = thumb;
        }
        return found;
    }

    /// <summary>A live element within reach of the screen centre: its distance from it and its depth before the camera.</summary>
    private static bool Candidate(InteractiveThumb thumb, UiRect rect, Vector2 centre, float reach, out float distance, out float depth)
    {
        distance = depth = 0f;
        if (thumb == null || thumb.IsDestroyed || rect == null || rect.IsDestroyed || !rect.SceneObject.IsLive) return false;
        var p = rect.Transform.Position;
        distance = Vector2.Distance(new Vector2(p.X, p.Y), centre);
        depth = p.Z;
        // Behind the camera the overlay parks the element above the screen; it is never in reach.
        return distance <= reach;
    }

    private void SetFocus(InteractiveThumb? thumb)
    {
        if (thumb != focused)
        {
            // The element leaving focus goes back to the overlay's alpha.
            if (focused != null && !focused.IsDestroyed && !focused.ignoreCanvasAlpha && focused.canvas != null) focused.SetAlpha(focused.canvas.interactiveUIAlpha);
            focused = thumb;
        }
        if (focused != null && !focused.ignoreCanvasAlpha) focused.SetAlpha(1f);
        if (focusRing == null || focusRing.IsDestroyed) return;
        var show = focused != null && focused.thumbObject is { IsDestroyed: false };
        if (focusRing.SceneObject.LiveSelf != show) focusRing.SceneObject.SetLive(show);
        if (show) focusRing.Transform.Position = focused!.thumbObject!.Transform.Position;
    }
}
