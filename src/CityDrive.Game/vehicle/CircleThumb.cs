/*
 * Binds a thumb to the circle button inside its on-screen element. Creation finds the circle and
 * subscribes to its click, a refresh pushes the settings below onto it, and a completed click
 * comes back through OnInteract. Destruction undoes the subscription and drops the circle.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>A thumb whose element is a hold circle: held long enough, it interacts.</summary>
public class CircleThumb : DependedInteractiveThumb
{
    public float timeToClick = 1f;
    public float pressedScale = 1.2f;
    public UiSprite? sprite;
    public Color idleColor = Color.White;
    public Color pressedColor = new(0f, 1f, 0f, 1f);
    public SceneEvent onClick = new();

    [NotCloned] public InteractiveThumbCircleButton? interactiveCircle;
    [NotCloned] public float originButtonAlpha = 1f;

    /// <summary>
    /// Created on first use and kept for later elements; not cloned, because the delegate is bound
    /// to this instance.
    /// </summary>
    [NotCloned] private InteractiveThumbCircleButton.VoidDelegate? clickHandler;

    public override void OnThumbCreated(SceneObject thumb)
    {
        interactiveCircle = thumb.GetBelow<InteractiveThumbCircleButton>(includeInactive: true);
        if (interactiveCircle != null) interactiveCircle.onClick += clickHandler ??= OnInteract;
    }

    public override void RefreshThumb()
    {
        var c = interactiveCircle;
        if (c == null) return;
        if (c.image != null)
        {
            c.image.Sprite = sprite;
            originButtonAlpha = c.image.Color.a;
        }
        c.idleColor = idleColor;
        c.pressedColor = pressedColor;
        c.pressedScale = pressedScale;
        c.timeToClick = timeToClick;
        // The resting size comes from the inherited scale, not from a field here.
        c.idleScale = scale;
    }

    public override void SetAlpha(float alpha) => ThumbLook.Fade(interactiveCircle?.image, originButtonAlpha, alpha);

    public override void OnInteract()
    {
        // The base interaction runs first, so onClick listeners run after it.
        base.OnInteract();
        onClick.Invoke();
    }

    public override void OnThumbDestroyed()
    {
        // The element may serve another thumb next.
        if (interactiveCircle != null && clickHandler != null) interactiveCircle.onClick -= clickHandler;
        // From here RefreshThumb returns early until another element is created.
        interactiveCircle = null;
    }
}
