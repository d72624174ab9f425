using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.world;

/// <summary>
/// Makes the city's small props crashable once the city and its life are built: lamps (their light and
/// flare as the intact decoration, the head a piece that falls with the pole), signs (the plates a
/// piece), bins, benches and hydrants; the bus shelters' panes break into shards.
/// </summary>
public static class PropCrash
{
    /// <summary>How far a prop's zone reaches past its solid, sideways: a car is in it a moment before it touches.</summary>
    public const float ZoneMargin = 0.6f;

    /// <summary>Shards a shelter's panes break into.</summary>
    public const int ShelterShards = 12;

    public static void MakeCity(SceneObject cityRoot, PropCrashKit kit)
    {
        var props = cityRoot.Transform.FindChild("Props");
        if (props == null) return;
        props.SceneObject.Attach<PropBodyPool>();
        // The living city gathers the lamps into one folder a district before this runs.
        Group(props, "Street Lights", o => o.Name.StartsWith("street_lamp", StringComparison.Ordinal) ? Lamp(o, kit) : District(o, kit));
        Group(props, "Signs", o => Sign(o, kit));
        FallenNames(props);
        Group(props, "Bins", o => Simple(o, 15f, new Vector3(0f, 0.3f, 0f), kit.BinClips));
        Group(props, "Benches", o => Simple(o, 40f, new Vector3(0f, 0.35f, -0.1f), kit.WoodClips));
        Group(props, "Hydrants", o => Simple(o, 60f, new Vector3(0f, 0.25f, 0f), kit.MetalClips));
        var shelters = props.FindChild("Bus Shelters");
        if (shelters != null)
            for (var i = 0; i < shelters.ChildCount; i++) ShelterGlass(shelters.GetChild(i).SceneObject, kit);
    }

    // The copies fallen signs draw their names with, made now rather than at each sign's first fall.
    private static void FallenNames(Transform props)
    {
        var signs = props.FindChild("Signs");
        if (signs == null) return;
        var largest = 0;
        StreetNameLettering? any = null;
        for (var i = 0; i < signs.ChildCount; i++)
        {
            if (signs.GetChild(i).SceneObject.Get<StreetNameLettering>() is not { } lettering) continue;
            largest = Math.Max(largest, lettering.vertexCount);
            any ??= lettering;
        }
        if (any == null) return;
        props.SceneObject.Attach<FallenNamePool>().Fill(largest, any.SceneObject.Layer, any.district?.CommonMaterial);
    }

    private static void Group(Transform props, string name, Func<SceneObject, DynamicObject?> make)
    {
        var g = props.FindChild(name);
        if (g == null) return;
        for (var i = 0; i < g.ChildCount; i++) make(g.GetChild(i).SceneObject);
    }

    private static DynamicObject? District(SceneObject folder, PropCrashKit kit)
    {
        if (folder.Get<Renderer>() != null) return null;
        var lamps = new List<SceneObject>(folder.Transform.ChildCount);
        for (var i = 0; i < folder.Transform.ChildCount; i++) lamps.Add(folder.Transform.GetChild(i).SceneObject);
        foreach (var lamp in lamps)
            if (lamp.Name.StartsWith("street_lamp", StringComparison.Ordinal)) Lamp(lamp, kit);
        return null;
    }

    /// <summary>A street lamp: the pole falls about its foot, the glow is a piece on it, the light goes out.</summary>
    public static DynamicObject Lamp(SceneObject o, PropCrashKit kit)
    {
        var live = o.LiveSelf;
        o.SetLive(false);
        var lamp = Crashable(o, 120f, new Vector3(0f, 1.6f, 0f), kit.MetalClips);
        // The flare (carrying the light) goes under one decoration object, so a fallen lamp shows neither.
        var alive = new SceneObject("Alive") { Layer = o.Layer };
        alive.Transform.SetParent(o.Transform, keepWorldPose: false);
        var flare = o.Transform.FindChild("Flare");
        flare?.SetParent(alive.Transform, keepWorldPose: true);
        o.Transform.FindChild("Light")?.SetParent(alive.Transform, keepWorldPose: true);
        lamp.alliveObject = alive;
        var head = o.Transform.FindChild("Lamp")?.SceneObject;
        if (head != null) Part(head, 8f, lamp, kit.MetalClips);
        o.SetLive(live);
        return lamp;
    }

