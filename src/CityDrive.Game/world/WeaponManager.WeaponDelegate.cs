/*
 * Shapes onWeaponChanged handlers, which get null when the hand is empty.
 */
namespace CityDrive.Game.world;

public partial class WeaponManager
{
    public delegate void WeaponDelegate(Weapon? weapon);
}
