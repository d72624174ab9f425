using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Base of the controls: whether it can be used (its own flag and the groups above it), its state
/// under the pointer, and the tint it gives its target graphic per state, faded over real time so the
/// transition also runs while the game is paused.
/// </summary>
public abstract class UiSelectable : UiBehaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver
{
    private bool interactable = true;
    [NotCloned] private int pointersInside;
    [NotCloned] private int pointersDown;
    [NotCloned] private Color tint = Color.White;
    [NotCloned] private Color fadeFrom = Color.White;
    [NotCloned] private Color fadeTo = Color.White;
    [NotCloned] private float fadeTime;
    [NotCloned] private bool tintKnown;

    /// <summary>The control's own usable flag (groups above may still make it unusable).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && Engine.Interface.Selected == this) Engine.Interface.Select(null);
        }
    }

    /// <summary>The graphic tinted by the state (usually the control's background).</summary>
    public UiGraphic? TintTarget { get; set; }

    /// <summary>A second graphic tinted alike (a button's label, so a disabled button's text greys out too).</summary>
    public UiGraphic? SecondaryGraphic { get; set; }

    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    /// <summary>Usable now: its own flag on and no group above forbidding it.</summary>
    public bool IsInteractable() => interactable && UiGroup.AllowsInteraction(SceneObject);

    public bool IsPointerInside => pointersInside > 0;

    public bool IsPointerDown => pointersDown > 0;

    public SelectableState State
    {
        get
        {
            if (!IsInteractable()) return SelectableState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectableState.Pressed;
            if (IsPointerInside) return SelectableState.Highlighted;
            if (Engine.Interface.Selected == this) return SelectableState.Selected;
            return SelectableState.Normal;
        }
    }

    internal override bool Ticks => true;

    internal override void Tick(float realDelta)
    {
        var target = Colors.For(State) * Colors.Multiplier;
        if (!tintKnown || Colors.FadeDuration <= 0f)
        {
            tintKnown = true;
            tint = fadeFrom = fadeTo = target;
            fadeTime = Colors.FadeDuration;
        }
        else if (target != fadeTo)
        {
            fadeFrom = tint;
            fadeTo = target;
            fadeTime = 0f;
        }
        if (fadeTime < Colors.FadeDuration)
        {
            fadeTime += realDelta;
            tint = Color.Lerp(fadeFrom, fadeTo, fadeTime / Colors.FadeDuration);
        }
        else
        {
            tint = fadeTo;
        }
        if (TintTarget is { IsDestroyed: false } g) g.Tint = tint;
        if (SecondaryGraphic is { IsDestroyed: false } s) s.Tint = tint;
    }

    /// <summary>The tint the target graphic has now.</summary>
    public Color CurrentTint => tint;

    protected override void OnEnabled()
    {
        tintKnown = false;
        pointersInside = 0;
        pointersDown = 0;
    }

    protected override void OnDisabled()
    {
        pointersInside = 0;
        pointersDown = 0;
        if (Engine.Interface.Selected == this) Engine.Interface.Select(null);
        if (TintTarget is { IsDestroyed: false } g) g.Tint = Color.White;
        if (SecondaryGraphic is { IsDestroyed: false } s) s.Tint = Color.White;
    }

    public virtual void OnPointerEnter(PointerData pointer) => pointersInside++;

    public virtual void OnPointerExit(PointerData pointer) => pointersInside = Math.Max(0, pointersInside - 1);

    public virtual void OnPointerDown(PointerData pointer) => pointersDown++;

    public virtual void OnPointerUp(PointerData pointer) => pointersDown = Math.Max(0, pointersDown - 1);

    /// <summary>It became the control that takes the keys.</summary>
    internal virtual void OnSelected()
    {
    }

    /// <summary>It stopped being the control that takes the keys.</summary>
    internal virtual void OnDeselected()
    {
    }

    /// <summary>Enter on the selected control: the keyboard's way to press it.</summary>
    public virtual void Submit()
    {
    }

    /// <summary>Arrow keys on the selected control (each −1, 0 or 1; +y up).</summary>
    public virtual void Navigate(int dx, int dy)
    {
    }
}