    /// <summary>A street sign: the pole falls, the plates are a piece on it.</summary>
    public static DynamicObject Sign(SceneObject o, PropCrashKit kit)
    {
        var live = o.LiveSelf;
        o.SetLive(false);
        var sign = Crashable(o, 15f, new Vector3(0f, 1.2f, 0f), kit.MetalClips);
        var pole = sign.model!.SceneObject.Get<MeshRenderer>()!;
        pole.Mesh = kit.SignPole;
        var plates = new SceneObject("Plates") { Layer = o.Layer };
        plates.Transform.SetParent(o.Transform, keepWorldPose: false);
        var r = plates.Attach<MeshRenderer>();
        r.Mesh = kit.SignPlates;
        r.Material = kit.Metal;
        // Filed as still as the pole they are fixed to.
        r.StandsStill = pole.StandsStill;
        var solid = plates.Attach<ColliderBox>();
        solid.Center = new Vector3(0.22f, 2.7f, 0.22f);
        solid.Size = new Vector3(1f, 0.5f, 1f);
        var piece = Part(plates, 4f, sign, kit.MetalClips);
        // The street's name is lettered on the plates: it falls with them.
        o.Get<StreetNameLettering>()?.Bind(piece);
        o.SetLive(live);
        return sign;
    }

    /// <summary>A prop that falls whole (a bin, a bench, a hydrant).</summary>
    public static DynamicObject Simple(SceneObject o, float mass, Vector3 centreOfMass, List<AudioClip> clips)
    {
        var live = o.LiveSelf;
        o.SetLive(false);
        var d = Crashable(o, mass, centreOfMass, clips);
        o.SetLive(live);
        return d;
    }

    // The prop's drawing and solids move to a "model" child, which gets the body; the prop itself keeps
    // a zone a little larger than the solids.
    private static DynamicObject Crashable(SceneObject o, float mass, Vector3 centreOfMass, List<AudioClip> clips)
    {
        var model = new SceneObject("model") { Layer = o.Layer };
        model.Transform.SetParent(o.Transform, keepWorldPose: false);
        model.Transform.MoveToFirst();
        var bounds = MoveSolids(o, model);
        var com = new SceneObject("COM") { Layer = o.Layer };
        com.Transform.SetParent(model.Transform, keepWorldPose: false);
        com.Transform.LocalPosition = centreOfMass;
        Zone(o, bounds);
        var d = o.Attach<DynamicObject>();
        Configure(d, model.Transform, com.Transform, mass, clips);
        return d;
    }

    private static DynamicObjectPart Part(SceneObject o, float mass, DynamicObject dependsOn, List<AudioClip> clips)
    {
        var model = new SceneObject("model") { Layer = o.Layer };
        model.Transform.SetParent(o.Transform, keepWorldPose: false);
        var bounds = MoveSolids(o, model);
        if (model.Get<Collider>() == null && bounds.HasValue)
        {
            var b = model.Attach<ColliderBox>();
            b.Center = bounds.Value.Center;
            b.Size = Vector3.Max(bounds.Value.Size, new Vector3(0.1f));
        }
        Zone(o, bounds);
        var part = o.Attach<DynamicObjectPart>();
        Configure(part, model.Transform, null, mass, clips);
        part.dependObjects.Add(dependsOn);
        return part;
    }

    private static void Configure(DynamicObject d, Transform model, Transform? com, float mass, List<AudioClip> clips)
    {
        d.model = model;
        d.COM = com;
        d.mass = mass;
        d.collisionMask = PropCrashKit.VehicleMask;
        // The kit's list, shared: it is filled once as the kit is made and never changed, and a copy
        // on each of the city's four thousand props and parts was a list and an array apiece.
        d.crashClips = clips;
    }

