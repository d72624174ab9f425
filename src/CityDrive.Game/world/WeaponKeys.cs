using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.world;

/// <summary>
/// The desktop's hand on the weapon block: F presses and releases the fire button as a finger would
/// (a tap fires, a hold opens the menu); while the menu is open, 0 puts the finger on the unarmed entry
/// and 1-9 on the catalogue's entries, the entry left behind getting its exit.
/// </summary>
public sealed class WeaponKeys : Behaviour
{
    public const Key FireKey = Key.F;

    public WeaponUI? ui;

    /// <summary>The name of the fire button's object, which the key presses.</summary>
    public string fireButtonName = "";

    [NotCloned] private WeaponButton? fingered;

    protected override void OnEnabled()
    {
        if (fireButtonName.Length > 0) Engine.Interface.BindKey(FireKey, fireButtonName);
    }

    protected override void OnDisabled()
    {
        if (Engine.Interface.KeyBindings.TryGetValue(FireKey, out var name) && name == fireButtonName) Engine.Interface.UnbindKey(FireKey);
        fingered = null;
    }

    protected override void OnFrame()
    {
        if (ui == null || ui.IsDestroyed) return;
        if (!ui.weaponMenuShown)
        {
            fingered = null;
            return;
        }
        var keys = Engine.Keyboard;
        for (var d = 0; d <= 9; d++)
        {
            if (!keys.WentDown(Key.Digit0 + d)) continue;
            Finger(d);
            return;
        }
    }

    /// <summary>Puts the finger on menu entry <paramref name="index"/> (0: unarmed), as a pointer sliding onto it.</summary>
    public void Finger(int index)
    {
        var buttons = ui?.buttons;
        if (buttons == null) return;
        var next = index >= 0 && index < buttons.Count ? buttons[index] : null;
        if (next != null && (next.IsDestroyed || !next.IsRunning)) next = null;
        if (next == fingered) return;
        // Switched-off entries (locked or hidden) take no pointer events, as under a finger.
        if (fingered is { IsDestroyed: false, IsRunning: true }) fingered.OnPointerExit(null!);
        fingered = next;
        next?.OnPointerEnter(null!);
    }
}
