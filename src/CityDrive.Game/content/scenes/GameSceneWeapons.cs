using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;
using CityDrive.Game.content.weapons;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// What a scene with the walking player needs for the hand weapons: the weapon manager with the
/// catalogue, the player's hand slot and the walking display's weapon block, and, in the city, the
/// weapon pickups, the range's rack and the workbench.
/// </summary>
public static class GameSceneWeapons
{
    public const string ManagerName = "Weapon Manager";

    public static WeaponManager Build(SceneObject player, WalkingDisplay walking, CityPlan? plan)
    {
        // The templates first: the catalogue names them by their registry paths.
        WeaponTemplates.Register();
        var o = new SceneObject(ManagerName);
        o.SetLive(false);
        var manager = o.Attach<WeaponManager>();
        manager.weaponsConfig = WeaponsConfig.Load();
        manager.weaponHolder = player.GetBelow<WeaponHolder>(includeInactive: true);
        manager.ui = walking.Weapons;
        o.SetLive(true);
        if (plan != null) WeaponSites.Build(plan);
        return manager;
    }
}
