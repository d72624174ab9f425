/*
 * Checks that handing the player into or out of a car empties the weapon hand and raises
 * onWeaponChanged with null each time. The single test loads a one-car world through the fixture,
 * builds a WeaponHolder and a WeaponManager by hand, selects a pistol and then runs the hand-over
 * both ways. WeaponManager keeps static state, so it is reset before and after the test.
 */
using CityDrive.Game.content.weapons;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameControllerWeaponTests : GameControllerFixture
{
    private readonly SceneObject car = CarTemplate("Car A");

    public GameControllerWeaponTests() => WeaponManager.ResetForTests();

    public override void Dispose()
    {
        WeaponManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Every_hand_over_into_or_out_of_a_car_puts_the_weapon_away_and_says_so_even_with_an_empty_hand()
    {
        UseCatalogue(Entry("a", car));
        Load(spawnCount: 1);
        WeaponTemplates.Register();
        var hand = new SceneObject("WeaponHolder");
        hand.Transform.SetParent(Walker.Transform, false);
        var holder = hand.Attach<WeaponHolder>();
        var o = new SceneObject("Weapon Manager");
        // Kept off until config and holder are set, so code that runs on going live finds both.
        o.SetLive(false);
        var manager = o.Attach<WeaponManager>();
        manager.weaponsConfig = WeaponsConfig.Load();
        manager.weaponHolder = holder;
        o.SetLive(true);
        var changes = new List<Weapon?>();
        WeaponManager.onWeaponChanged += changes.Add;
        var seat = SeatOf(0);

        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        var gun = holder.weapon!;
        Controller.ChangePlayerInCarState(true, seat, false);
        Assert.Null(holder.weapon);
        Assert.False(gun.SceneObject.LiveSelf);
        FrameRunner.RunUntil(() => Controller.IsPlayerInCar, 200, Engine.Time.FixedDelta);
        Controller.ChangePlayerInCarState(false, seat, false);
        FrameRunner.RunUntil(() => !Controller.IsPlayerInCar, 200, Engine.Time.FixedDelta);
        // The pistol comes from the selection, the first null from getting in, the second from
        // getting out with the hand already empty.
        Assert.Equal([gun, null, null], changes);
        Assert.Null(holder.weapon);
    }
}
