using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The toggle inside a toggle thumb's element; its check mark is an image. Like the button's, the
/// pooled element's toggle is wired once to a relay and each thumb it serves only sets where its
/// changes go.
/// </summary>
public class InteractiveThumbToggle : Behaviour
{
    /// <summary>The toggle's background.</summary>
    public UiImage? image;

    [NotCloned] private UiToggle? mToggle;
    [NotCloned] private UiToggle? wired;
    [NotCloned] private Action<bool>? relay;
    [NotCloned] private Action<bool>? change;

    public UiToggle? toggle => mToggle != null && !mToggle.IsDestroyed ? mToggle : mToggle = Get<UiToggle>();

    /// <summary>Where the toggle's changes go now; none between thumbs.</summary>
    public Action<bool>? Change => change;

    /// <summary>Hands the toggle's changes to <paramref name="action"/> (none: to nothing).</summary>
    public void Serve(Action<bool>? action)
    {
        change = action;
        var t = toggle;
        if (action == null || t == null || ReferenceEquals(t, wired)) return;
        t.onValueChanged.Subscribe(relay ??= Relay);
        wired = t;
    }

    private void Relay(bool on) => change?.Invoke(on);
}
