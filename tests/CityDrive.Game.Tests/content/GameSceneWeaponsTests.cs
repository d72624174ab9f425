/*
 * Loads the game scene and compares the weapon pickups, the rack and the bench with the city's
 * site markers and the weapon tables. The constructor clears the controller, the weapon manager
 * and the event handlers before the load, and Dispose unloads the scenes before it resets the two
 * managers again.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.weapons;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.content;

public sealed class GameSceneWeaponsTests : ServicesTest
{
    public GameSceneWeaponsTests()
    {
        GameController.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        WeaponManager.ResetForTests();
        CarSettings.SetInstanceForTests(null);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        GameData.Load();
    }

    public override void Dispose()
    {
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        GameController.ResetForTests();
        WeaponManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_city_hands_out_each_weapon_at_its_pickup_site_and_the_range_has_the_rack_and_the_bench()
    {
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        var manager = WeaponManager.Instance!;
        // The order counts too: the configuration must list the weapons as the templates do.
        Assert.Equal(WeaponTemplates.Ids, manager.weaponsConfig!.weapons.Select(w => w.id));
        Assert.Equal("FPSmain", manager.weaponHolder!.Transform.Parent!.SceneObject.Name);
        Assert.NotNull(manager.ui);

        var sites = SceneObject.FindAll<CitySiteMarker>(includeInactive: true).ToDictionary(m => m.id, m => m.Transform.Position);
        var pickups = SceneObject.FindAll<WeaponPickup>();
        foreach (var (ordinal, weapon) in WeaponSites.Pickups)
        {
            var site = sites[CitySiteTable.Id(CitySiteTable.Pickup, ordinal)];
            // Exactly one pickup may unlock this weapon; none or two fail.
            var pickup = Assert.Single(pickups, p => p.unlockAtPickup && p.weaponId == weapon);
            // The pickup lies 0.8 m below its marker: a marker at height 1.0 asks for a pickup at
            // 0.2, within a centimetre.
            Assert.True(Vector3.Distance(site - new Vector3(0f, 0.8f, 0f), pickup.Transform.Position) < 0.01f);
        }
        var range = sites[CitySiteTable.Id(CitySiteTable.PickupCollection, 1)];
        // The rack is told from the city's pickups by not unlocking its weapon.
        var rack = Assert.Single(pickups, p => !p.unlockAtPickup);
        Assert.Equal(WeaponTemplates.Pistol, rack.weaponId);
        var bench = Assert.Single(SceneObject.FindAll<WeaponThumb>());
        foreach (var t in new[] { rack.Transform, bench.Transform })
            Assert.True(Vector3.Distance(range, t.Position) < 20f);
        Assert.Equal(WeaponTemplates.Wrench, bench.weapon!.id);
        Assert.True(bench.weapon.IsRunning);
    }
}
