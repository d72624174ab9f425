using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.world;

/// <summary>
/// The game scene's scenery helpers on the built city: view distances per layer for every game camera,
/// the river's sliding ripples, building walls in three tints, the ground's tree distance per quality
/// level, birds circling the park, a boat going up and down the river, and bridge decks that rumble.
/// </summary>
public static class WorldScenery
{
    public const string CullDistancesName = "Layer Cull Distances";

    /// <summary>High draws what the city's cameras always drew; Medium and Low come nearer by their detail scale.</summary>
    public const float HighDetailScale = 1.5f;

    public static LayerCullDistances CullDistances(Transform parent)
    {
        var o = new SceneObject(CullDistancesName);
        o.Transform.SetParent(parent, false);
        var c = o.Attach<LayerCullDistances>();
        c.layerDistances.Add(Entry("props and lamps", CityLayers.Props, CityViewDistances.Props));
        c.layerDistances.Add(Entry("pedestrians", CityLayers.Pedestrians, CityViewDistances.Pedestrians));
        c.layerDistances.Add(Entry("traffic", CityLayers.TrafficCars, CityViewDistances.Cars));
        return c;
    }

    private static LayerCullDistances.LayerDistance Entry(string name, int layer, float atHigh) => new()
    {
        name = name,
        mask = 1 << layer,
        distance = (int)MathF.Round(atHigh / HighDetailScale),
    };

    /// <summary>Every camera of the list follows the cull distances.</summary>
    public static void Cullable(params Camera?[] cameras)
    {
        foreach (var cam in cameras)
            if (cam != null && cam.Get<LayerCullableCamera>() == null) cam.SceneObject.Attach<LayerCullableCamera>();
    }

    /// <summary>The river's surface slides its ripples slowly to and fro.</summary>
    public static WaterScript? River(SceneObject cityRoot)
    {
        var surface = cityRoot.Transform.FindPath("Water/River/Surface")?.SceneObject;
        var r = surface?.Get<MeshRenderer>();
        if (surface == null || r == null) return null;
        var w = surface.Attach<WaterScript>();
        w.speed = 0.04f;
        w.renderQueue = r.CommonMaterial?.RenderQueue ?? w.renderQueue;
        return w;
    }

    /// <summary>Each block's walls take one of three tints of the wall material.</summary>
    public static void WallTints(SceneObject cityRoot, Material walls)
    {
        var blocks = cityRoot.Transform.FindChild("Blocks");
        if (blocks == null) return;
        var warm = new Material(walls) { Name = "Walls Warm", Color = new Color(1f, 0.95f, 0.88f) };
        var cool = new Material(walls) { Name = "Walls Cool", Color = new Color(0.9f, 0.94f, 1f) };
        Material[] variants = [walls, warm, cool];
        for (var i = 0; i < blocks.ChildCount; i++)
        {
            var o = blocks.GetChild(i).FindChild("Walls")?.SceneObject;
            if (o == null || o.Get<MeshRenderer>() == null) continue;
            var live = o.LiveSelf;
            o.SetLive(false);
            var rm = o.Attach<RandomMaterial>();
            rm.material = 0;
            rm.materials = variants;
            o.SetLive(live);
        }
    }

    /// <summary>The ground's tree distance per quality level, read by every tree already standing.</summary>
    public static TerrainGameSettings Terrain(SceneObject cityRoot)
    {
        var ground = cityRoot.Transform.FindChild("Countryside")?.SceneObject ?? cityRoot;
        var detail = ground.Get<GroundDetail>() ?? ground.Attach<GroundDetail>();
        var trees = cityRoot.Transform.FindPath("Props/Trees");
        if (trees != null)
            foreach (var r in trees.SceneObject.GetAllBelow<MeshRenderer>(includeInactive: true)) detail.AddTree(r);
        var t = ground.Attach<TerrainGameSettings>();
        t.terrain = detail;
        t.settings.Add(new TerrainGameSettings.Settings { treeDistance = 160f, detailDistance = 60f, detailDensity = 0.4f, pixelError = 8 });
        t.settings.Add(new TerrainGameSettings.Settings { treeDistance = 260f, detailDistance = 120f, detailDensity = 0.7f, pixelError = 4 });
        t.settings.Add(new TerrainGameSettings.Settings { treeDistance = 400f, detailDistance = 200f, detailDensity = 1f, pixelError = 1 });
        t.RefreshSettings();
        return t;
    }

