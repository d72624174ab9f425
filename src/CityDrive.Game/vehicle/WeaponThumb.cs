using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A weapon lying on a table: a tap takes it up into the hand, a tap with it in hand puts it back. A
/// different weapon already in hand leaves the lying one where it is.
/// </summary>
public class WeaponThumb : ButtonThumb
{
    /// <summary>The weapon lying in the world.</summary>
    public Weapon? weapon;

    [NotCloned] public WeaponHolder? weaponHolder;

    public bool IsWeaponPickedUp => weapon == null || !weapon.IsRunning;

    protected override void OnWake()
    {
        base.OnWake();
        weaponHolder = SceneObject.FindFirst<WeaponHolder>();
    }

    public override void OnInteract()
    {
        base.OnInteract();
        if (weapon == null || weapon.IsDestroyed) return;
        weaponHolder ??= SceneObject.FindFirst<WeaponHolder>();
        var holder = weaponHolder;
        if (holder == null || holder.IsDestroyed) return;
        if (!IsWeaponPickedUp && holder.IsWeaponShown) return;
        var manager = WeaponManager.Instance;
        if (holder.IsWeaponShown)
        {
            // Put back through the manager when there is one, so the display shows the empty hand.
            if (manager != null) manager.OnWeaponSelected(null);
            else holder.HideWeapon();
        }
        else if (manager != null && manager.weaponsConfig?.Find(weapon.id) != null)
        {
            // An empty slot has nothing to show: the table's weapon goes into the hand as a fresh copy.
            manager.OnWeaponSelected(weapon.id);
        }
        else
        {
            holder.ShowWeapon();
        }
        weapon.SceneObject.SetLive(!holder.IsWeaponShown);
    }
}
