using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;
using CityDrive.Game.world;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The catalogue's weapon templates, registered under "Weapons/{id}" (the names the "WeaponsConfig"
/// asset uses), and a plain model of each for pickups and tables under "Weapons/{id}/Display". Two
/// firearms (a quick pistol and a slower, longer-reaching revolver) and two melee weapons (a bat and a
/// wrench); values and clips made to match each other.
/// </summary>
public static class WeaponTemplates
{
    public const string Folder = "Weapons/";
    public const string DisplaySuffix = "/Display";

    public const string Pistol = "weapon_pistol";
    public const string Revolver = "weapon_revolver";
    public const string Bat = "weapon_bat";
    public const string Wrench = "weapon_wrench";

    /// <summary>The catalogue's ids in menu order.</summary>
    public static readonly string[] Ids = [Pistol, Revolver, Bat, Wrench];

    private static readonly object Gate = new();
    private static Dictionary<string, SceneObject>? made;

    public static string PathOf(string id) => Folder + id;

    /// <summary>The weapon template of <paramref name="id"/> (registering first).</summary>
    public static SceneObject Get(string id)
    {
        Register();
        return made![id];
    }

    /// <summary>The plain model of <paramref name="id"/>: the weapon's look without the weapon.</summary>
    public static SceneObject Display(string id)
    {
        Register();
        return made![id + DisplaySuffix];
    }

    /// <summary>Makes (once a run) and registers the templates, their sounds and pictures; again after the registry was cleared.</summary>
    public static void Register()
    {
        WeaponSounds.Register();
        WeaponIcons.Register();
        lock (Gate)
        {
            made ??= MakeAll();
            foreach (var (name, template) in made) ContentRegistry.Register(Folder + name, template);
        }
    }

    private static Dictionary<string, SceneObject> MakeAll()
    {
        var all = new Dictionary<string, SceneObject>();
        void Add(string id, SceneObject template, SceneObject display)
        {
            all[id] = template;
            all[id + DisplaySuffix] = display;
        }
        Add(Pistol, MakePistol(), MakeDisplay(Pistol, WeaponModels.Pistol));
        Add(Revolver, MakeRevolver(), MakeDisplay(Revolver, WeaponModels.Revolver));
        Add(Bat, MakeMelee(Bat, WeaponModels.Bat, 0.5f, 2.3f, 0.62f, WeaponSounds.Impact), MakeDisplay(Bat, WeaponModels.Bat));
        Add(Wrench, MakeMelee(Wrench, WeaponModels.Wrench, 0.4f, 1.9f, 0.5f, WeaponSounds.Clank), MakeDisplay(Wrench, WeaponModels.Wrench));
        return all;
    }

    // Twelve rounds, quick: the fire clip is shorter than the time a shot blocks the next.
    private static SceneObject MakePistol()
    {
        var o = Root(Pistol);
        var model = Model(o, WeaponMotion.Pistol(0.18f, 1.1f));
        var muzzle = WeaponModels.Pistol(model, withHand: true).FindPath(WeaponModels.Slide + "/" + WeaponModels.Muzzle);
        var gun = o.Attach<FirearmWeapon>();
        Firearm(gun, muzzle, WeaponIcons.Pistol, WeaponIcons.PistolCrosshair, SoundLibrary.PistolShot);
        gun.range = 160f;
        gun.packSize = 12;
        gun.fireTime = 0.25f;
        gun.reloadTime = 1.1f;
        return o;
    }

    // Six rounds, slower and reaching further.
    private static SceneObject MakeRevolver()
    {
        var o = Root(Revolver);
        var model = Model(o, WeaponMotion.Revolver(0.4f, 1.7f));
        var muzzle = WeaponModels.Revolver(model, withHand: true).FindChild(WeaponModels.Muzzle);
        var gun = o.Attach<FirearmWeapon>();
        Firearm(gun, muzzle, WeaponIcons.Revolver, WeaponIcons.RevolverCrosshair, SoundLibrary.RifleShot);
        gun.range = 240f;
        gun.packSize = 6;
        gun.fireTime = 0.6f;
        gun.reloadTime = 1.7f;
        return o;
    }

