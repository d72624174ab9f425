/*
 * Adds the amount set on each bundle to PlayerMoney when picked up.
 */
using CityDrive.Game.garage;

namespace CityDrive.Game.world;

/// <summary>A bundle of banknotes.</summary>
public class MoneyPickup : WorldPickupItem
{
    public int money = 500;

    public override void OnPickup() => PlayerMoney.AddMoney(money);
}