    /// <summary>A loop of <paramref name="count"/> points round <paramref name="centre"/>.</summary>
    public static Waypoints Loop(Transform parent, string name, Vector3 centre, Vector2 radii, int count)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var path = o.Attach<Waypoints>();
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            var p = new SceneObject("waypoint_" + i.ToString("00", CultureInfo.InvariantCulture));
            p.Transform.SetParent(o.Transform, false);
            p.Transform.Position = centre + new Vector3(MathF.Cos(a) * radii.X, 0f, MathF.Sin(a) * radii.Y);
        }
        return path;
    }

    private static Material? birdMaterial, boatMaterial;

    /// <summary>Birds circling over <paramref name="centre"/>, each pushed round the same loop.</summary>
    public static void Birds(Transform parent, Vector3 centre, int count)
    {
        var path = Loop(parent, "Bird Path", centre, new Vector2(38f, 30f), 10);
        birdMaterial ??= new Material("Bird", Color.White);
        var w = new MeshWriter();
        var dark = new Color(0.16f, 0.16f, 0.18f);
        w.Box(Vector3.Zero, new Vector3(0.07f, 0f, 0f), new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0f, 0.2f), dark);
        foreach (var s in new[] { -1f, 1f })
            w.Box(new Vector3(s * 0.3f, 0.03f, 0f), new Vector3(0.28f, 0f, 0f), new Vector3(0f, 0.01f, 0f), new Vector3(0f, 0f, 0.09f), dark);
        var mesh = w.ToMesh("Bird");
        for (var i = 0; i < count; i++)
            Mover(parent, "bird_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), path, mesh, birdMaterial, mass: 40f, drag: 1.2f, speed: 9f, bank: true);
    }

    /// <summary>A boat going round a long loop on the river.</summary>
    public static void Boat(Transform parent, Vector3 centre, Vector2 radii)
    {
        var path = Loop(parent, "Boat Path", centre, radii, 12);
        boatMaterial ??= new Material("Boat", Color.White) { Smoothness = 0.4f };
        var w = new MeshWriter();
        w.UprightBox(Vector3.Zero, 0f, new Vector3(2.2f, 0.9f, 6f), new Color(0.85f, 0.86f, 0.88f), bottom: true);
        w.UprightBox(new Vector3(0f, 0.7f, 0f), 0f, new Vector3(2.26f, 0.2f, 6.05f), new Color(0.12f, 0.3f, 0.6f));
        w.UprightBox(new Vector3(0f, 0.9f, -0.8f), 0f, new Vector3(1.6f, 1.1f, 2.2f), new Color(0.92f, 0.92f, 0.9f));
        w.UprightBox(new Vector3(0f, 1.4f, 0.35f), 0f, new Vector3(1.5f, 0.4f, 0.05f), new Color(0.15f, 0.2f, 0.26f));
        var boat = Mover(parent, "boat", path, w.ToMesh("Boat"), boatMaterial, mass: 2000f, drag: 0.6f, speed: 8f, bank: false);
        boat.Transform.Position = boat.Transform.Position with { Y = centre.Y - 0.5f };
    }

    private static SceneObject Mover(Transform parent, string name, Waypoints path, Mesh mesh, Material material, float mass, float drag, float speed, bool bank)
    {
        var o = new SceneObject(name) { Layer = CityLayers.Fragments };
        o.Transform.SetParent(parent, false);
        o.SetLive(false);
        var model = new SceneObject("Model") { Layer = CityLayers.Fragments };
        model.Transform.SetParent(o.Transform, false);
        var r = model.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        var c = o.Attach<ColliderSphere>();
        c.Radius = 0.3f;
        var body = o.Attach<PhysicsBody>();
        body.Mass = mass;
        body.Drag = drag;
        body.HasGravity = false;
        body.LockRotation = true;
        body.Freeze = BodyFreeze.PositionY;
        var m = o.Attach<WaypointsMoveObject>();
        m.waypoints = path;
        m.speed = speed;
        m.angularSpeed = 2f;
        m.rotateZ = bank;
        o.SetLive(true);
        return o;
    }

    /// <summary>How far past the river's banks its extra traffic is loaded, m.</summary>
    public const float RiverLifeLoadMargin = 150f;

    /// <summary>How far past the banks it is unloaded again, m: the gap between keeps a walk along the edge from reloading it.</summary>
    public const float RiverLifeUnloadMargin = 300f;

    /// <summary>
    /// The zones of the river's extra traffic (<see cref="RiverLifeScene"/>, build index
    /// <paramref name="sceneIndex"/>), for the player's car and the player on foot: a band along the
    /// river that loads it, and past a gap on both sides of the river, the rest of the city, which
    /// unloads it. A zone acts on entry only, so the unload side is a zone of its own.
    /// </summary>
    public static void RiverLifeZones(Transform parent, Vector3 centre, Vector2 half, int sceneIndex)
    {
        const float height = 400f;
        const float reach = 6000f;
        var band = new Vector3(2f * half.X + 2f * RiverLifeLoadMargin, height, 2f * half.Y + 2f * RiverLifeLoadMargin);
        SceneZone(parent, "River Life Load", centre, band, AdditionalSceneZone.ZoneType.LOAD, sceneIndex);
        // The rest of the city lies across the river's length: on either side of its narrow way.
        var alongX = half.X >= half.Y;
        var away = (alongX ? half.Y : half.X) + RiverLifeUnloadMargin + reach / 2f;
        var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        SceneZone(parent, "River Life Unload A", centre - across * away, new Vector3(reach, height, reach), AdditionalSceneZone.ZoneType.UNLOAD, sceneIndex);
        SceneZone(parent, "River Life Unload B", centre + across * away, new Vector3(reach, height, reach), AdditionalSceneZone.ZoneType.UNLOAD, sceneIndex);
    }

    private static AdditionalSceneZone SceneZone(Transform parent, string name, Vector3 at, Vector3 size, AdditionalSceneZone.ZoneType type, int sceneIndex)
    {
        var o = new SceneObject(name) { Layer = CityLayers.TriggerZones };
        o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.SetLive(false);
        var box = o.Attach<ColliderBox>();
        box.Size = size;
        box.IsTrigger = true;
        var zone = o.Attach<AdditionalSceneZone>();
        zone.mask = CityLayers.PlayerCarMask | CityLayers.WalkingPlayerMask;
        zone.type = type;
        zone.sceneIndex = sceneIndex;
        o.SetLive(true);
        return zone;
    }

    /// <summary>Every bridge deck of the plan rumbles under the cars on it.</summary>
    public static void BridgeDecks(Transform parent, CityPlan plan)
    {
        foreach (var road in plan.Roads)
        {
            if (!road.IsBridge) continue;
            var mid = road.Line.PointAt(road.Length / 2f);
            WorldPickupSites.SoundZone(parent, "Bridge Deck Sound " + road.Name, CityPolyline.To3(mid, 0.5f), MathF.Min(road.Length / 2f, 45f), SoundLibrary.BridgeDeck, 0.8f);
        }
    }
}
