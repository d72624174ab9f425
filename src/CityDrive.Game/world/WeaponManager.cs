using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>The walking player's weapons: which one is held.</summary>
public class WeaponManager : Behaviour
{
    /// <summary>Takes <paramref name="weapon"/> in hand; none puts the held one away.</summary>
    public virtual void OnWeaponSelected(Weapon? weapon)
    {
        _ = weapon;
    }
}
