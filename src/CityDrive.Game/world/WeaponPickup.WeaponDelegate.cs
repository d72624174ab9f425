/*
 * Shapes onWeaponPickedUp handlers, called last, after the weapon has been selected.
 */
namespace CityDrive.Game.world;

public partial class WeaponPickup
{
    public delegate void WeaponDelegate(WeaponState weapon);
}
