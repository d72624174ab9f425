using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Keeps at most one of its toggles on. Switching one on switches the others off first (each raising
/// its change), then raises the new one's. Without <see cref="AllowNone"/> the toggle that is on
/// cannot be switched off (the request is ignored, no event), and when none is on as the group starts,
/// the first one is switched on.
/// </summary>
public sealed class UiToggleGroup : UiBehaviour
{
    [NotCloned] private readonly List<UiToggle> toggles = new();

    public bool AllowNone { get; set; }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<UiToggle> Toggles => toggles;

    internal void Register(UiToggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(UiToggle toggle) => toggles.Remove(toggle);

    public bool AnyOn()
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i].IsOn) return true;
        return false;
    }

    internal bool AnyOtherOn(UiToggle toggle)
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i] != toggle && toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or none.</summary>
    public UiToggle? FirstOn()
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i].IsOn) return toggles[i];
        return null;
    }

    internal void SwitchOthersOff(UiToggle toggle, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var other = toggles[i];
            if (other != toggle && other.IsOn) other.Apply(false, notify);
        }
    }

    /// <summary>Switches every toggle off, each raising its change when <paramref name="notify"/>; only where switching off is allowed.</summary>
    public void TurnAllOff(bool notify = true)
    {
        if (!AllowNone) return;
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i].IsOn) toggles[i].Apply(false, notify);
    }

    protected override void OnEnabled() => EnsureValidState();

    protected override void OnFirstFrame() => EnsureValidState();

    /// <summary>One toggle on when switch-off is not allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowNone && !AnyOn() && toggles.Count > 0) toggles[0].IsOn = true;
        var first = FirstOn();
        if (first == null) return;
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i] != first && toggles[i].IsOn) toggles[i].Apply(false, true);
    }
}
