using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>The walking player's hand slot: holds at most one weapon, posed at the slot.</summary>
public class WeaponHolder : Behaviour
{
    [NotCloned] private Weapon? held;

    /// <summary>The attached weapon, or none.</summary>
    public Weapon? weapon => held is { IsDestroyed: false } ? held : null;

    public bool IsWeaponShown => weapon != null;

    // Weapons left under the slot (a scene built with one in hand) are put away, so only an attached one shows.
    protected override void OnWake()
    {
        foreach (var w in SceneObject.GetAllBelow<Weapon>())
            if (w.IsRunning) w.SceneObject.SetLive(false);
    }

    public void AttachWeapon(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        HideWeapon();
        held = weapon;
        weapon.Transform.SetParent(Transform, false);
        weapon.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        weapon.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Switches the attached weapon off, so the pool can hand it out again, and empties the slot.</summary>
    public void HideWeapon()
    {
        var w = weapon;
        held = null;
        w?.SceneObject.SetLive(false);
    }

    public void ShowWeapon() => weapon?.SceneObject.SetLive(true);

    public void Fire() => weapon?.Fire();
}
