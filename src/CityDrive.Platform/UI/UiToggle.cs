using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// An on/off control: a click flips it; <see cref="onValueChanged"/> is raised on each change only.
/// Its check graphic shows while it is on. In a group, the group's rules apply (see <see cref="UiToggleGroup"/>).
/// </summary>
public sealed class UiToggle : UiSelectable, IPointerClickReceiver
{
    private bool isOn;
    private UiToggleGroup? group;
    [NotCloned] private float shown = -1f;

    /// <summary>Raised with the new value on each change.</summary>
    public SceneEvent<bool> onValueChanged = new();

    /// <summary>The check mark, shown while on.</summary>
    public UiGraphic? Graphic { get; set; }

    /// <summary>Real seconds the check mark takes to appear or go.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public UiToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsRunning)
            {
                group.Register(this);
                if (isOn && group.IsRunning) group.SwitchOthersOff(this, true);
            }
        }
    }

    /// <summary>Sets the value without raising the change (the group's rules still apply).</summary>
    public void SetOnQuietly(bool value) => Set(value, false);

    /// <summary>Raises the change event with the current value, changed or not.</summary>
    public void RaiseValueChanged() => onValueChanged.Invoke(isOn);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        var g = group is { IsRunning: true } && IsRunning ? group : null;
        if (g != null)
        {
            if (value) g.SwitchOthersOff(this, notify);
            else if (!g.AllowNone && !g.AnyOtherOn(this)) return;
        }
        Apply(value, notify);
    }

    /// <summary>Changes the value with no group rule (the group switching its others off).</summary>
    internal void Apply(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (FadeDuration <= 0f || !IsRunning) ShowCheck(isOn ? 1f : 0f);
        if (notify) onValueChanged.Invoke(isOn);
    }

    public void OnPointerClick(PointerData pointer)
    {
        if (pointer.Button != Input.MouseButton.Left) return;
        Flip();
    }

    public override void Submit() => Flip();

    private void Flip()
    {
        if (!IsRunning || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        group?.Register(this);
        ShowCheck(isOn ? 1f : 0f);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        group?.Unregister(this);
    }

    internal override void Tick(float realDelta)
    {
        base.Tick(realDelta);
        var target = isOn ? 1f : 0f;
        if (shown == target) return;
        ShowCheck(FadeDuration <= 0f ? target : MathUtil.StepToward(shown, target, realDelta / FadeDuration));
    }

    private void ShowCheck(float value)
    {
        shown = value;
        if (Graphic is { IsDestroyed: false } g) g.ShownAlpha = value;
    }
}
