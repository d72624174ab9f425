using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.weapons;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.world;

/// <summary>
/// A fresh engine with the living city's and the weapons' content, flat ground, a temporary save store
/// and one camera at eye height looking along +z: the aim of every shot.
/// </summary>
public abstract class WeaponFixture : SaveStoreTest
{
    public const float EyeHeight = 1.6f;

    protected readonly Camera Eye;

    protected WeaponFixture()
    {
        CityLifeFixture.Reset(Vector3.Zero, 800f);
        ResetStatics();
        // The launch loads the store before anything reads or writes it.
        GameData.Load();
        WeaponTemplates.Register();
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0f, EyeHeight, 0f);
        Eye = eye.Attach<Camera>();
    }

    public override void Dispose()
    {
        ResetStatics();
        ContentRegistry.Clear();
        base.Dispose();
    }

    private static void ResetStatics()
    {
        WeaponManager.ResetForTests();
        WeaponButton.RemoveAllHandlers();
        WeaponPickup.RemoveAllHandlers();
        Citizen.RemoveAllHandlers();
    }

    protected static void Frame() => Engine.Loop.RunFrame(1.0 / 60);

    protected static void Seconds(double seconds) => FrameRunner.RunSeconds(seconds);

    /// <summary>An instance of a catalogue weapon from the pool, switched on.</summary>
    protected static T Take<T>(string id) where T : Weapon =>
        PrefabPool.Instantiate(WeaponTemplates.Get(id), new Vector3(0.2f, EyeHeight - 0.2f, 0.4f), Quaternion.Identity, null).Get<T>()!;

    /// <summary>A solid box on <paramref name="layer"/> centred at <paramref name="at"/>.</summary>
    protected static SceneObject Block(string name, Vector3 at, int layer = CityLayers.StaticWorld, Vector3? size = null, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var box = o.Attach<ColliderBox>();
        box.Size = size ?? new Vector3(2f, 2f, 0.2f);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A plate on the props layer that counts its hits, and is collected (switched off) by the first when asked.</summary>
    protected static Plate PlateAt(Vector3 at, bool collect = false)
    {
        var plate = Block("plate", at, CityLayers.Props).Attach<Plate>();
        plate.collect = collect;
        return plate;
    }

    /// <summary>How many instances of an effect template are playing now.</summary>
    protected static int Playing(SceneObject effect)
    {
        var n = 0;
        foreach (var e in SceneObject.FindAll<PooledEffect>())
            if (e.SceneObject.Name == effect.Name && e.SceneObject.IsLive) n++;
        return n;
    }

    public sealed class Plate : Behaviour, Hittable
    {
        public bool collect;
        public readonly List<SceneObject> hitters = new();

        public void Hit(Weapon weapon, SceneObject hitter)
        {
            hitters.Add(hitter);
            if (collect) SceneObject.SetLive(false);
        }
    }

    /// <summary>A melee weapon that tells what its hit steps found.</summary>
    public sealed class ProbeMelee : WeaponMeele
    {
        public readonly List<bool> hits = new();
        public int swings;

        protected override void OnFire()
        {
            swings++;
            base.OnFire();
        }

        protected override bool OnHit()
        {
            var hit = base.OnHit();
            hits.Add(hit);
            return hit;
        }
    }

    protected static ProbeMelee Probe(float range = 2f, bool infiniteAmmo = true, int packSize = 12, float fireTime = 0.5f, float reloadTime = 1f)
    {
        var o = new SceneObject("probe") { Layer = CityLayers.WalkingPlayer };
        o.SetLive(false);
        var w = o.Attach<ProbeMelee>();
        w.id = "probe";
        w.range = range;
        w.mask = CityLayers.WeaponMask;
        w.infiniteAmmo = infiniteAmmo;
        w.packSize = packSize;
        w.timeToHit = 0.2f;
        w.fireTime = fireTime;
        w.reloadTime = reloadTime;
        w.hitParticle = WeaponEffects.HitPuff;
        w.groundHitParticle = WeaponEffects.GroundHit;
        o.SetLive(true);
        return w;
    }
}
