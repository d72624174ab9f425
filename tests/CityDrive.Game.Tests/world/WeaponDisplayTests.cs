/*
 * Exercises weapon selection from input to result: ids go in through the manager, the fire button
 * and its menu, the keyboard, pickups or the table thumb, and the outcome is read from the holder,
 * the UI and the save data. The constructor hangs a holder under the fixture's camera, builds the
 * weapon block and wires both to a manager, so each test starts with an empty hand and one frame
 * already run. Time passes only through Frame and Seconds, so whether a press counts as a tap or a
 * hold depends on the frames a test runs.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Game.content.weapons;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.world;

/// <summary>The weapon manager, the weapon block of the walking display, its keys, the pickups and the table thumb.</summary>
public sealed class WeaponDisplayTests : WeaponFixture
{
    private readonly WeaponHolder holder;
    private readonly WeaponManager manager;
    private readonly WeaponUI ui;
    /// <summary>
    /// Collects what the manager's static event reports, in order; a null entry stands for an
    /// emptied hand.
    /// </summary>
    private readonly List<Weapon?> changes = new();

    public WeaponDisplayTests()
    {
        AppInfo.SetScreenSize(1280, 720);
        var hand = new SceneObject("WeaponHolder");
        hand.Transform.SetParent(Eye.Transform, false);
        holder = hand.Attach<WeaponHolder>();
        ui = WeaponBlock.Build(UiKit.Canvas("Walking").Transform);
        var o = new SceneObject("Weapon Manager");
        // The object is off while the manager is attached and goes live once config, holder and UI
        // are set; on a live object the manager would start with those fields unset.
        o.SetLive(false);
        manager = o.Attach<WeaponManager>();
        manager.weaponsConfig = Catalogue(WeaponTemplates.Ids);
        manager.weaponHolder = holder;
        manager.ui = ui;
        o.SetLive(true);
        // Subscribed before the first frame, so a change reported while starting up would be
        // recorded too. The first test expects exactly its own four entries, which means start-up
        // has to report none.
        WeaponManager.onWeaponChanged += changes.Add;
        Frame();
    }

    /// <summary>
    /// Entries keep the order of the ids, and tests rely on it: weapons[0] is the pistol and menu
    /// button n shows entry n - 1. Repeated ids are accepted.
    /// </summary>
    private static WeaponsConfig Catalogue(params string[] ids)
    {
        var config = new WeaponsConfig();
        foreach (var id in ids)
            config.weapons.Add(new WeaponState { id = id, icon = WeaponTemplates.IconOf(id), template = WeaponTemplates.Get(id) });
        return config;
    }

    private void Unlock(params string[] ids)
    {
        // Each id must be in the catalogue, since Find's result is used without a null check. The
        // refresh afterwards carries the new availability to the menu buttons.
        foreach (var id in ids) manager.weaponsConfig!.Find(id)!.Available = true;
        ui.RefreshWeaponButtons();
    }

    /// <summary>
    /// A frame runs while the key is down and another after it is up, so both edges are seen. The
    /// press lasts about 0.017 s, far less than a hold needs.
    /// </summary>
    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        Frame();
        Engine.Keyboard.Release(key);
        Frame();
    }

    [Fact]
    public void Selecting_the_held_weapon_again_gives_a_fresh_instance_with_a_full_pack_and_none_empties_the_hand()
    {
        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        var first = Assert.IsType<FirearmWeapon>(holder.weapon);
        Assert.Same(holder.Transform, first.Transform.Parent);
        // Lowering the ammo makes the later 12 meaningful: it can only come from a newly filled
        // weapon, not from the old one handed back.
        first.ammo = 4;
        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        var second = holder.weapon!;
        Assert.NotSame(first, second);
        Assert.False(first.SceneObject.LiveSelf);
        Assert.Equal(12, second.ammo);
        Assert.Same(manager.weaponsConfig!.weapons[0], WeaponManager.CurrentWeapon);

        // An unknown id is treated like null. Both calls are reported although the second finds
        // the hand already empty, hence two nulls at the end of the list.
        manager.OnWeaponSelected("weapon_unknown");
        manager.OnWeaponSelected(null);
        Assert.Null(holder.weapon);
        Assert.False(second.SceneObject.LiveSelf);
        Assert.Null(WeaponManager.CurrentWeapon);
        Assert.Equal([first, second, null, null], changes);
    }

    [Fact]
    public void A_catalogue_template_without_a_weapon_on_its_root_empties_the_hand_with_an_error()
    {
        var bare = SceneObject.CreateTemplate("bare");
        manager.weaponsConfig!.weapons.Add(new WeaponState { id = "weapon_bare", template = bare });
        // The bat is taken first so that there is a weapon to lose; with an empty hand the null
        // check below would prove nothing.
        manager.OnWeaponSelected(WeaponTemplates.Bat);
        manager.OnWeaponSelected("weapon_bare");
        Assert.Null(holder.weapon);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("weapon_bare"));
        Assert.Null(changes[^1]);
    }

    [Fact]
    public void The_manager_instance_reads_none_once_its_object_is_gone()
    {
        Assert.Same(manager, WeaponManager.Instance);
        manager.SceneObject.Destroy();
        Frame();
        Assert.Null(WeaponManager.Instance);
    }

    [Fact]
    public void A_tap_fires_once_and_a_release_before_the_delay_never_opens_the_menu()
    {
        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        var gun = holder.weapon!;
        // The pointer handlers get null event data in these tests, so they must work without
        // reading it.
        ui.OnPointerDown(null!);
        Seconds(0.3);
        ui.OnPointerUp(null!);
        ui.OnPointerClick(null!);
        Assert.True(gun.Firing);
        // Together with the 0.3 s before the release this makes 0.6 s since the press, while a
        // held press has opened the menu by 0.45 s. A countdown the release failed to cancel would
        // therefore show up here.
        Seconds(0.3);
        Assert.False(ui.weaponMenuShown);
        Assert.False(ui.weapons!.SceneObject.LiveSelf);
        Assert.Same(gun, holder.weapon);
    }

    [Fact]
    public void A_hold_opens_the_menu_and_its_release_fires_nothing_and_takes_the_held_weapon_afresh()
    {
        Unlock(WeaponTemplates.Pistol);
        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        var gun = holder.weapon!;
        ui.OnPointerDown(null!);
        Seconds(0.45);
        Assert.True(ui.weaponMenuShown);
        // The menu opens with the held weapon's entry selected, so releasing without moving
        // chooses the pistol again and, as with any selection, replaces the instance.
        Assert.Equal(WeaponTemplates.Pistol, ui.selectedId);
        Assert.True(ui.weapons!.SceneObject.LiveSelf);
        // Released over the fire button itself: the click that follows the release must not shoot.
        ui.OnPointerUp(null!);
        ui.OnPointerClick(null!);
        var fresh = holder.weapon!;
        Assert.NotSame(gun, fresh);
        Assert.False(fresh.Firing);
        Assert.False(gun.Firing);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, WeaponTemplates.Pistol)]
    [InlineData(3, WeaponTemplates.Bat)]
    [InlineData(2, null)] // the revolver is locked: the finger leaving the pistol's entry left none
    public void F_holds_the_fire_button_and_the_digits_put_the_finger_on_a_menu_entry(int digit, string? held)
    {
        Unlock(WeaponTemplates.Pistol, WeaponTemplates.Bat);
        Engine.Keyboard.Press(Key.F);
        Seconds(0.5);
        Assert.True(ui.weaponMenuShown);
        // The finger goes to the pistol first, so each case starts from a selected entry. Digit 3
        // then moves on to the bat, digit 0 to the entry with no weapon, and digit 1 stays where
        // it is.
        Tap(Key.Digit1);
        Assert.True(ui.buttons[1].Selected);
        // Adding to Digit0 relies on the digit keys having consecutive values.
        Tap(Key.Digit0 + digit);
        Assert.Equal(digit == 1, ui.buttons[1].Selected);
        Assert.False(ui.buttons[2].Selected);
        Engine.Keyboard.Release(Key.F);
        Frame();
        Assert.False(ui.weaponMenuShown);
        Assert.Equal(held, holder.weapon?.id);
        Assert.False(holder.weapon?.Firing ?? false);

        // A quick press of F is a tap: it fires.
        Tap(Key.F);
        // With an empty hand there is no weapon to check, so those cases only show that the tap
        // does not throw.
        if (holder.weapon != null) Assert.True(holder.weapon.Firing);
    }

    [Fact]
    public void The_menu_lays_out_the_catalogue_greys_locked_entries_and_a_pickup_enables_one_at_once()
    {
        Frame();
        var b = ui.buttons;
        Assert.Equal(WeaponBlock.MenuButtons, b.Count);
        // Button 0 is the entry for no weapon, so the four catalogue weapons fill buttons 1 to 4
        // and button 5 has nothing to show and is switched off.
        Assert.Null(b[0].id);
        Assert.Equal(WeaponTemplates.Ids, new[] { b[1].id, b[2].id, b[3].id, b[4].id });
        Assert.False(b[5].SceneObject.LiveSelf);
        Assert.All(b.GetRange(1, 4), x => Assert.False(x.Enabled));
        // The menu is switched on directly, without a hold, and a frame runs before the colour and
        // scale of a locked button are read.
        ui.weapons!.SceneObject.SetLive(true);
        Frame();
        Assert.Equal(b[2].disabledColor, b[2].image!.Color);
        Assert.Equal(Vector3.One * b[2].disabledScale, b[2].Transform.LocalScale);

        var pickup = new SceneObject("crate").Attach<WeaponPickup>();
        // unlockAtPickup keeps its default here, and the button check below holds only if that
        // default unlocks the weapon.
        pickup.weaponId = WeaponTemplates.Revolver;
        Frame();
        pickup.Interact();
        Frame();
        Assert.True(b[2].Enabled);
        Assert.Equal(b[2].idleColor, b[2].image!.Color);

        // A catalogue longer than the menu shows as many as it has room for.
        manager.weaponsConfig = Catalogue([.. WeaponTemplates.Ids, .. WeaponTemplates.Ids]);
        ui.RefreshWeaponButtons();
        Assert.All(b, x => Assert.True(x.SceneObject.LiveSelf));
        // The doubled catalogue has eight entries; button 5 shows the fifth, which is the first id
        // again, the pistol.
        Assert.Equal(WeaponTemplates.Pistol, b[5].id);
    }

    [Fact]
    public void The_ammo_text_shows_rounds_left_of_the_pack_only_for_finite_ammo_and_is_built_on_change_only()
    {
        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        holder.weapon!.ammo = 7;
        Frame();
        var text = ui.ammoText!.Text;
        Assert.Equal("7 / 12", text);
        Frame();
        // Compares references, not contents: text rebuilt in the second frame would read the same
        // but be another string object.
        Assert.Same(text, ui.ammoText.Text);
        manager.OnWeaponSelected(WeaponTemplates.Bat);
        Frame();
        Assert.Equal("", ui.ammoText.Text);
        Assert.False(ui.crosshair!.Enabled);
        Assert.Same(holder.weapon!.fireIcon, ui.fireImage!.Sprite);
        manager.OnWeaponSelected(WeaponTemplates.Revolver);
        // No frame runs between the selection and this check, so the crosshair has to change
        // during the selection itself, whereas the ammo text above is read after a frame.
        Assert.True(ui.crosshair.Enabled);
        Assert.Same(holder.weapon!.crosshair, ui.crosshair.Sprite);
        manager.OnWeaponSelected(null);
        Assert.Same(ui.defaultFireIcon, ui.fireImage.Sprite);
    }

    [Fact]
    public void A_pickup_unlocks_and_saves_and_goes_while_a_rack_equips_every_time_without_unlocking()
    {
        var crate = NewPickup(WeaponTemplates.Bat, unlock: true);
        var rack = NewPickup(WeaponTemplates.Pistol, unlock: false);
        var odd = NewPickup("weapon_unknown", unlock: true);
        var picked = new List<string>();
        WeaponPickup.onWeaponPickedUp += w => picked.Add(w.id);
        Frame();

        crate.Interact();
        Frame();
        Assert.False(crate.SceneObject.LiveSelf);
        // The unlock is checked in the loaded data and then in the stored document, so a value set
        // in memory but not saved would fail.
        Assert.Equal(1, GameData.GetInt("weapon_bat_available", 0));
        Assert.Equal(WeaponTemplates.Bat, holder.weapon!.id);
        Assert.Contains("weapon_bat_available", StoredDocument ?? "");

        rack.Interact();
        Frame();
        rack.Interact();
        Frame();
        Assert.True(rack.SceneObject.LiveSelf);
        Assert.False(manager.weaponsConfig!.Find(WeaponTemplates.Pistol)!.Available);
        Assert.Equal(WeaponTemplates.Pistol, holder.weapon!.id);

        odd.Interact();
        Frame();
        // An id missing from the catalogue leaves the pickup in place and the held weapon
        // unchanged, and raises no event: the list below has one entry for the crate and two for
        // the rack.
        Assert.True(odd.SceneObject.LiveSelf);
        Assert.Equal(WeaponTemplates.Pistol, holder.weapon!.id);
        Assert.Equal([WeaponTemplates.Bat, WeaponTemplates.Pistol, WeaponTemplates.Pistol], picked);

        // Taken in an earlier run: gone from the first frame.
        var again = NewPickup(WeaponTemplates.Bat, unlock: true);
        Frame();
        Assert.False(again.SceneObject.LiveSelf);
    }

    [Fact]
    public void The_table_thumb_takes_its_weapon_up_and_puts_it_back_but_not_over_another_weapon()
    {
        var lying = PrefabPool.Instantiate(WeaponTemplates.Get(WeaponTemplates.Wrench), new Vector3(2f, 0.9f, 2f), Quaternion.Identity, null).Get<Weapon>()!;
        lying.SceneObject.Name = "lying";
        var thumb = new SceneObject("thumb").Attach<WeaponThumb>();
        thumb.weapon = lying;
        Frame();

        thumb.OnInteract();
        Assert.Equal(WeaponTemplates.Wrench, holder.weapon!.id);
        // The thumb equips a separate instance through the manager; the weapon lying on the table
        // is not itself moved into the hand.
        Assert.NotSame(lying, holder.weapon);
        Assert.True(thumb.IsWeaponPickedUp);
        thumb.OnInteract();
        Assert.Null(holder.weapon);
        Assert.True(lying.IsRunning);
        Assert.Null(changes[^1]);

        manager.OnWeaponSelected(WeaponTemplates.Pistol);
        // The wrench is back on the table by now, and interacting while the pistol is held neither
        // takes it up nor empties the hand.
        thumb.OnInteract();
        Assert.Equal(WeaponTemplates.Pistol, holder.weapon!.id);
        Assert.True(lying.IsRunning);
    }

    private static WeaponPickup NewPickup(string id, bool unlock)
    {
        var o = new SceneObject("pickup " + id);
        // Id and unlock flag are set while the object is off, so they are in place when the pickup
        // goes live and can tell whether its weapon was already taken.
        o.SetLive(false);
        var p = o.Attach<WeaponPickup>();
        p.weaponId = id;
        p.unlockAtPickup = unlock;
        o.SetLive(true);
        return p;
    }
}
