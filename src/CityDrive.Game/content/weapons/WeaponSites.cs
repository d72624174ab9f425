using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// Where the city hands out weapons: one pickup of each catalogue weapon on a crate at the sites
/// pickup_09 to pickup_12 (taking it unlocks the weapon for good), a rack at the shooting range that
/// equips the pistol at every use without unlocking it, and a workbench beside it with a wrench lying
/// on it, taken up and put back through its thumb.
/// </summary>
public static class WeaponSites
{
    /// <summary>The pickup sites of the weapons, in catalogue order; the world pickups use 01 to 08.</summary>
    public static readonly (int Ordinal, string Weapon)[] Pickups =
    [
        (9, WeaponTemplates.Pistol), (10, WeaponTemplates.Revolver), (11, WeaponTemplates.Bat), (12, WeaponTemplates.Wrench),
    ];

    public const float ThumbRadius = 0.3f;

    /// <summary>From the range's centre: the rack and the bench stand this far back on one side.</summary>
    public static readonly Vector3 RackFromRange = new(-1.4f, 0f, -14f);
    public static readonly Vector3 BenchFromRange = new(1.4f, 0f, -14f);

    private static readonly Material CrateWood = new("Weapon Crate Wood", new Color(0.36f, 0.4f, 0.22f)) { Smoothness = 0.2f };
    private static readonly Material CrateBand = new("Weapon Crate Band", new Color(0.16f, 0.17f, 0.15f)) { Metallic = 0.5f, Smoothness = 0.4f };
    private static readonly Material BenchWood = new("Weapon Bench Wood", new Color(0.5f, 0.34f, 0.2f)) { Smoothness = 0.3f };
    private static readonly Material BenchSteel = new("Weapon Bench Steel", new Color(0.3f, 0.32f, 0.34f)) { Metallic = 0.7f, Smoothness = 0.5f };

    /// <summary>Builds every weapon site of <paramref name="plan"/> that the city has; the site heights are 0.8 m above the ground.</summary>
    public static void Build(CityPlan plan)
    {
        foreach (var (ordinal, weapon) in Pickups)
        {
            var site = plan.Site(CitySiteTable.Id(CitySiteTable.Pickup, ordinal));
            if (site == null) continue;
            Pickup(weapon, Ground(site.Position), site.Yaw, unlock: true, "Weapon Pickup " + site.Id);
        }
        var range = plan.Site(CitySiteTable.Id(CitySiteTable.PickupCollection, 1));
        if (range == null) return;
        var centre = Ground(range.Position);
        Pickup(WeaponTemplates.Pistol, centre + RackFromRange, 0f, unlock: false, "Pistol Rack");
        Bench(WeaponTemplates.Wrench, centre + BenchFromRange, 0f, "Weapon Bench");
    }

    private static Vector3 Ground(Vector3 site) => site - new Vector3(0f, 0.8f, 0f);

    /// <summary>
    /// A weapon pickup standing on the ground at <paramref name="at"/>: a crate (or, when it does not
    /// unlock, a rack) with the weapon's model on top and its thumb above it.
    /// </summary>
    public static WeaponPickup Pickup(string weapon, Vector3 at, float yaw, bool unlock, string name)
    {
        var root = new SceneObject(name) { Layer = CityLayers.Props };
        root.SetLive(false);
        root.Transform.SetPose(at, Rotation.FromEuler(0f, yaw, 0f));
        var top = unlock ? Crate(root) : Rack(root);
        var model = SceneObject.Clone(WeaponTemplates.Display(weapon), Vector3.Zero, Quaternion.Identity, root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, top + 0.03f, 0f);
        model.Transform.LocalRotation = Rotation.FromEuler(0f, 90f, 0f);
        model.SetLive(true);
        var pickup = root.Attach<WeaponPickup>();
        pickup.weaponId = weapon;
        pickup.unlockAtPickup = unlock;
        Thumb(root, new Vector3(0f, top + 0.35f, 0f), weapon, pickup);
        root.SetLive(true);
        return pickup;
    }

