using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>A target of the shooting range: solid, so only a weapon's hit collects it.</summary>
public class ShootingTargetItem : WorldPickupItem, Hittable
{
    public int reward = 500;

    public override void OnPickup() => PlayerMoney.AddMoney(reward);

    public virtual void Hit(Weapon weapon, SceneObject hitter) => Pickup();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var c = Get<Collider>();
        if (c != null) c.IsTrigger = false;
    }
}
