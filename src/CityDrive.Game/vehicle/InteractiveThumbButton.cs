using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The button inside a button thumb's element. The element is pooled and serves one thumb after
/// another: its button is wired once to a relay, and each thumb it serves only sets what a tap does,
/// so showing and hiding thumbs while driving makes no listener arrays.
/// </summary>
public class InteractiveThumbButton : Behaviour
{
    public UiImage? image;

    [NotCloned] private UiButton? mButton;
    [NotCloned] private UiButton? wired;
    [NotCloned] private Action? relay;
    [NotCloned] private Action? tap;

    public UiButton? button => mButton != null && !mButton.IsDestroyed ? mButton : mButton = Get<UiButton>();

    /// <summary>What a tap does now; none between thumbs.</summary>
    public Action? Tap => tap;

    /// <summary>Hands the button's taps to <paramref name="action"/> (none: to nothing).</summary>
    public void Serve(Action? action)
    {
        tap = action;
        var b = button;
        if (action == null || b == null || ReferenceEquals(b, wired)) return;
        b.onClick.Subscribe(relay ??= Relay);
        wired = b;
    }

    private void Relay() => tap?.Invoke();
}
