using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;

namespace CityDrive.Game.world;

/// <summary>
/// A weapon lying in the city: using it puts the weapon in the player's hand and, when it unlocks, keeps
/// the weapon for good (saved at once) and takes the pickup away; a rack that does not unlock stays and
/// equips its weapon at every use.
/// </summary>
public partial class WeaponPickup : InteractiveObject
{
    public string weaponId = "";
    public bool unlockAtPickup = true;

    public static event WeaponDelegate? onWeaponPickedUp;

    public WeaponState? weapon { get; private set; }

    protected override void OnFirstFrame()
    {
        weapon = WeaponManager.Instance?.weaponsConfig?.Find(weaponId);
        if (unlockAtPickup && weapon is { Available: true }) SceneObject.SetLive(false);
    }

    protected override void StartInteraction()
    {
        base.StartInteraction();
        var entry = weapon;
        if (entry == null) return;
        if (unlockAtPickup)
        {
            entry.Available = true;
            GameSaveManager.Save(false);
            SceneObject.SetLive(false);
        }
        var manager = WeaponManager.Instance;
        manager?.ui?.RefreshWeaponButtons();
        manager?.OnWeaponSelected(weaponId);
        onWeaponPickedUp?.Invoke(entry);
    }

    /// <summary>Forgets every listener (tests start afresh).</summary>
    public static void RemoveAllHandlers() => onWeaponPickedUp = null;
}
