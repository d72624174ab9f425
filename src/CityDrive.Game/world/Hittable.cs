using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>Anything a hand weapon can hit; the hitter is the weapon's own object.</summary>
public interface Hittable
{
    void Hit(Weapon weapon, SceneObject hitter);
}
