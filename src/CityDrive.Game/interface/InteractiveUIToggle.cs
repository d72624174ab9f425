using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// Keeps an interaction-display switch in line with the display: when another switch (or a key) shows
/// or hides it, this one follows without raising its change.
/// </summary>
public class InteractiveUIToggle : Behaviour
{
    public UiToggle? toggle;

    [NotCloned] private Action<bool>? handler;

    protected override void OnWake() => GlobalEvents.onInteractiveUIVisible += handler ??= Follow;

    protected override void OnDestroyed()
    {
        if (handler != null) GlobalEvents.onInteractiveUIVisible -= handler;
    }

    private void Follow(bool visible)
    {
        if (toggle != null && !toggle.IsDestroyed) toggle.SetOnQuietly(visible);
    }
}