    private static void Firearm(FirearmWeapon gun, Transform? muzzle, string icon, string crosshair, string shot)
    {
        gun.id = gun.SceneObject.Name;
        gun.fireIcon = WeaponIcons.Get(icon + WeaponIcons.FireSuffix);
        gun.crosshair = WeaponIcons.Get(crosshair);
        gun.infiniteAmmo = false;
        gun.mask = CityLayers.WeaponMask;
        gun.bulletStart = muzzle;
        gun.fireParticle = WeaponEffects.MuzzleFlash;
        gun.bullet = WeaponEffects.Bullet;
        gun.hitParticle = WeaponEffects.HitPuff;
        gun.groundHitParticle = WeaponEffects.GroundHit;
        gun.fireSound = ContentRegistry.Get<CityDrive.Platform.Audio.AudioClip>(shot);
        gun.reloadClip = ContentRegistry.Get<CityDrive.Platform.Audio.AudioClip>(SoundLibrary.Reload);
        gun.equipSound = WeaponSounds.Get(WeaponSounds.Equip);
        gun.hitSound = ContentRegistry.Get<CityDrive.Platform.Audio.AudioClip>(SoundLibrary.Knock);
        gun.fireSoundVolume = 0.8f;
    }

    // A swing that strikes `strike` seconds in, blocks for the whole clip, reaches `range` metres.
    private static SceneObject MakeMelee(string id, Func<SceneObject, bool, Transform> build, float swing, float range, float fireTime, string blow)
    {
        var o = Root(id);
        var model = Model(o, WeaponMotion.Melee(swing));
        var pivot = build(model, true);
        pivot.LocalRotation = Rotation.FromEuler(WeaponModels.MeleeRest);
        var melee = o.Attach<WeaponMeele>();
        melee.id = id;
        melee.fireIcon = WeaponIcons.Get((id == Bat ? WeaponIcons.Bat : WeaponIcons.Wrench) + WeaponIcons.FireSuffix);
        melee.crosshair = null;
        melee.range = range;
        melee.infiniteAmmo = true;
        melee.timeToHit = swing * 0.4f;
        melee.fireTime = fireTime;
        melee.mask = CityLayers.WeaponMask;
        melee.hitParticle = WeaponEffects.HitPuff;
        melee.groundHitParticle = WeaponEffects.GroundHit;
        melee.fireSound = WeaponSounds.Get(WeaponSounds.Swing);
        melee.hitSound = WeaponSounds.Get(blow);
        melee.equipSound = WeaponSounds.Get(WeaponSounds.Equip);
        melee.fireSoundVolume = 0.9f;
        return o;
    }

    private static SceneObject Root(string id)
    {
        var o = SceneObject.CreateTemplate(id);
        o.Layer = CityLayers.WalkingPlayer;
        return o;
    }

    private static SceneObject Model(SceneObject root, FigureGraph graph)
    {
        var model = new SceneObject("Model") { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, false);
        var animator = model.Attach<FigureAnimation>();
        animator.graph = graph;
        return model;
    }

    // Lying on its side, on the props layer's look but with no collider: the thumb beside it is what the player uses.
    private static SceneObject MakeDisplay(string id, Func<SceneObject, bool, Transform> build)
    {
        var o = SceneObject.CreateTemplate(id + " Display");
        o.Layer = CityLayers.Props;
        var pivot = build(o, false);
        pivot.LocalRotation = Rotation.FromEuler(0f, 0f, 90f);
        return o;
    }

    /// <summary>The catalogue pictures for the asset: each weapon's menu icon.</summary>
    public static UiSprite IconOf(string id) => WeaponIcons.Get(id switch
    {
        Pistol => WeaponIcons.Pistol,
        Revolver => WeaponIcons.Revolver,
        Bat => WeaponIcons.Bat,
        _ => WeaponIcons.Wrench,
    });
}
