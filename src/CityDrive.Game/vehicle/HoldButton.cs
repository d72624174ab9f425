using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A button that acts while it is held (the horn, looking back): raises <see cref="onHeldChanged"/>
/// with true when the first finger or key takes it and with false when the last one lets go, or when
/// it is hidden or switched off while held.
/// </summary>
public sealed class HoldButton : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    public SceneEvent<bool> onHeldChanged = new();

    [NotCloned] private int pointer = -1;
    [NotCloned] private bool keyHeld;
    [NotCloned] private bool held;

    public bool IsHeld => held;

    /// <summary>Held by a key or a pad button, alongside any finger. Ignored while hidden or switched off.</summary>
    public bool KeyHeld
    {
        get => keyHeld;
        set
        {
            keyHeld = value && IsRunning;
            Refresh();
        }
    }

    public void OnPointerDown(PointerData data)
    {
        if (pointer >= 0 || !IsRunning) return;
        pointer = data.PointerId;
        Refresh();
    }

    public void OnPointerUp(PointerData data)
    {
        if (data.PointerId != pointer) return;
        pointer = -1;
        Refresh();
    }

    protected override void OnDisabled()
    {
        pointer = -1;
        keyHeld = false;
        Refresh();
    }

    private void Refresh()
    {
        var now = pointer >= 0 || keyHeld;
        if (now == held) return;
        held = now;
        onHeldChanged.Invoke(now);
    }
}
