using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// The scene's weapon service: makes a catalogue entry the held weapon by taking an instance of its
/// template from the pool into the hand slot, and tells the display which weapon is in hand.
/// </summary>
public partial class WeaponManager : Behaviour
{
    public WeaponsConfig? weaponsConfig;
    public WeaponHolder? weaponHolder;
    public WeaponUI? ui;

    private static WeaponManager? instance;

    /// <summary>The scene's manager; none once its scene is gone.</summary>
    public static WeaponManager? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>The last selected catalogue entry, kept across scenes; none after an empty selection.</summary>
    public static WeaponState? CurrentWeapon { get; private set; }

    public static event WeaponDelegate? onWeaponChanged;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Takes the catalogue entry <paramref name="id"/> in hand, a fresh instance even when it is the one
    /// held; none, or an id the catalogue lacks, empties the hand. Then tells who listens.
    /// </summary>
    public virtual void OnWeaponSelected(string? id)
    {
        CurrentWeapon = weaponsConfig?.Find(id);
        if (weaponHolder != null && !weaponHolder.IsDestroyed)
        {
            var template = CurrentWeapon?.template;
            if (template != null)
            {
                var o = PrefabPool.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null);
                if (o.TryGet<Weapon>(out var weapon)) weaponHolder.AttachWeapon(weapon);
                else
                {
                    Log.Error("Weapon template {0} of {1} has no weapon on its root", template.Name, id);
                    o.SetLive(false);
                    weaponHolder.HideWeapon();
                }
            }
            else weaponHolder.HideWeapon();
        }
        onWeaponChanged?.Invoke(weaponHolder?.weapon);
    }

    /// <summary>Forgets the held entry and every listener (tests start afresh).</summary>
    public static void ResetForTests()
    {
        CurrentWeapon = null;
        onWeaponChanged = null;
        instance = null;
    }
}
