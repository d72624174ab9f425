/*
 * Builds a strip of things to hit, collect and fall into for a test scene, all from one call to
 * Place. Place makes a root object at the given world position, creates one set of materials,
 * meshes and crash parts, and hands them to a builder for each site in turn. The builders add
 * fixed offsets to the origin to get world positions, and what they make ends up in one Placed
 * object that goes back to the caller. The helpers at the end create children, renderers and
 * colliders and keep no state.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.world;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The hazards of a world test street, placed along +z from an origin on a road 12 m wide: a row of
/// crashable props on the right kerb, a bus shelter on the left, a patch of gravel, each pickup kind
/// in the right lane with three range targets and a crate of bottles beside it, and a deep pool across the
/// road's end. The pool is dug below the origin: the caller's ground leaves <see cref="PoolMin"/> to
/// <see cref="PoolMax"/> (x, z from the origin) open.
/// </summary>
public static class WorldTestHazards
{
    public const float PropRowX = 5.3f;
    /// <summary>
    /// Seven props at this spacing stand at z 18, 22 and so on to 42, which is 6 m short of the
    /// gravel's centre at 48. The gravel's position is not derived from these values, so a longer
    /// row has to be checked against it.
    /// </summary>
    public const float PropRowStart = 18f;
    public const float PropSpacing = 4f;
    public static readonly Vector3 ShelterAt = new(-8f, 0f, 28f);
    public static readonly Vector3 GravelAt = new(0f, 0f, 48f);
    /// <summary>
    /// The three pickups float 0.8 m above the origin's level, 6 m apart, and the last is 16 m
    /// before the pool's near edge at z 86.
    /// </summary>
    public static readonly Vector3 MoneyAt = new(4f, 0.8f, 58f);
    public static readonly Vector3 CanisterAt = new(4f, 0.8f, 64f);
    public static readonly Vector3 BlinkerAt = new(4f, 0.8f, 70f);
    public static readonly Vector3 RangeAt = new(-12f, 0f, 62f);

    /// <summary>The pool's footprint (x, z from the origin), its surface and bed below the origin.</summary>
    public static readonly Vector2 PoolMin = new(-9f, 86f);

    /// <summary>
    /// The second component of both corners is a z, not a height, so the footprint is 18 m wide and
    /// 30 m long. The test street reads the same corners to leave its ground open, so a change here
    /// moves that hole too.
    /// </summary>
    public static readonly Vector2 PoolMax = new(9f, 116f);
    /// <summary>
    /// Both heights count from the origin, negative being down: the water lies 1.2 m below the road
    /// and is 5.5 - 1.2 = 4.3 m deep.
    /// </summary>
    public const float PoolSurface = -1.2f;
    public const float PoolBed = -5.5f;

    public const string RangeId = "hazards_range";

    /// <summary>What <see cref="Place"/> made, for scripts and tests.</summary>
    public sealed class Placed
    {
        /// <summary>
        /// Filled in row order, one entry per prop: Props[0] is the first street lamp and Props[4]
        /// the hydrant.
        /// </summary>
        public readonly List<DynamicObject> Props = new();
        public Brokable? ShelterGlass;
        public readonly List<WorldPickupItem> Pickups = new();
        public WorldPickupItemCounter? Range;
        /// <summary>
        /// The crate is added first, then the three bottles. The range's targets are not in here;
        /// they are children of the counter's object.
        /// </summary>
        public readonly List<Brokable> Breakables = new();
        public DrowningController? Pool;
        public SoundTrigger? Gravel;
    }

    /// <summary>
    /// The root is parented first and then given its world position, so it stands at the origin
    /// even when the parent is elsewhere. Each call builds a complete new set without looking for
    /// an earlier one. A null panel is passed on to the drowning set-up as it is.
    /// </summary>
    public static Placed Place(Transform parent, Vector3 origin, GUIGroup? drownedPanel)
    {
        var placed = new Placed();
        var root = new SceneObject("World Test Hazards");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = origin;
        var materials = new CityMaterials();
        var meshes = new CityPropMeshes();
        var kit = new PropCrashKit(materials.Metal, materials.ClearGlass);

        PropRow(root, origin, meshes, materials, kit, placed);
        Shelter(root, origin + ShelterAt, meshes, materials, kit, placed);
        placed.Gravel = WorldPickupSites.Gravel(root.Transform, origin + GravelAt, 7f);
        Pickups(root, origin, placed);
        RangeCorner(root, origin + RangeAt, kit, placed);
        placed.Pool = Pool(root, origin, materials, drownedPanel);
        return placed;
    }

    /// <summary>
    /// Gives each prop its pose, then renderer and collider, and calls PropCrash last, so that the
    /// crash set-up receives an object that already has its parts.
    /// </summary>
    private static void PropRow(SceneObject root, Vector3 origin, CityPropMeshes meshes, CityMaterials materials, PropCrashKit kit, Placed placed)
    {
        CityPropKind[] row = [CityPropKind.StreetLamp, CityPropKind.Sign, CityPropKind.Bin, CityPropKind.Bench, CityPropKind.Hydrant, CityPropKind.StreetLamp, CityPropKind.Bin];
        var group = Child(root, "Props", CityLayers.Props);
        // The row borrows its props' bodies as the city's props do.
        group.Attach<PropBodyPool>();
        for (var i = 0; i < row.Length; i++)
        {
            // The number is the place in the row, not a count per kind, which keeps repeated kinds
            // apart: the two lamps become streetlamp_01 and streetlamp_06.
            var o = Child(group, row[i].ToString().ToLowerInvariant() + "_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), CityLayers.Props);
            o.Transform.Position = origin + new Vector3(PropRowX, 0f, PropRowStart + i * PropSpacing);
            // Facing the road, as the city's props do.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            // A kind without its own case is built as a hydrant by the default, so a new kind in
            // the row needs a case here.
            switch (row[i])
            {
                case CityPropKind.StreetLamp:
                    Render(o, meshes.LampPole, materials.Metal);
                    Render(Child(o, "Lamp", CityLayers.Props), meshes.LampHead, materials.LampGlow);
                    Pole(o, 0.15f, 7.6f);
                    var l = Child(o, "Light", CityLayers.Props);
                    // The prop's quarter turn points its +z towards -x, so 1.7 m forward puts the
                    // light at x 5.3 - 1.7 = 3.6, over the road and not over the kerb.
                    l.Transform.LocalPosition = new Vector3(0f, 7.25f, 1.7f);
                    var light = l.Attach<Light>();
                    light.Kind = LightKind.Point;
                    light.Color = new Color(1f, 0.8f, 0.52f);
                    light.Range = 14f;
                    light.Intensity = 2f;
                    placed.Props.Add(PropCrash.Lamp(o, kit));
                    break;
                case CityPropKind.Sign:
                    Render(o, meshes.Sign, materials.Metal);
                    Pole(o, 0.06f, 3.1f);
                    placed.Props.Add(PropCrash.Sign(o, kit));
                    break;
                case CityPropKind.Bin:
                    Render(o, meshes.Bin, materials.Metal);
                    // The centre's height is half the box's height, as for the bench and the
                    // hydrant below, so the box stands on the ground: 0.5 - 1 / 2 = 0.
                    Solid(o, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f));
                    placed.Props.Add(PropCrash.Simple(o, 15f, new Vector3(0f, 0.3f, 0f), kit.BinClips));
                    break;
                case CityPropKind.Bench:
                    Render(o, meshes.Bench, materials.Trim);
                    Solid(o, new Vector3(0f, 0.45f, -0.12f), new Vector3(1.9f, 0.9f, 0.6f));
                    placed.Props.Add(PropCrash.Simple(o, 40f, new Vector3(0f, 0.35f, -0.1f), kit.WoodClips));
                    break;
                default:
                    Render(o, meshes.Hydrant, materials.Metal);
                    Solid(o, new Vector3(0f, 0.38f, 0f), new Vector3(0.5f, 0.76f, 0.4f));
                    placed.Props.Add(PropCrash.Simple(o, 60f, new Vector3(0f, 0.25f, 0f), kit.MetalClips));
                    break;
            }
        }
    }

    private static void Shelter(SceneObject root, Vector3 at, CityPropMeshes meshes, CityMaterials materials, PropCrashKit kit, Placed placed)
    {
        var o = Child(root, "bus_shelter", CityLayers.Props);
        o.Transform.Position = at;
        // Turned the opposite way to the props because it stands on the left: its +z points
        // towards +x, the road.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Render(o, meshes.Shelter, materials.Metal);
        Render(Child(o, "Glass", CityLayers.Props), meshes.ShelterGlass, materials.ClearGlass);
        // Three boxes make the back, one end and the roof; the side facing the road stays open.
        // With the turn, the back's local z of -0.7 lands at x -8.7 from the origin.
        Solid(o, new Vector3(0f, 1.3f, -0.7f), new Vector3(4.2f, 2.6f, 0.2f));
        Solid(o, new Vector3(-2f, 1.3f, 0f), new Vector3(0.2f, 2.6f, 1.6f));
        Solid(o, new Vector3(0f, 2.5f, 0f), new Vector3(4.3f, 0.15f, 1.8f));
        placed.ShelterGlass = PropCrash.ShelterGlass(o, kit);
    }

    private static void Pickups(SceneObject root, Vector3 origin, Placed placed)
    {
        var group = Child(root, "Pickups", CityLayers.Default);
        foreach (var (template, at) in new[] { (PickupModels.Money, MoneyAt), (PickupModels.Canister, CanisterAt), (PickupModels.Blinker, BlinkerAt) })
        {
            var o = SceneObject.Clone(template, origin + at, Quaternion.Identity, group.Transform);
            o.SetLive(true);
            // Each template must carry a WorldPickupItem on its top object: the ! only quiets the
            // compiler and checks nothing at run time.
            placed.Pickups.Add(o.Get<WorldPickupItem>()!);
        }
    }

    private static void RangeCorner(SceneObject root, Vector3 at, PropCrashKit kit, Placed placed)
    {
        var range = Child(root, "Range", CityLayers.Default);
        // Kept off until the targets, the counter, its id and its reward are all in place, so the
        // counter goes live fully set up.
        range.SetLive(false);
        for (var i = 0; i < 3; i++)
        {
            // The targets stand 3 m apart across the range, at x -3, 0 and 3 from its corner.
            var t = SceneObject.Clone(PickupModels.Target, at + new Vector3(-3f + i * 3f, 0.8f, 6f), Quaternion.Identity, range.Transform);
            t.Name = "target_" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
            t.SetLive(true);
        }
        var counter = range.Attach<WorldPickupItemCounter>();
        counter.id = RangeId;
        // The count matches the three targets cloned above; change both together.
        counter.additionalRewards.Add(new WorldPickupItemCounter.Reward { count = 3, reward = 1000 });
        range.SetLive(true);
        placed.Range = counter;
        var breakables = Child(root, "Range Breakables", CityLayers.Props);
        placed.Breakables.Add(WorldPickupSites.Crate(breakables, "crate", at + new Vector3(3.5f, 0f, 1f), kit));
        // The bottles stand at x 3.25, 3.5 and 3.75, centred on the crate's 3.5 and 0.8 m above
        // its base.
        for (var b = 0; b < 3; b++)
            placed.Breakables.Add(WorldPickupSites.Bottle(breakables, "bottle_" + (b + 1).ToString("00", CultureInfo.InvariantCulture), at + new Vector3(3.25f + b * 0.25f, 0.8f, 1f), kit));
    }

    // The basin: a bed and four walls below the origin, the water plane, and the two drowning volumes.
    private static DrowningController? Pool(SceneObject root, Vector3 origin, CityMaterials materials, GUIGroup? drownedPanel)
    {
        // The corners' second components go into z here, and the origin is added once, so min and
        // max are world corners of a box 18 by 5.5 by 30 m.
        var min = new Vector3(PoolMin.X, PoolBed, PoolMin.Y) + origin;
        var max = new Vector3(PoolMax.X, 0f, PoolMax.Y) + origin;
        var basin = Child(root, "Pool Basin", CityLayers.StaticWorld);
        var size = max - min;
        var mid = (min + max) / 2f;
        var box = MeshBuilder.Box(Vector3.One);
        // The bed and the two side walls run 1 m past the footprint at each end, while the near
        // and far walls fit between the side walls, so the corners close without overlapping.
        SceneKit.Part(basin, "Bed", box, materials.Quay, new Vector3(mid.X, min.Y - 0.5f, mid.Z), new Vector3(size.X + 2f, 1f, size.Z + 2f), collider: SurfaceMaterial.Default);
        SceneKit.Part(basin, "Wall West", box, materials.Quay, new Vector3(min.X - 0.5f, mid.Y, mid.Z), new Vector3(1f, size.Y, size.Z + 2f), collider: SurfaceMaterial.Default);
        SceneKit.Part(basin, "Wall East", box, materials.Quay, new Vector3(max.X + 0.5f, mid.Y, mid.Z), new Vector3(1f, size.Y, size.Z + 2f), collider: SurfaceMaterial.Default);
        SceneKit.Part(basin, "Wall Far", box, materials.Quay, new Vector3(mid.X, mid.Y, max.Z + 0.5f), new Vector3(size.X, size.Y, 1f), collider: SurfaceMaterial.Default);
        SceneKit.Part(basin, "Wall Near", box, materials.Quay, new Vector3(mid.X, mid.Y, min.Z - 0.5f), new Vector3(size.X, size.Y, 1f), collider: SurfaceMaterial.Default);
        var surface = Child(root, "Pool Surface", CityLayers.StaticWorld);
        surface.Transform.Position = new Vector3(mid.X, origin.Y + PoolSurface, mid.Z);
        // Seen from below too, by a driver who went in.
        Render(surface, MeshBuilder.Plane(size.X, size.Z, 8, 8), new Material(materials.Water) { Name = "Pool Water", DoubleSided = true });

        // Takes world values: the corners as x and z, then the surface and bed heights with the
        // origin's height added. Both trigger volumes below come from this body.
        var body = new CityWaterBody(99, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), origin.Y + PoolSurface, origin.Y + PoolBed);
        var water = Child(root, "pool_water", CityLayers.TriggerZones);
        // Placed before the volumes are added, since moving a parent afterwards would carry its
        // children along.
        water.Transform.Position = body.MarkerPosition;
        Zone(water, "Underwater", body.UnderwaterVolume);
        Zone(water, "Surface", body.SurfaceVolume);
        return WaterDrowning.Equip(water, drownedPanel);
    }

    /// <summary>
    /// The box's centre is a world position and is assigned after parenting, so the parent's own
    /// place does not shift the zone.
    /// </summary>
    private static void Zone(SceneObject parent, string name, AxisBox box)
    {
        var z = Child(parent, name, CityLayers.TriggerZones);
        z.Transform.Position = box.Center;
        var c = z.Attach<ColliderBox>();
        c.Size = box.Size;
        c.IsTrigger = true;
    }

    /// <summary>
    /// The child starts at its parent's pose, so a part that needs no offset can be rendered at
    /// once. The layer is not inherited and must be passed each time.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static void Solid(SceneObject o, Vector3 center, Vector3 size)
    {
        var c = o.Attach<ColliderBox>();
        c.Center = center;
        c.Size = size;
    }

    /// <summary>
    /// Raised by half its height so that it stands on the object's origin: the lamp's 7.6 m capsule
    /// is centred at 3.8.
    /// </summary>
    private static void Pole(SceneObject o, float radius, float height)
    {
        var c = o.Attach<ColliderCapsule>();
        c.Radius = radius;
        c.Height = height;
        c.Center = new Vector3(0f, height / 2f, 0f);
    }
}
