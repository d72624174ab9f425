/*
 * Turns the marker transforms under the city's "Sites" node into live pickups, breakable props and
 * sound zones. Build is the entry point: it looks each site up by its table id, hands it to Timed,
 * Fixed or Range, and collects the results in a Placed. Pickups, range and breakables follow one
 * order: the object is switched off, its components are attached and filled, and only then is it
 * switched on, so nothing goes live half configured. Crate and Bottle share two materials cached
 * in static fields. SoundZone also serves the bridge decks in WorldScenery.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.world;

/// <summary>
/// Puts the world pickups on the city's pickup sites 1 to 8 (the later ones are the hand weapons'):
/// a random spawner over sites 1-4, timed money at 5 and a timed canister at 6, a light bar at 7 and
/// money at 8 collected once for good; and the shooting range on the collection site, its eight
/// targets with milestones, crates and bottles to break and gravel underfoot.
/// </summary>
public static class WorldPickupSites
{
    public const int WorldPickupSiteCount = 8;
    public const string RandomSpawnerName = "World Pickups";
    public const string RangeName = "Shooting Range";

    /// <summary>Minutes before the random spawner tops up again, and before a timed pickup is back.</summary>
    public const float RefillMinutes = 10f;

    /// <summary>
    /// Passed to the money at site 5 in place of RefillMinutes, which only the random spawner gets.
    /// </summary>
    public const float TimedMoneyMinutes = 30f;
    public const float TimedCanisterMinutes = 60f;

    /// <summary>
    /// What Build managed to place. A null field means the site was not found, while Random is set
    /// whenever the "Sites" node exists. Fixed leaves out a missing site, so an index into it does
    /// not tell the site: with site 7 absent, the money of site 8 is at index 0.
    /// </summary>
    public sealed class Placed
    {
        public WorldPickup? Random;
        public WorldPickupStatic? TimedMoney;
        public WorldPickupStatic? TimedCanister;
        public WorldPickupItemCounter? Range;
        public readonly List<WorldPickupItem> Fixed = new();
    }

    /// <summary>
    /// Looks for no earlier result, so a second call on the same city adds a second set of objects.
    /// A missing site drops only its own pickup; a missing "Sites" node gives an empty Placed.
    /// </summary>
    public static Placed Build(SceneObject cityRoot, SimpleTutorialUI? hint, TimedPopup? popup, PropCrashKit kit)
    {
        var placed = new Placed();
        var sites = cityRoot.Transform.FindChild("Sites");
        if (sites == null) return placed;
        // Gives null for an absent site, which Timed and Fixed accept and pass on as null.
        Transform? Site(int n) => sites.FindChild(CitySiteTable.Id(CitySiteTable.Pickup, n));

        var random = new SceneObject(RandomSpawnerName);
        random.Transform.SetParent(sites, false);
        // Kept off until the points exist and the spawner's templates, count and interval are set.
        random.SetLive(false);
        var points = new SceneObject("Points");
        points.Transform.SetParent(random.Transform, false);
        points.Attach<Points>();
        // Absent sites are skipped, so the spawner may get fewer than four points.
        for (var n = 1; n <= 4; n++)
            if (Site(n) is { } s) Point(points, s.Position, s.Rotation);
        var spawner = random.Attach<WorldPickup>();
        spawner.itemTemplates.AddRange([PickupModels.Money, PickupModels.Canister, PickupModels.Blinker]);
        spawner.count = 3;
        spawner.updateTimeMinutes = RefillMinutes;
        spawner.tutorial = hint;
        spawner.pickupPopup = popup;
        random.SetLive(true);
        placed.Random = spawner;

        placed.TimedMoney = Timed(Site(5), PickupModels.Money, TimedMoneyMinutes, popup);
        placed.TimedCanister = Timed(Site(6), PickupModels.Canister, TimedCanisterMinutes, popup);
        if (Fixed(Site(7), PickupModels.Blinker) is { } blinker) placed.Fixed.Add(blinker);
        if (Fixed(Site(8), PickupModels.Money) is { } money) placed.Fixed.Add(money);

        var range = sites.FindChild(CitySiteTable.Id(CitySiteTable.PickupCollection, 1));
        if (range != null) placed.Range = Range(range, kit);
        return placed;
    }

    private static void Point(SceneObject holder, Vector3 at, Quaternion rotation)
    {
        // The new object is not parented yet, so ChildCount + 1 starts at 1 and leaves no gaps:
        // with site 2 absent, sites 1, 3 and 4 become point_01 to point_03.
        var p = new SceneObject("point_" + (holder.Transform.ChildCount + 1).ToString("00", CultureInfo.InvariantCulture));
        p.Transform.SetParent(holder.Transform, false);
        p.Transform.SetPose(at, rotation);
    }

    /// <summary>A timed pickup at the site, its id the site's.</summary>
    public static WorldPickupStatic? Timed(Transform? site, SceneObject template, float minutes, TimedPopup? popup)
    {
        if (site == null) return null;
        var o = new SceneObject("Timed Pickup");
        o.Transform.SetParent(site, false);
        o.SetLive(false);
        var points = new SceneObject("Points");
        points.Transform.SetParent(o.Transform, false);
        points.Attach<Points>();
        Point(points, site.Position, site.Rotation);
        var timed = o.Attach<WorldPickupStatic>();
        // The id comes from the site's object name, so renaming the site changes the pickup's id,
        // and two timed pickups on one site would share it.
        timed.id = site.SceneObject.Name;
        timed.updateMinutes = minutes;
        timed.itemTemplate = template;
        timed.pickupPopup = popup;
        o.SetLive(true);
        return timed;
    }

    /// <summary>An item collected once for good, its stored flag named after the site.</summary>
    public static WorldPickupItem? Fixed(Transform? site, SceneObject template)
    {
        if (site == null) return null;
        var o = SceneObject.Clone(template, site.Position, site.Rotation, site);
        // The template must carry a WorldPickupItem on its root object; without one the
        // assignments below throw.
        var item = o.Get<WorldPickupItem>()!;
        // The clone is switched off so that isStatic and staticId are in place before it goes
        // live.
        o.SetLive(false);
        item.isStatic = true;
        item.staticId = site.SceneObject.Name;
        o.SetLive(true);
        return item;
    }

    /// <summary>The shooting range: the collection's targets, in member order, facing its middle; crates, bottles, gravel.</summary>
    public static WorldPickupItemCounter Range(Transform site, PropCrashKit kit)
    {
        var o = new SceneObject(RangeName);
        o.Transform.SetParent(site, false);
        o.SetLive(false);
        var centre = site.Position;
        for (var m = 1; m <= CitySiteTable.CollectionMembers; m++)
        {
            var member = site.FindChild("member_" + m.ToString("00", CultureInfo.InvariantCulture));
            if (member == null) continue;
            var at = member.Position;
            var away = at - centre;
            // Height is dropped so targets stay upright even when a member stands above or below
            // the centre.
            away.Y = 0f;
            // Looks along the outward direction. With the centre at the origin and a member at (3,
            // 1, 4), away becomes (3, 0, 4) and the direction (0.6, 0, 0.8). A member within 1 cm
            // of the centre horizontally keeps the identity rotation, since normalizing a zero
            // vector would give NaN.
            var facing = away.LengthSquared() > 1e-4f ? Rotation.LookAlong(Vector3.Normalize(away)) : Quaternion.Identity;
            var t = SceneObject.Clone(PickupModels.Target, at, facing, o.Transform);
            // Numbered by member, so unlike the spawner points an absent member leaves a gap in
            // the names.
            t.Name = "target_" + m.ToString("00", CultureInfo.InvariantCulture);
            t.SetLive(true);
        }
        // Attached once the targets are already children, and switched on after the rewards are
        // added.
        var counter = o.Attach<WorldPickupItemCounter>();
        counter.id = site.SceneObject.Name;
        counter.additionalRewards.Add(new WorldPickupItemCounter.Reward { count = 4, reward = 1000 });
        // Uses the same constant as the loop above, so the top milestone moves along when the
        // collection's size changes.
        counter.additionalRewards.Add(new WorldPickupItemCounter.Reward { count = CitySiteTable.CollectionMembers, reward = 5000 });
        o.SetLive(true);

        var ground = centre with { Y = centre.Y - 0.8f };
        // Hangs under the site and not under the range object, which keeps crates and bottles out
        // of the counter's children.
        var crates = new SceneObject("Range Breakables") { Layer = CityLayers.Props };
        crates.Transform.SetParent(site, false);
        for (var k = 0; k < 2; k++)
        {
            // The offsets are added unrotated, so turning the site does not turn this layout.
            var at = ground + new Vector3(k == 0 ? -2.2f : 2.2f, 0f, 3.2f);
            Crate(crates, "crate_" + (k + 1).ToString("00", CultureInfo.InvariantCulture), at, kit);
            // The 0.8 lift equals the crate's height, so bottles stand on its top at x offsets
            // -0.25, 0 and 0.25. The first crate gets bottle_01 to bottle_03, the second bottle_04
            // to bottle_06.
            for (var b = 0; b < 3; b++)
                Bottle(crates, "bottle_" + (k * 3 + b + 1).ToString("00", CultureInfo.InvariantCulture), at + new Vector3(-0.25f + b * 0.25f, 0.8f, 0f), kit);
        }
        Gravel(site, ground, 14f);
        return counter;
    }

    /// <summary>
    /// Created on first use, then shared by all crates or bottles and their fragments, so a change
    /// to one material shows on all of them.
    /// </summary>
    private static Material? crateMaterial, bottleMaterial;

    /// <summary>A wooden crate that a shot breaks into planks.</summary>
    public static Brokable Crate(SceneObject parent, string name, Vector3 at, PropCrashKit kit)
    {
        crateMaterial ??= new Material("Crate Wood", Color.White) { Smoothness = 0.2f };
        var o = new SceneObject(name) { Layer = CityLayers.Props };
        o.SetLive(false);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        var w = new MeshWriter();
        // The crate material is white, so the wood colour has to be written into the mesh.
        var wood = new Color(0.58f, 0.40f, 0.23f);
        w.UprightBox(Vector3.Zero, 0f, new Vector3(0.8f, 0.8f, 0.8f), wood, bottom: true);
        // Four darker slats on the +Z side only, centred at heights 0.12, 0.31, 0.50 and 0.69.
        // Their z of 0.405 lies just outside the box face at 0.4.
        for (var i = 0; i < 4; i++)
            w.Box(new Vector3(0f, 0.12f + i * 0.19f, 0.405f), new Vector3(0.41f, 0f, 0f), new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0f, 0.01f), MeshWriter.Shade(wood, 0.75f));
        var r = o.Attach<MeshRenderer>();
        r.Mesh = w.ToMesh("Crate");
        r.Material = crateMaterial;
        var solid = o.Attach<ColliderBox>();
        // The mesh stands on the object's origin, so the collider is raised by half its height to
        // span 0 to 0.8.
        solid.Center = new Vector3(0f, 0.4f, 0f);
        solid.Size = new Vector3(0.8f, 0.8f, 0.8f);
        // A sibling of the crate, not a child, so switching the crate off does not switch its
        // planks off too.
        var pieces = new SceneObject(name + " planks") { Layer = CityLayers.Fragments };
        pieces.Transform.SetParent(parent.Transform, false);
        pieces.Transform.Position = at;
        // Stacks the planks from height 0.1 to 0.75, alternating between z -0.3 and 0.3 and each
        // turned 30 further; the last, i = 5, sits at 0.75, z 0.3, turned 150.
        for (var i = 0; i < 6; i++)
            PropCrash.Fragment(pieces, "plank_" + i.ToString(CultureInfo.InvariantCulture), kit.Plank, crateMaterial, new Vector3(0f, 0.1f + i * 0.13f, (i % 2 == 0 ? -0.3f : 0.3f)), new Vector3(0f, i * 30f, 0f), new Vector3(0.8f, 0.1f, 0.18f));
        var b = o.Attach<Brokable>();
        b.fragmentsContainer = pieces.Transform;
        b.clip = ContentRegistry.Get<AudioClip>(SoundLibrary.PropWood);
        o.SetLive(true);
        return b;
    }

    /// <summary>A bottle on a crate that a shot breaks into shards.</summary>
    public static Brokable Bottle(SceneObject parent, string name, Vector3 at, PropCrashKit kit)
    {
        // Here the mesh is white and the material carries the green; its alpha of 0.7 needs the
        // transparent shader.
        bottleMaterial ??= new Material(Shader.Find(Shader.TransparentName), "Bottle Glass") { Color = new Color(0.3f, 0.75f, 0.35f, 0.7f), Smoothness = 0.9f };
        var o = new SceneObject(name) { Layer = CityLayers.Props };
        o.SetLive(false);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        var w = new MeshWriter();
        // Body, shoulder and neck each start where the one below ends, at 0, 0.2 and 0.26, for a
        // total height of 0.32. The collider repeats that height, so change both together.
        w.Cylinder(Vector3.Zero, 0.045f, 0.045f, 0.2f, 10, Color.White);
        w.Cylinder(new Vector3(0f, 0.2f, 0f), 0.045f, 0.015f, 0.06f, 10, Color.White);
        w.Cylinder(new Vector3(0f, 0.26f, 0f), 0.015f, 0.015f, 0.06f, 8, Color.White);
        var r = o.Attach<MeshRenderer>();
        r.Mesh = w.ToMesh("Bottle");
        r.Material = bottleMaterial;
        var solid = o.Attach<ColliderBox>();
        solid.Center = new Vector3(0f, 0.16f, 0f);
        solid.Size = new Vector3(0.1f, 0.32f, 0.1f);
        var pieces = new SceneObject(name + " shards") { Layer = CityLayers.Fragments };
        pieces.Transform.SetParent(parent.Transform, false);
        pieces.Transform.Position = at;
        // Shards alternate between x -0.02 and 0.02 and rise from 0.06 to 0.24, within the
        // bottle's height.
        for (var i = 0; i < 4; i++)
            PropCrash.Fragment(pieces, "shard_" + i.ToString(CultureInfo.InvariantCulture), kit.BottleShard, bottleMaterial, new Vector3((i % 2) * 0.04f - 0.02f, 0.06f + i * 0.06f, 0f), new Vector3(0f, i * 50f, i * 20f), new Vector3(0.08f, 0.1f, 0.02f));
        var b = o.Attach<Brokable>();
        b.fragmentsContainer = pieces.Transform;
        b.clip = kit.GlassClip;
        b.volume = 0.7f;
        o.SetLive(true);
        return b;
    }

    /// <summary>A sound zone of gravel round <paramref name="at"/>: cars crunch over it.</summary>
    public static SoundTrigger Gravel(Transform parent, Vector3 at, float radius) =>
        SoundZone(parent, "Gravel Sound", at, radius, SoundLibrary.Gravel, 1f);

    public static SoundTrigger SoundZone(Transform parent, string name, Vector3 at, float radius, string clip, float volume)
    {
        var o = new SceneObject(name) { Layer = CityLayers.TriggerZones };
        o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        var sphere = o.Attach<ColliderSphere>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var zone = o.Attach<SoundTrigger>();
        // One bit per layer, joined with OR, so the mask holds both the player's cars and traffic
        // and no other layer.
        zone.mask = (1 << CityLayers.PlayerCars) | (1 << CityLayers.TrafficCars);
        zone.clip = ContentRegistry.Get<AudioClip>(clip);
        zone.maxVolume = volume;
        return zone;
    }
}