    /// <summary>A workbench with a real <paramref name="weapon"/> lying on it, which its thumb takes up and puts back.</summary>
    public static WeaponThumb Bench(string weapon, Vector3 at, float yaw, string name)
    {
        var root = new SceneObject(name) { Layer = CityLayers.Props };
        root.SetLive(false);
        root.Transform.SetPose(at, Rotation.FromEuler(0f, yaw, 0f));
        SceneKit.Part(root, "Top", MeshBuilder.BevelledBox(Vector3.One, 0.02f), BenchWood, new Vector3(0f, 0.86f, 0f), new Vector3(1.2f, 0.06f, 0.6f)).Attach<ColliderBox>();
        foreach (var x in (ReadOnlySpan<float>)[-0.52f, 0.52f])
        foreach (var z in (ReadOnlySpan<float>)[-0.24f, 0.24f])
            SceneKit.Part(root, "Leg", MeshBuilder.BevelledBox(Vector3.One, 0.01f), BenchSteel, new Vector3(x, 0.42f, z), new Vector3(0.05f, 0.84f, 0.05f));
        SceneKit.Part(root, "Shelf", MeshBuilder.BevelledBox(Vector3.One, 0.01f), BenchSteel, new Vector3(0f, 0.2f, 0f), new Vector3(1.1f, 0.03f, 0.5f));

        // The lying weapon is a weapon of the catalogue, without the hand that holds it in the view.
        var lying = SceneObject.Clone(WeaponTemplates.Get(weapon), at + new Vector3(0f, 0.9f, 0f), Rotation.FromEuler(0f, yaw + 90f, 90f), null);
        lying.Name = "Lying " + weapon;
        lying.MoveToScene();
        lying.Transform.FindPath("Model/" + WeaponModels.Swing + "/" + WeaponModels.Hand)?.SceneObject.SetLive(false);
        lying.Transform.FindPath("Model/" + WeaponModels.Swing)?.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        lying.SetLive(true);

        var thumbObject = new SceneObject("Thumb") { Layer = CityLayers.InteractionThumbs };
        thumbObject.Transform.SetParent(root.Transform, false);
        thumbObject.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        var sphere = thumbObject.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = ThumbRadius;
        var thumb = thumbObject.Attach<WeaponThumb>();
        thumb.weapon = lying.Get<Weapon>();
        thumb.buttonSprite = WeaponIcons.Get(WeaponIcons.BadgePrefix + IconName(weapon));
        root.SetLive(true);
        return thumb;
    }

    // A military crate: planks, two steel bands, a solid box to walk round. Returns its top's height.
    private static float Crate(SceneObject root)
    {
        var size = new Vector3(0.9f, 0.5f, 0.5f);
        var crate = SceneKit.Part(root, "Crate", MeshBuilder.BevelledBox(Vector3.One, 0.03f), CrateWood, new Vector3(0f, size.Y * 0.5f, 0f), size);
        crate.Attach<ColliderBox>();
        foreach (var x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
            SceneKit.Part(root, "Band", MeshBuilder.BevelledBox(Vector3.One, 0.01f), CrateBand, new Vector3(x, size.Y * 0.5f, 0f), new Vector3(0.05f, size.Y + 0.01f, size.Z + 0.01f));
        return size.Y;
    }

    // A low wooden stand on two steel legs. Returns its top's height.
    private static float Rack(SceneObject root)
    {
        var top = SceneKit.Part(root, "Rack", MeshBuilder.BevelledBox(Vector3.One, 0.02f), BenchWood, new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 0.05f, 0.4f));
        top.Attach<ColliderBox>();
        foreach (var x in (ReadOnlySpan<float>)[-0.28f, 0.28f])
            SceneKit.Part(root, "Leg", MeshBuilder.BevelledBox(Vector3.One, 0.01f), BenchSteel, new Vector3(x, 0.47f, 0f), new Vector3(0.05f, 0.94f, 0.05f));
        return 0.975f;
    }

    private static void Thumb(SceneObject root, Vector3 at, string weapon, WeaponPickup pickup)
    {
        var o = new SceneObject("Thumb") { Layer = CityLayers.InteractionThumbs };
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = at;
        var sphere = o.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = ThumbRadius;
        var thumb = o.Attach<InteractiveButtonThumb>();
        thumb.attachedObject = pickup;
        thumb.buttonSprite = WeaponIcons.Get(WeaponIcons.BadgePrefix + IconName(weapon));
    }

    private static string IconName(string weapon) => weapon switch
    {
        WeaponTemplates.Pistol => WeaponIcons.Pistol,
        WeaponTemplates.Revolver => WeaponIcons.Revolver,
        WeaponTemplates.Bat => WeaponIcons.Bat,
        _ => WeaponIcons.Wrench,
    };
}