    // Moves the renderer and every solid of o to the model, and tells the box they fill (in o's space).
    private static AxisBox? MoveSolids(SceneObject o, SceneObject model)
    {
        AxisBox? bounds = null;
        var r = o.Get<MeshRenderer>();
        if (r != null)
        {
            var copy = model.Attach<MeshRenderer>();
            copy.Mesh = r.Mesh;
            copy.CommonMaterials = r.CommonMaterials;
            copy.CastShadows = r.CastShadows;
            // Filed once as the city's are, not checked every frame: a prop stands still until it is hit,
            // and culling files it again each time its body moves it.
            copy.StandsStill = r.StandsStill;
            if (r.Mesh != null) bounds = r.Mesh.Bounds;
            r.Destroy();
        }
        foreach (var c in o.GetAll<Collider>())
        {
            switch (c)
            {
                case ColliderBox box:
                {
                    var b = model.Attach<ColliderBox>();
                    b.Center = box.Center;
                    b.Size = box.Size;
                    bounds = Grow(bounds, new AxisBox(box.Center - box.Size / 2f, box.Center + box.Size / 2f));
                    break;
                }
                case ColliderCapsule cap:
                {
                    var k = model.Attach<ColliderCapsule>();
                    k.Center = cap.Center;
                    k.Radius = cap.Radius;
                    k.Height = cap.Height;
                    k.Direction = cap.Direction;
                    var half = new Vector3(cap.Radius, cap.Height / 2f, cap.Radius);
                    bounds = Grow(bounds, new AxisBox(cap.Center - half, cap.Center + half));
                    break;
                }
                default:
                    continue;
            }
            c.Destroy();
        }
        return bounds;
    }

    private static AxisBox Grow(AxisBox? a, AxisBox b)
    {
        if (a == null) return b;
        var box = a.Value;
        box.Include(b);
        return box;
    }

    private static void Zone(SceneObject o, AxisBox? bounds)
    {
        var b = bounds ?? new AxisBox(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
        var zone = o.Attach<ColliderBox>();
        zone.Center = b.Center;
        zone.Size = b.Size + new Vector3(2f * ZoneMargin, 0.2f, 2f * ZoneMargin);
        zone.IsTrigger = true;
    }

    /// <summary>A shelter's panes as a breakable, with the shards beside it (outside it, as breaking switches it off).</summary>
    public static Brokable? ShelterGlass(SceneObject shelter, PropCrashKit kit)
    {
        var glass = shelter.Transform.FindChild("Glass")?.SceneObject;
        if (glass == null) return null;
        var live = glass.LiveSelf;
        glass.SetLive(false);
        var pane = glass.Attach<ColliderBox>();
        pane.Center = new Vector3(0f, 1.4f, -0.72f);
        pane.Size = new Vector3(4f, 2f, 0.05f);
        var shards = new SceneObject("Glass Shards") { Layer = CityLayers.Fragments };
        shards.Transform.SetParent(shelter.Transform, keepWorldPose: false);
        // Eight pieces of the back pane (four across, two up) and four of the side pane.
        for (var i = 0; i < ShelterShards; i++)
        {
            var back = i < 8;
            var k = back ? i : i - 8;
            var at = back
                ? new Vector3(-1.5f + (k % 4) * 1f, 0.9f + (k / 4) * 1f, -0.72f)
                : new Vector3(-2f, 0.9f + (k / 2) * 1f, -0.3f + (k % 2) * 0.6f);
            var angles = back ? new Vector3(0f, 0f, k * 23f) : new Vector3(0f, 90f, k * 31f);
            Fragment(shards, "shard_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), kit.Shard, kit.Glass, at, angles, new Vector3(0.32f, 0.4f, 0.02f));
        }
        var b = glass.Attach<Brokable>();
        b.fragmentsContainer = shards.Transform;
        b.clip = kit.GlassClip;
        b.volume = 0.9f;
        glass.SetLive(live);
        return b;
    }

    /// <summary>One piece of a breakable, on the fragments layer.</summary>
    public static BrokenFragment Fragment(SceneObject container, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 angles, Vector3 solid)
    {
        var f = new SceneObject(name) { Layer = CityLayers.Fragments };
        f.Transform.SetParent(container.Transform, keepWorldPose: false);
        f.Transform.LocalPosition = localPosition;
        f.Transform.LocalAngles = angles;
        var r = f.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        f.Attach<ColliderBox>().Size = solid;
        return f.Attach<BrokenFragment>();
    }
}
