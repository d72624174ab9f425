/*
 * Shapes onWeaponSelected handlers, which get null when the finger leaves a button.
 */
namespace CityDrive.Game.world;

public partial class WeaponButton
{
    public delegate void StringDelegate(string? id);
}
