/*
 * Checks how weapons behave over time: firing and reloading, the flight of bullets, melee reach,
 * and the effects a hit leaves behind. Pistols come from the pool through Take, while Probe builds
 * a melee weapon with chosen timings that records its swings and hit results. Targets stand on the
 * camera's line of sight along +z, and a frame runs once they are placed and before the shot. Hits
 * arrive some time after Fire, so each test waits a chosen number of seconds and then reads the
 * plate's hitters and the effects still playing.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.weapons;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.world;

public sealed class WeaponTests : WeaponFixture
{
    [Fact]
    public void A_pack_of_one_reloads_after_every_shot_and_no_shot_starts_while_firing_or_reloading()
    {
        var w = Probe(infiniteAmmo: false, packSize: 1, fireTime: 0.5f, reloadTime: 1f);
        Assert.Equal(1, w.ammo);
        w.Fire();
        w.Fire();
        Assert.Equal(1, w.swings);
        // The waits add up to 0.45 s, still firing; 0.55 s, past the 0.5 s shot and reloading with
        // no ammo; 1.4 s, still reloading; and 1.5 s, idle with one round. The Fire calls made in
        // between are dropped, not queued, so swings stays at 1.
        Seconds(0.45);
        Assert.True(w.Firing);
        w.Fire();
        Seconds(0.1);
        Assert.Equal((false, true, 0), (w.Firing, w.Reloading, w.ammo));
        w.Fire();
        Seconds(0.85);
        Assert.True(w.Reloading);
        Seconds(0.1);
        Assert.Equal((false, false, 1, 1), (w.Firing, w.Reloading, w.ammo, w.swings));
        w.Fire();
        Assert.Equal(2, w.swings);
    }

    [Fact]
    public void A_weapon_switched_off_mid_reload_comes_back_idle_with_a_full_pack_and_its_steps_stopped()
    {
        var w = Probe(infiniteAmmo: false, packSize: 3, fireTime: 0.1f, reloadTime: 1f);
        w.Reload();
        // Emptied by hand, so the 3 read after switching off and on must come from a refill at
        // that moment.
        w.ammo = 0;
        w.SceneObject.SetLive(false);
        w.SceneObject.SetLive(true);
        Assert.Equal((false, false, 3), (w.Firing, w.Reloading, w.ammo));
        // Set below the full pack so that a late refill to 3 would be visible; 1.2 s outlasts the
        // 1 s reload.
        w.ammo = 2;
        Seconds(1.2);
        Assert.Equal(2, w.ammo); // the reload cut off never refills
        w.Fire();
        Assert.Equal(1, w.swings);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(170f, false)]
    public void A_pistol_shot_lands_after_the_bullets_flight_and_nothing_beyond_range_is_hit(float distance, bool hit)
    {
        var gun = Take<FirearmWeapon>(WeaponTemplates.Pistol);
        var plate = PlateAt(new Vector3(0f, EyeHeight, distance));
        Frame();
        gun.Fire();
        // Looks 0.05 s before the expected arrival and again 0.05 s after it, so a hit that came
        // at once or much too late would fail.
        Seconds(distance / FirearmWeapon.BULLET_SPEED - 0.05);
        Assert.Empty(plate.hitters);
        Seconds(0.1);
        Assert.Equal(hit ? 1 : 0, plate.hitters.Count);
        if (hit) Assert.Same(gun.SceneObject, plate.hitters[0]);
        // A shot that meets nothing within range shows no effect, not even the one for the ground.
        Assert.Equal(0, Playing(WeaponEffects.GroundHit));
        Assert.Equal(hit ? 1 : 0, Playing(WeaponEffects.HitPuff));
        // The shot's own hit step took the bullet's flight time.
        Assert.Equal(hit ? distance / FirearmWeapon.BULLET_SPEED : 0.5f, gun.timeToHit, 3);
    }

    // One table for what a bullet meets: who gets the hit and which effect shows.
    [Theory]
    [InlineData("pedestrian")]
    [InlineData("immortal")]
    [InlineData("plate behind a trigger")]
    [InlineData("wall")]
    public void A_bullet_reaches_every_hittable_and_anything_else_on_the_mask_gets_the_ground_effect(string what)
    {
        var gun = Take<FirearmWeapon>(WeaponTemplates.Pistol);
        Citizen? person = null;
        Plate? plate = null;
        switch (what)
        {
            case "pedestrian" or "immortal":
                person = PrefabPool.Instantiate(PedestrianTemplates.All[0], new Vector3(0f, 0f, 12f), Quaternion.Identity, null).Get<Citizen>()!;
                person.walkable = false;
                // An immortal person is still knocked down by the hit but must not die.
                person.immortal = what == "immortal";
                break;
            case "plate behind a trigger":
                // The trigger box covers the line of fire in front of the plate and sits on the
                // same layer, so the layer mask cannot filter it out; the shot has to ignore
                // triggers.
                Block("trigger", new Vector3(0f, EyeHeight, 6f), CityLayers.Props, new Vector3(4f, 4f, 1f), trigger: true);
                plate = PlateAt(new Vector3(0f, EyeHeight, 12f));
                break;
            default:
                Block("wall", new Vector3(0f, EyeHeight, 12f));
                break;
        }
        Frame();
        gun.Fire();
        // Long enough for a bullet to cover 12 m, yet short enough for the effect to be still
        // playing when counted.
        Seconds(0.2);
        if (person != null)
        {
            Assert.True(person.IsKnockedDown);
            Assert.Equal(what == "pedestrian", person.IsDead);
        }
        if (plate != null) Assert.Single(plate.hitters);
        Assert.Equal(what == "wall" ? 1 : 0, Playing(WeaponEffects.GroundHit));
        Assert.Equal(what == "wall" ? 0 : 1, Playing(WeaponEffects.HitPuff));
    }

    [Fact]
    public void A_target_collected_by_the_first_of_two_bullets_in_flight_pays_once_and_shows_one_hit()
    {
        var gun = Take<FirearmWeapon>(WeaponTemplates.Pistol);
        var plate = PlateAt(new Vector3(0f, EyeHeight, 140f), collect: true);
        Frame();
        gun.Fire();
        // Waits just past fireTime so that the second shot is accepted, while the first bullet is
        // still on its 140 m way; hence two hits in flight.
        Seconds(gun.fireTime + 0.02);
        gun.Fire();
        Assert.Equal(2, gun.HitsInFlight);
        Seconds(1.0);
        // The first hit switches the plate off, so the second bullet finds nothing there: no
        // second hit, and no ground effect either.
        Assert.Single(plate.hitters);
        Assert.Equal(0, gun.HitsInFlight);
        Assert.Equal(0, Playing(WeaponEffects.GroundHit));
        // A second puff would have needed a second instance: the first was still playing when it came due.
        Assert.Single(SceneObject.FindAll<PooledEffect>(includeInactive: true), e => e.SceneObject.Name == WeaponEffects.HitPuff.Name);
        Assert.Empty(plate.SceneObject.GetAllBelow<PooledEffect>(includeInactive: true));
    }

    [Fact]
    public void A_bullet_still_flying_when_the_weapon_is_put_away_hits_nothing()
    {
        var gun = Take<FirearmWeapon>(WeaponTemplates.Pistol);
        var plate = PlateAt(new Vector3(0f, EyeHeight, 120f));
        Frame();
        gun.Fire();
        Frame();
        // Switching the weapon off cancels its pending hit; the following second is ample for 120
        // m, so a hit left running would reach the plate.
        gun.SceneObject.SetLive(false);
        Seconds(1.0);
        Assert.Empty(plate.hitters);
        Assert.Equal(0, Playing(WeaponEffects.HitPuff));
    }

    [Fact]
    public void Effects_on_a_parent_switched_off_first_go_back_to_the_pool_at_once()
    {
        var gun = Take<FirearmWeapon>(WeaponTemplates.Pistol);
        var plate = PlateAt(new Vector3(0f, EyeHeight, 15f));
        Frame();
        gun.Fire();
        // At 0.07 s the bullet has covered the 15 m and its puff hangs on the plate. The flash may
        // already be over, so it is searched for among inactive objects too.
        Seconds(0.07);
        var puff = FindEffect(WeaponEffects.HitPuff);
        Assert.Same(plate.Transform, puff.Transform.Parent);
        var flash = FindEffect(WeaponEffects.MuzzleFlash, includeInactive: true);

        // The parents go off before their effects have ended, so the effects must switch
        // themselves off and detach, or they would stay tied to the plate and the gun.
        plate.SceneObject.SetLive(false);
        gun.SceneObject.SetLive(false);
        foreach (var effect in new[] { puff, flash })
        {
            Assert.False(effect.LiveSelf);
            Assert.Null(effect.Transform.Parent);
        }
        // Getting the very same instances back proves that they had returned to the pool.
        Assert.Same(puff, PrefabPool.Instantiate(WeaponEffects.HitPuff));
        Assert.Same(flash, PrefabPool.Instantiate(WeaponEffects.MuzzleFlash));
        // Nothing reappears with the target.
        plate.SceneObject.SetLive(true);
        Assert.Empty(plate.SceneObject.GetAllBelow<PooledEffect>());
    }

    [Theory]
    [InlineData("wall", true)]
    [InlineData("nothing", false)]
    [InlineData("plate", true)]
    public void A_melee_swing_strikes_what_is_within_reach_and_plays_its_blow_only_then(string what, bool struck)
    {
        var w = Probe(range: 2f);
        Plate? plate = null;
        // The wall is 0.2 thick, so its near face is at 1.4, within the reach of 2; the far wall's
        // is at 2.4, beyond it.
        if (what == "wall") Block("wall", new Vector3(0f, EyeHeight, 1.5f));
        if (what == "nothing") Block("far wall", new Vector3(0f, EyeHeight, 2.5f));
        if (what == "plate") plate = PlateAt(new Vector3(0f, EyeHeight, 1.5f));
        Frame();
        w.Fire();
        Seconds(0.3);
        // The hit step runs 0.2 s after Fire, so 0.3 s covers it. A miss is recorded as well, as a
        // single false.
        Assert.Equal([struck], w.hits);
        Assert.Equal(what == "wall" ? 1 : 0, Playing(WeaponEffects.GroundHit));
        Assert.Equal(what == "plate" ? 1 : 0, Playing(WeaponEffects.HitPuff));
        if (plate != null) Assert.Same(w.SceneObject, Assert.Single(plate.hitters));
    }

    private static SceneObject FindEffect(SceneObject template, bool includeInactive = false)
    {
        // Instances are matched to their template by name and the first match is returned. Finding
        // none throws with the template's name, so a missing effect fails clearly.
        foreach (var e in SceneObject.FindAll<PooledEffect>(includeInactive))
            if (e.SceneObject.Name == template.Name) return e.SceneObject;
        throw new InvalidOperationException("no " + template.Name);
    }
}
